/*
 * Turns each hurdle entry of the level file into a tagged scene object under the level's root. The
 * shared steps place it and add a renderer, then a box collider and a rigid body where the kind's
 * table entry has them. The entry's optional dressing step runs last and finishes the object: a
 * drum gains its band, a parked car its mesh, colour, wheels and collider.
 */
using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level.Building;

/// <summary>The hurdles the car must not hit (tagged "Hurdle"), each built from its kind's entry in <see cref="HurdleKinds"/>.</summary>
internal static class HurdleBuilder
{
    public static void Build(LevelBuildContext c)
    {
        foreach (var h in c.Level.hurdles) Hurdle(c.Engine, c.Root, h);
    }

    private static void Hurdle(Engine engine, SceneObject root, HurdleData h)
    {
        // A kind without a table entry throws here, which stops the level's build.
        var kind = HurdleKinds.Table[h.kind];
        var o = engine.Create(h.kind.ToString(), root);
        o.Tag = Tags.hurdleTag;
        o.Layer = Layers.Obstacle;
        o.Transform.SetPose(LevelMath.Point(h.at), LevelMath.Yaw(h.yaw));
        o.Transform.LocalScale = kind.ObjectScale;
        var r = o.AddComponent<MeshRenderer>();
        if (kind.Mesh is { } mesh) r.Mesh = mesh;
        r.Colour = kind.Colour;
        r.LocalOffset = kind.MeshOffset;
        r.LocalScale = kind.MeshScale;
        if (kind.ColliderSize is { } size) o.AddComponent<BoxCollider>(b => { b.Size = size; b.Center = kind.ColliderCentre; });
        if (kind.Body is { } body) o.AddComponent<RigidBody>(b => { b.Mass = body.Mass; b.Drag = body.Drag; b.AngularDrag = body.AngularDrag; });
        // Must follow the renderer's creation: ParkedCar fetches that renderer and overwrites its
        // mesh and colour.
        kind.Dress?.Invoke(engine, o, h);
    }

    /// <summary>The white reflective band round a drum.</summary>
    public static void DrumBand(Engine engine, SceneObject drum, HurdleData h)
    {
        var band = engine.Create("Band", drum);
        band.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        // Slightly wider than the drum's 0.6, so the band shows outside its surface.
        band.Transform.LocalScale = new Vector3(0.62f, 0.12f, 0.62f);
        band.AddComponent<MeshRenderer>(b => { b.Mesh = MeshIds.Cylinder; b.Colour = Rgba.White; b.Emission = new Rgba(0.5f, 0.5f, 0.5f); b.EmissionStrength = 0.3f; });
    }

    /// <summary>A parked car: a body of the garage's range (chosen by where it stands), in its file's colour or the factory's, on four wheels.</summary>
    public static void ParkedCar(Engine engine, SceneObject o, HurdleData h)
    {
        // The same position picks the same car while the catalogue is unchanged: 2 and 5 give 14 +
        // 65 = 79, and the remainder by the car count is the index.
        var car = VehicleCatalogue.Cars[Math.Abs((int)(h.at[0] * 7 + h.at[^1] * 13)) % VehicleCatalogue.Cars.Count];
        var shape = car.Shape;
        var r = o.GetComponent<MeshRenderer>()!;
        r.Mesh = car.Look;
        r.Colour = h.color is { } hex ? Rgba.FromHex(hex) : car.FactoryColour;
        foreach (var pos in shape.WheelPositions)
        {
            var w = engine.Create("Wheel", o);
            w.Transform.LocalPosition = pos;
            w.Transform.LocalScale = shape.WheelScale;
            w.AddComponent<MeshRenderer>(m => m.Mesh = MeshIds.Wheel);
        }
        // The table gives parked cars no collider, so it is added here, with half extents doubled
        // to full size.
        o.AddComponent<BoxCollider>(c => { c.Size = shape.HalfExtents * 2; c.Center = shape.Centre; });
    }
}
