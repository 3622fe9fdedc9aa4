using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Level.Building;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Cameras;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level;

/// <summary>The level's cameras: the chase view behind the car, the overhead map view, the rear-view mirror, the
/// mini map over the car and the camera of the cut scenes and the level intro.</summary>
internal static class GamePlayCameras
{
    /// <summary>The render texture the mini map draws into.</summary>
    public const string MiniMapTexture = "level.minimap";

    /// <summary>
    /// The mini map (a camera high above the car that follows it across the ground into a texture for the screen's
    /// corner) and the camera cut scenes fly, handed to every car's holder with the main camera it replaces; returns
    /// that camera's object.
    /// </summary>
    public static SceneObject BuildExtras(Engine engine, TVL_GameController gc, SceneObject?[] cars, SceneObject player)
    {
        engine.Textures.Add(new RenderTarget(MiniMapTexture, 320, 320));
        var mini = engine.Create("Mini Map Camera");
        mini.Transform.Position = player.Transform.Position + new Vector3(0, 120, 0);
        mini.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        mini.AddComponent<Camera>(c =>
        {
            c.Target = engine.Textures.FindTarget(MiniMapTexture);
            c.Orthographic = true;
            c.OrthographicSize = 34f;
            c.Far = 300f;
            c.Shadows = false;
            c.Fog = false;
            c.Depth = -2;
            c.StillMap = true;
        });
        mini.AddComponent<MiniMap>();

        var cut = engine.Create("Cut Scene Camera");
        cut.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.Far = 700f; c.Depth = 2; });
        cut.SetActive(false);
        var main = gc.carCamera?.Object;
        foreach (var car in cars)
        {
            if (car?.GetComponent<ParticleHolder>() is not { } holder) continue;
            holder.mainCamera = main;
            holder.cutSceneCamera = cut;
        }
        return cut;
    }

    /// <summary>
    /// The cameras start on <paramref name="car"/>; with <paramref name="followDriven"/> they follow whichever
    /// vehicle the player drives, else always <paramref name="car"/>.
    /// </summary>
    public static void Build(Engine engine, TVL_GameController gc, SceneObject car, string mirrorTexture, bool followDriven = false)
    {
        var chase = engine.Create("Car Camera");
        var cam = chase.AddComponent<Camera>(c => { c.FieldOfView = 58f; c.Far = 700f; });
        var follow = chase.AddComponent<ChaseCamera>(c => c.Target = followDriven ? null : car);
        var bonnet = chase.AddComponent<MountedCamera>(m => { m.Target = followDriven ? null : car; m.Enabled = false; });
        var above = chase.AddComponent<TopDownCamera>(t =>
        {
            t.Target = followDriven ? null : car;
            t.TurnWithTarget = true;
            t.Height = 19f;
            t.ViewSize = 0f;
            t.Damping = 6f;
            t.Enabled = false;
        });
        chase.AddComponent<DrivingViews>(v =>
        {
            v.Chase = follow;
            v.Bonnet = bonnet;
            v.TopDown = above;
            v.BayMarkers = engine.FindComponents<ParkingBay>(includeInactive: true)
                .Select(b => b.Object.FindChild(BayBuilderNames.Marker)).OfType<SceneObject>().ToList();
        });
        // tree crowns and lamp posts between the camera and the car fade out of the way
        var fader = chase.AddComponent<SightLineFader>(f => f.Target = followDriven ? null : car);
        foreach (var r in engine.FindComponents<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == MeshIds.Tree) fader.Add(r, new Vector3(0, 0.6f, 0), 0.24f);
            else if (r.Mesh == MeshIds.LampPost) fader.Add(r, new Vector3(0, 0.55f, 0.1f), 0.12f);
        }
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
        // (a near plane close in: the top of the car's own bumper, a hand's width under the camera, is in the picture)
        mirror.AddComponent<Camera>(c => { c.Target = engine.Textures.FindTarget(mirrorTexture); c.Near = 0.05f; c.Far = 200f; c.Shadows = false; c.Depth = -1; });
        mirror.AddComponent<RearViewCamera>(r => r.Target = followDriven ? null : car);
        mirror.AddComponent<MirrorWhileReversing>(m => m.Controller = gc);
    }
}
