using System.Numerics;
using Zandrivo.Platform.Cameras;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level;

/// <summary>The level's cameras: the chase view behind the car, the overhead map view and the rear-view mirror.</summary>
internal static class GamePlayCameras
{
    /// <summary>
    /// The cameras start on <paramref name="car"/>; with <paramref name="followDriven"/> they follow whichever
    /// vehicle the player drives, else always <paramref name="car"/>.
    /// </summary>
    public static void Build(Engine engine, TVL_GameController gc, SceneObject car, string mirrorTexture, bool followDriven = false)
    {
        var chase = engine.Create("Car Camera");
        var cam = chase.AddComponent<Camera>(c => { c.FieldOfView = 58f; c.Far = 700f; });
        chase.AddComponent<ChaseCamera>(c => c.Target = followDriven ? null : car);
        gc.carCamera = cam;

        var map = engine.Create("Map Camera");
        map.Transform.Position = car.Transform.Position + new Vector3(0, 95, 0);
        map.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        map.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 70f; c.Depth = 5; c.Shadows = false; c.Fog = false; });
        map.AddComponent<TopDownCamera>(t => { t.Target = followDriven ? null : car; t.Follow = false; t.ViewSize = 70f; t.Height = 0f; });
        map.SetActive(false);
        gc.mapCamera = map;

        engine.Textures.Add(new RenderTarget(mirrorTexture, 512, 168));
        var mirror = engine.Create("Mirror Camera");
        mirror.AddComponent<Camera>(c => { c.Target = engine.Textures.FindTarget(mirrorTexture); c.Far = 200f; c.Shadows = false; c.Depth = -1; });
        mirror.AddComponent<RearViewCamera>(r => r.Target = followDriven ? null : car);
        mirror.AddComponent<MirrorWhileReversing>(m => m.Controller = gc);
    }
}
