using System.Numerics;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Scenes;

/// <summary>The level's cameras: the chase view behind the car, the overhead map view and the rear-view mirror.</summary>
internal static class GamePlayCameras
{
    public static void Build(Engine engine, TVL_GameController gc, SceneObject car, string mirrorTexture)
    {
        var chase = engine.Create("Car Camera");
        var cam = chase.AddComponent<Camera>(c => { c.FieldOfView = 58f; c.Far = 700f; });
        chase.AddComponent<ChaseView>(v => v.Target = car.Transform);
        gc.carCamera = cam;

        var map = engine.Create("Map Camera");
        map.Transform.Position = car.Transform.Position + new Vector3(0, 95, 0);
        map.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        map.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 70f; c.Depth = 5; c.Shadows = false; c.Fog = false; });
        map.SetActive(false);
        gc.mapCamera = map;

        engine.Textures.Add(new RenderTarget(mirrorTexture, 512, 168));
        // above the back of the roof, looking back and a little down, so the road behind fills the mirror
        var shape = car.GetComponent<MeshRenderer>() is { } body && MeshIds.Vehicles.TryGetValue(body.Mesh, out var s) ? s : MeshIds.Vehicles[MeshIds.Sedan];
        var mirror = engine.Create("Mirror Camera", car);
        mirror.Transform.LocalPosition = new Vector3(0, shape.Height + 0.35f, -shape.Length * 0.3f);
        mirror.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f);
        mirror.AddComponent<Camera>(c => { c.Target = engine.Textures.FindTarget(mirrorTexture); c.FieldOfView = 60f; c.Far = 200f; c.Shadows = false; c.Depth = -1; });
        mirror.AddComponent<MirrorWhileReversing>(m => m.Controller = gc);
    }
}

/// <summary>Keeps the camera behind and above its target, easing after it, looking a little ahead.</summary>
public sealed class ChaseView : Component
{
    public Transform? Target;
    public float Distance = 7.2f;
    public float Height = 3.1f;
    public float Stiffness = 5f;
    private bool _placed;

    protected override void OnLateUpdate()
    {
        if (Target is null || Target.Object.IsDestroyed) return;
        var forward = Target.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var wanted = Target.Position - forward * Distance + new Vector3(0, Height, 0);
        float k = _placed ? 1f - MathF.Exp(-Stiffness * MathF.Max(Clock.UnscaledDeltaTime, 0f)) : 1f;
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        _placed = true;
        Transform.LookAt(Target.Position + forward * 2.5f + new Vector3(0, 1.1f, 0));
    }
}

/// <summary>Runs the mirror camera only while its image shows (the car is in reverse), so it costs nothing otherwise.</summary>
public sealed class MirrorWhileReversing : Component
{
    public TVL_GameController? Controller;
    private Camera? _camera;

    protected override void OnStart() => _camera = Object.GetComponent<Camera>();

    protected override void OnLateUpdate()
    {
        if (_camera is null || Controller is null) return;
        _camera.Enabled = Controller.gameplay_UI.mirrorImg is { ActiveInHierarchy: true };
    }
}
