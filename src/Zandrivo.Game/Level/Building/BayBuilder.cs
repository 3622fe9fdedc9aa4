/*
 * Turns each bay of the level data into a scene object with painted lines as its children. An
 * ordinary bay gets two sides and a head line and is then finished. A target bay also gets a line
 * across its mouth, a hidden arrow, a glowing fill and a ParkingBay component, which receives the
 * bay's measures and the four line renderers so that it can recolour them. Positions below the bay
 * object are local to it: X runs across the bay, Z along it, with the head at +Z.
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

/// <summary>The parking bays with their painted lines; the target bay glows.</summary>
internal static class BayBuilder
{
    public static void Build(LevelBuildContext c)
    {
        foreach (var bay in c.Level.bays) Bay(c.Engine, c.Root, bay);
    }

    private static void Bay(Engine engine, SceneObject root, BayData bay)
    {
        var o = engine.Create(bay.target ? "Target Bay" : "Bay", root);
        // Lifted 3 cm so that the flat markings don't coincide with the ground; the children's
        // heights add to this.
        o.Transform.SetPose(LevelMath.Point(bay.at) + new Vector3(0, 0.03f, 0), LevelMath.Yaw(bay.yaw));
        // the target bay's lines start white; its judge colours them as the car comes in
        var paint = bay.target ? ParkingBay.Empty : new Rgba(0.95f, 0.95f, 0.95f);
        var left = Line(engine, o, new Vector3(bay.width / 2, 0, 0), new Vector3(0.14f, 1, bay.length), paint, bay.target);
        var right = Line(engine, o, new Vector3(-bay.width / 2, 0, 0), new Vector3(0.14f, 1, bay.length), paint, bay.target);
        // The side lines are centred on the bay's edges, so half of their 0.14 lies outside on
        // either side; the extra 0.14 here closes the corners.
        var head = Line(engine, o, new Vector3(0, 0, bay.length / 2), new Vector3(bay.width + 0.14f, 1, 0.14f), paint, bay.target);
        // Ordinary bays stay open at the -Z end and get no judge.
        if (!bay.target) return;
        var mouth = Line(engine, o, new Vector3(0, 0, -bay.length / 2), new Vector3(bay.width + 0.14f, 1, 0.14f), paint, true);
        // an arrow into the bay's mouth, shown in the top-down view: nose in from the open end, or backing in
        var marker = engine.Create(BayBuilderNames.Marker, o);
        // The arrow stands 1.8 beyond one end: for a length of 5 that is Z = -4.3, or +4.3 with
        // reverse set, where the next line also turns it half round.
        marker.Transform.LocalPosition = new Vector3(0, 0.08f, bay.reverse ? bay.length / 2 + 1.8f : -bay.length / 2 - 1.8f);
        marker.Transform.LocalEulerDegrees = new Vector3(0, bay.reverse ? 180 : 0, 0);
        marker.Transform.LocalScale = new Vector3(1.8f, 1f, 2.6f);
        marker.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Arrow;
            m.Colour = ParkingBay.Inside;
            m.Emission = ParkingBay.Inside;
            m.EmissionStrength = 1f;
            m.Unlit = true;
            m.CastShadows = false;
        });
        marker.AddComponent<Pulse>();
        // Starts hidden; whoever shows it finds it by the name in BayBuilderNames, so the two must
        // stay in step.
        marker.SetActive(false);
        o.AddComponent<ParkingBay>(j =>
        {
            j.Width = bay.width;
            j.Length = bay.length;
            j.AngleTolerance = bay.angleTolerance;
            j.Reverse = bay.reverse;
            // These are the renderers made above, not copies, so a colour set through Outline
            // shows on the painted lines.
            j.Outline = [left, right, head, mouth];
        });
        var glow = engine.Create("Bay Glow", o);
        glow.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        // Ends 0.1 short of each edge, while a line reaches only 0.07 inwards, so the fill and the
        // lines don't overlap.
        glow.Transform.LocalScale = new Vector3(bay.width - 0.2f, 1, bay.length - 0.2f);
        var g = glow.AddComponent<MeshRenderer>();
        g.Mesh = MeshIds.Plane;
        g.Colour = new Rgba(1f, 0.85f, 0.15f, 0.28f);
        g.Emission = new Rgba(1f, 0.8f, 0.1f);
        g.EmissionStrength = 0.6f;
        g.Unlit = true;
        g.CastShadows = false;
    }

    /// <summary>
    /// Takes position and scale in the parent's space and returns the renderer, so that Bay can
    /// hand it on to the judge.
    /// </summary>
    private static MeshRenderer Line(Engine engine, SceneObject parent, Vector3 at, Vector3 scale, Rgba colour, bool glow)
    {
        var line = engine.Create("Line", parent);
        line.Transform.LocalPosition = at;
        line.Transform.LocalScale = scale;
        var r = line.AddComponent<MeshRenderer>();
        r.Mesh = MeshIds.ParkingLine;
        r.Colour = colour;
        r.CastShadows = false;
        if (glow)
        {
            r.Emission = colour;
            r.EmissionStrength = 0.5f;
        }
        return r;
    }
}

/// <summary>Names of the objects the bay builder makes that others look up.</summary>
internal static class BayBuilderNames
{
    /// <summary>The target bay's arrow for the top-down view.</summary>
    public const string Marker = "Bay Marker";
}
