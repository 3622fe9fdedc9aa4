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

/// <summary>Water and drops: the surface, a bed that catches the car, and the volume that fails the level.</summary>
internal static class FailZoneBuilder
{
    public const float WaterLevel = -0.35f;
    public const float DropFloor = -14f;
    public static readonly Rgba WaterColour = new(0.55f, 0.75f, 0.9f);

    /// <summary>How fast water surfaces drift, texture widths per second.</summary>
    public const float WaterDrift = 0.02f;

    /// <summary>How many metres of water one repeat of its texture covers.</summary>
    public const float WaterTile = 8f;

    /// <summary>
    /// The texture offset that lays a water plane's texture on the same grid as every other water plane's, from the
    /// plane's far corner (its largest x and z): pools and the sea beyond then meet without a seam, and where two
    /// overlap they show the same texels.
    /// </summary>
    public static Vector2 WaterPhase(float x1, float z1) => new(Fraction(-x1 / WaterTile), Fraction(-z1 / WaterTile));

    private static float Fraction(float v) => v - MathF.Floor(v);

    public static void Build(LevelBuildContext c)
    {
        foreach (var f in c.Level.failZones) FailZone(c.Engine, c.Root, f, c.Level.place);
    }

    private static void FailZone(Engine engine, SceneObject root, FailZoneData f, LevelPlace place)
    {
        var c = LevelMath.Ground(f.at);
        var o = engine.Create(f.kind == FailKind.Water ? "Water" : "Drop", root);
        o.Transform.LocalPosition = c;
        bool water = f.kind == FailKind.Water;
        float bottom = water ? WaterLevel - 3f : DropFloor;
        var surface = engine.Create("Surface", o);
        surface.Transform.LocalPosition = new Vector3(0, water ? WaterLevel : DropFloor, 0);
        surface.Transform.LocalScale = new Vector3(f.size[0], 1, f.size[1]);
        surface.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Plane;
            // a drop's floor: scree out in the wild, a yard's concrete in town
            m.Texture = water ? TextureIds.Water : CliffBuilder.IsWild(place) ? TextureIds.Rock : TextureIds.Concrete;
            m.TextureTiling = new Vector2(f.size[0] / WaterTile, f.size[1] / WaterTile);
            m.Colour = water ? WaterColour : new Rgba(0.35f, 0.32f, 0.3f);
            m.CastShadows = false;
        });
        // water drifts slowly
        if (water) surface.AddComponent<OffsetMover>(m => { m.moveSpeed = WaterDrift; m.start = WaterPhase(c.X + f.size[0] / 2, c.Z + f.size[1] / 2); });
        // the bed below catches the car so it never falls forever
        var bed = engine.Create("Bed", o);
        bed.Transform.LocalPosition = new Vector3(0, bottom - 0.5f, 0);
        bed.AddComponent<BoxCollider>(b => b.Size = new Vector3(f.size[0], 1f, f.size[1]));
        var trigger = engine.Create("Fail Volume", o);
        trigger.Layer = Layers.Sensor;
        float top = -0.7f;
        trigger.Transform.LocalPosition = new Vector3(0, (top + bottom) / 2, 0);
        trigger.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(f.size[0], top - bottom, f.size[1]); });
        trigger.AddComponent<LevelFailTrigger>(t => t.Reason = water ? FailReasons.Water : FailReasons.Drop);
    }
}
