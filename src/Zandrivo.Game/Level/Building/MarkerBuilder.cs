/*
 * Turns the level's zone and arrow lists into trigger boxes under the level root, each dressed
 * with child meshes that show the driver what it is. Build hands each entry to Zone or GuideArrow,
 * and Zone picks the dressing by tag. ParkingBuilder later looks for the finish zones among the
 * root's direct children by that same tag, so these volumes must exist, directly under the root,
 * before it runs.
 */
using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Driving;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level.Building;

/// <summary>The marker volumes the car drives through: finish, brake and turn zones, and the guidance arrows.</summary>
internal static class MarkerBuilder
{
    public static void Build(LevelBuildContext c)
    {
        foreach (var z in c.Level.zones) Zone(c.Engine, c.Root, z);
        foreach (var a in c.Level.arrows) GuideArrow(c.Engine, c.Root, a);
    }

    private static void Zone(Engine engine, SceneObject root, ZoneData z)
    {
        // The tag is passed on whatever it is; one that matches no case below still gets its box,
        // only without any dressing.
        var o = TriggerVolumes.Box(engine, root, z.tag + " Zone", z.tag, LevelMath.Point(z.at), z.yaw, LevelMath.Size(z.size));
        switch (z.tag)
        {
            case Tags.finishTag:
                // the first child is the marker shown while the vehicle is held in the finish
                var marker = engine.Create("Finish Marker", o);
                // a glowing halo over the parked car
                marker.Transform.LocalPosition = new Vector3(0, 2.4f, 0);
                marker.Transform.LocalEulerDegrees = new Vector3(90, 0, 0);
                marker.Transform.LocalScale = new Vector3(3.4f);
                marker.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Ring; m.Colour = new Rgba(0.3f, 1f, 0.4f); m.Emission = new Rgba(0.3f, 1f, 0.4f); m.EmissionStrength = 1.2f; m.Unlit = true; });
                marker.AddComponent<Pulse>(p => p.Period = 0.6f);
                var sparks = engine.Create("Sparks", marker);
                sparks.AddComponent<ParticleEmitter>(e =>
                {
                    e.Settings = GamePlayVehicles.Sparkles();
                    e.Settings.PlayOnAwake = true;
                    e.Settings.StartColor = new Rgba(0.4f, 1f, 0.45f);
                    e.Settings.StartColorAlt = new Rgba(1f, 0.9f, 0.3f);
                }).Prepare();
                // Hidden last, with the sparks as its child, so activating the marker brings up
                // halo and sparks together.
                marker.SetActive(false);
                break;
            case Tags.brakeTag:
                Stripe(engine, o, z.size[0], new Rgba(0.95f, 0.15f, 0.12f));
                break;
            case Tags.turnTag:
                Stripe(engine, o, z.size[0], new Rgba(1f, 0.75f, 0.1f));
                break;
        }
    }

    private static void Stripe(Engine engine, SceneObject zone, float width, Rgba colour)
    {
        var s = engine.Create("Stripe", zone);
        s.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        // Half a metre is left free at each side: a zone 8 wide gets a stripe scaled to 7. The
        // 0.04 lift keeps it off the ground and the road surfaces, which RoadBuilder raises by
        // 0.012 plus 0.003 per road index.
        s.Transform.LocalScale = new Vector3(width - 1f, 1, 0.8f);
        s.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.ParkingLine; m.Colour = colour; m.Emission = colour; m.EmissionStrength = 0.8f; m.CastShadows = false; });
    }

    private static void GuideArrow(Engine engine, SceneObject root, PoseData a)
    {
        // The box is 7 across, far wider than the mark drawn in it, so a car passing up to 3.5 to
        // either side of the arrow's centre still enters the volume.
        var o = TriggerVolumes.Box(engine, root, "Arrow", Tags.arrowTag, a.Position, a.yaw, new Vector3(7f, 2.5f, 2.5f));
        var arrow = engine.Create("Arrow Mark", o);
        arrow.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        arrow.Transform.LocalScale = new Vector3(2.2f, 1f, 3.2f);
        arrow.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Arrow;
            m.Colour = new Rgba(0.25f, 1f, 0.35f);
            m.Emission = new Rgba(0.2f, 1f, 0.3f);
            m.EmissionStrength = 1f;
            m.CastShadows = false;
        });
        arrow.AddComponent<Pulse>();
    }
}
