using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level.Building;

/// <summary>
/// Street furniture and yard clutter that fill the empty ground of a level by its place: benches, bins and bollards
/// along town pavements, fences and bushes in parks, containers, pallets and parked lorries in yards and docks,
/// rocks out in the desert and the hills. Everything stands clear of the roads, the bays, the markers and the line
/// the car is meant to drive, and none of it has a collider, so it can never change how a level plays.
/// The same level always gets the same dressing.
/// </summary>
internal static class DressingBuilder
{
    /// <summary>How far furniture stands from a road's edge.</summary>
    private const float PavementOffset = 2.4f;

    /// <summary>Kinds of dressing a place scatters over its open ground.</summary>
    private enum Fill { None, Yard, Dock, Garden, Town, Rocks }

    public static void Build(LevelBuildContext c)
    {
        var level = c.Level;
        var keepOut = KeepOut.Of(level);
        var rng = new Random(level.number * 7919 + 17);
        var root = c.Engine.Create("Dressing", c.Root);
        var place = level.place;

        foreach (var road in level.roads) Pavement(c.Engine, root, road, place, keepOut, rng);
        foreach (var road in level.roads) RoadSigns(c.Engine, root, road, SignFor(level), keepOut);
        if (place == LevelPlace.Harbour) Quayside(c.Engine, root, level, keepOut);

        var fill = place switch
        {
            LevelPlace.Industrial => Fill.Yard,
            LevelPlace.Harbour => Fill.Dock,
            LevelPlace.Park => Fill.Garden,
            LevelPlace.Desert or LevelPlace.Mountain => Fill.Rocks,
            LevelPlace.Town or LevelPlace.Night or LevelPlace.Evening or LevelPlace.Dusk => Fill.Town,
            _ => Fill.None,
        };
        if (fill != Fill.None) OpenGround(c.Engine, root, level, fill, c.Look, keepOut, rng);
    }

    // ---- along the roads ----

    private static void Pavement(Engine engine, SceneObject root, RoadData road, LevelPlace place, KeepOut keepOut, Random rng)
    {
        var a = new Vector2(road.from[0], road.from[^1]);
        var b = new Vector2(road.to[0], road.to[^1]);
        float length = Vector2.Distance(a, b);
        if (length < 6f) return;
        var along = (b - a) / length;
        var across = new Vector2(-along.Y, along.X);
        foreach (float side in new[] { 1f, -1f })
        {
            float s = 4f + (float)rng.NextDouble() * 6f;
            while (s < length - 4f)
            {
                var p = a + along * s + across * side * (road.width / 2 + PavementOffset);
                // an item's front (+Z) looks across towards the carriageway
                var toRoad = -across * side;
                float face = MathF.Atan2(toRoad.X, toRoad.Y) * 180f / MathF.PI;
                float step = PavementItem(engine, root, place, p, face, along, across * side, keepOut, rng);
                s += step;
            }
        }
    }

    /// <summary>The sign a place puts up where its roads begin: parking in towns with bays, give way elsewhere in town and park, a warning in yards and out in the wild.</summary>
    private static string SignFor(LevelFile level) => level.place switch
    {
        LevelPlace.Town or LevelPlace.Night or LevelPlace.Evening or LevelPlace.Dusk => level.bays.Count > 0 ? MeshIds.SignParking : MeshIds.SignGiveWay,
        LevelPlace.Park => MeshIds.SignGiveWay,
        _ => MeshIds.SignWarning,
    };

    /// <summary>A sign at each end of a long road, on the right of a driver coming in from that end and facing them.</summary>
    private static void RoadSigns(Engine engine, SceneObject root, RoadData road, string sign, KeepOut keepOut)
    {
        var a = new Vector2(road.from[0], road.from[^1]);
        var b = new Vector2(road.to[0], road.to[^1]);
        if (Vector2.Distance(a, b) < 24f) return;
        foreach (var (end, other) in new[] { (a, b), (b, a) })
        {
            var inward = Vector2.Normalize(other - end);
            var right = new Vector2(-inward.Y, inward.X);
            var p = end + inward * 6f + right * (road.width / 2 + 2f);
            if (!keepOut.Clear(p, 0.6f)) continue;
            // the plate (the mesh's -Z) looks back at the driver coming in
            Prop(engine, root, sign, p, MathF.Atan2(inward.X, inward.Y) * 180f / MathF.PI, Rgba.White);
        }
    }

    /// <summary>Puts one piece of furniture at <paramref name="p"/> if it is clear; returns how far on the next one goes.</summary>
    private static float PavementItem(Engine engine, SceneObject root, LevelPlace place, Vector2 p, float face, Vector2 along, Vector2 outward, KeepOut keepOut, Random rng)
    {
        int roll = rng.Next(100);
        switch (place)
        {
            case LevelPlace.Town or LevelPlace.Night or LevelPlace.Evening or LevelPlace.Dusk:
                if (roll < 30 && keepOut.Clear(p, 0.7f)) Prop(engine, root, MeshIds.Bench, p, face, Rgba.FromHex("#3E6B4E"));
                else if (roll < 55 && keepOut.Clear(p, 0.4f)) Prop(engine, root, MeshIds.Bin, p, face, Rgba.FromHex("#2F4F3A"));
                else if (roll < 85) BollardRow(engine, root, p, along, 3, 1.5f, Rgba.FromHex("#2C2E33"), keepOut);
                return 9f + (float)rng.NextDouble() * 8f;
            case LevelPlace.Park:
                if (roll < 45 && keepOut.Clear(p, 0.7f)) Prop(engine, root, MeshIds.Bench, p, face, Rgba.FromHex("#8A5A36"));
                else if (roll < 65 && keepOut.Clear(p, 0.4f)) Prop(engine, root, MeshIds.Bin, p, face, Rgba.FromHex("#3B5E35"));
                else if (keepOut.Clear(p, 0.8f)) Prop(engine, root, MeshIds.Bush, p, roll * 3.6f, Rgba.FromHex("#3F7A3A"), 1f + roll % 5 * 0.12f);
                return 10f + (float)rng.NextDouble() * 10f;
            case LevelPlace.Industrial or LevelPlace.Harbour:
                // the fence stands back a little further, at the yard's edge
                FenceRun(engine, root, p + outward * 0.8f, along, 4, place == LevelPlace.Harbour ? Rgba.FromHex("#6E7C86") : Rgba.FromHex("#7F8A7A"), keepOut);
                if (roll < 40) BollardRow(engine, root, p + along * 13f, along, 2, 1.6f, Rgba.FromHex("#E0B21C"), keepOut);
                return 18f + (float)rng.NextDouble() * 8f;
            case LevelPlace.Mountain:
                // timber guard posts along the hill roads
                BollardRow(engine, root, p, along, 5, 2.5f, Rgba.FromHex("#7A5A3A"), keepOut);
                return 20f + (float)rng.NextDouble() * 10f;
            default:
                if (roll < 50 && keepOut.Clear(p, 1.2f)) Prop(engine, root, MeshIds.Rock, p, roll * 7f, Rgba.FromHex("#B08A62"), 0.5f + roll % 4 * 0.15f);
                return 14f + (float)rng.NextDouble() * 12f;
        }
    }

    private static void BollardRow(Engine engine, SceneObject root, Vector2 p, Vector2 along, int count, float spacing, Rgba colour, KeepOut keepOut)
    {
        for (int i = 0; i < count; i++)
        {
            var q = p + along * (i * spacing);
            if (keepOut.Clear(q, 0.5f)) Prop(engine, root, MeshIds.Bollard, q, 0, colour);
        }
    }

    /// <summary>A run of fence panels laid end to end along <paramref name="along"/>; a panel that would not be clear is left out.</summary>
    private static void FenceRun(Engine engine, SceneObject root, Vector2 p, Vector2 along, int panels, Rgba colour, KeepOut keepOut)
    {
        const float panel = 2.5f; // the fence mesh is one 2.5 m panel along X
        float yaw = MathF.Atan2(along.X, along.Y) * 180f / MathF.PI - 90f;
        for (int i = 0; i < panels; i++)
        {
            // a thin panel: its two ends and its middle must be clear, which lets it run close along a kerb
            var q = p + along * (panel * (i + 0.5f));
            if (keepOut.Clear(q, 0.3f) && keepOut.Clear(q - along * (panel / 2), 0.3f) && keepOut.Clear(q + along * (panel / 2), 0.3f))
                Prop(engine, root, MeshIds.Fence, q, yaw, colour);
        }
    }

    // ---- the quay ----

    /// <summary>Squat iron mooring posts along every edge where the quay meets the water.</summary>
    private static void Quayside(Engine engine, SceneObject root, LevelFile level, KeepOut keepOut)
    {
        var g0 = new Vector2(level.ground.at[0], level.ground.at[^1]) - new Vector2(level.ground.size[0], level.ground.size[^1]) / 2;
        var g1 = g0 + new Vector2(level.ground.size[0], level.ground.size[^1]);
        foreach (var f in level.failZones.Where(f => f.kind == FailKind.Water))
        {
            var c = new Vector2(f.at[0], f.at[^1]);
            var half = new Vector2(f.size[0], f.size[^1]) / 2;
            foreach (var (from, along, outward, length) in new[]
            {
                (c + new Vector2(-half.X, -half.Y), Vector2.UnitX, -Vector2.UnitY, half.X * 2),
                (c + new Vector2(-half.X, half.Y), Vector2.UnitX, Vector2.UnitY, half.X * 2),
                (c + new Vector2(-half.X, -half.Y), Vector2.UnitY, -Vector2.UnitX, half.Y * 2),
                (c + new Vector2(half.X, -half.Y), Vector2.UnitY, Vector2.UnitX, half.Y * 2),
            })
                for (float s = 4f; s < length - 2f; s += 6f)
                {
                    var p = from + along * s + outward * 1.1f;
                    bool onLand = p.X > g0.X + 1 && p.X < g1.X - 1 && p.Y > g0.Y + 1 && p.Y < g1.Y - 1;
                    if (!onLand || !keepOut.Clear(p, 0.5f)) continue;
                    var o = engine.Create("Mooring Post", root);
                    o.Transform.SetPose(new Vector3(p.X, 0, p.Y), Quaternion.Identity);
                    o.Transform.LocalScale = new Vector3(2.4f, 0.62f, 2.4f);
                    o.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Bollard; m.Colour = new Rgba(0.17f, 0.18f, 0.2f); });
                }
        }
    }

    // ---- open ground ----

    private static void OpenGround(Engine engine, SceneObject root, LevelFile level, Fill fill, PlaceLook look, KeepOut keepOut, Random rng)
    {
        var centre = new Vector2(level.ground.at[0], level.ground.at[^1]);
        var half = new Vector2(level.ground.size[0], level.ground.size[^1]) / 2 - new Vector2(6f);
        float cell = fill is Fill.Yard or Fill.Dock ? 13f : 12f;
        int placed = 0;
        for (float z = -half.Y; z <= half.Y; z += cell)
            for (float x = -half.X; x <= half.X; x += cell)
            {
                var p = centre + new Vector2(x, z) + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * (cell * 0.6f);
                int roll = rng.Next(100);
                float yaw = (float)(rng.NextDouble() * 360);
                // square-ish yards: containers and lorries line up with the level's axes
                float squared = MathF.Round(yaw / 90f) * 90f;
                bool done = fill switch
                {
                    Fill.Yard => roll < 30 ? Containers(engine, root, p, squared, rng, keepOut)
                        : roll < 42 ? Lorry(engine, root, p, squared, rng, keepOut)
                        : roll < 62 && Pallets(engine, root, p, squared, rng, keepOut),
                    Fill.Dock => roll < 45 ? Containers(engine, root, p, squared, rng, keepOut)
                        : roll < 55 ? Lorry(engine, root, p, squared, rng, keepOut)
                        : roll < 75 && Pallets(engine, root, p, squared, rng, keepOut),
                    Fill.Garden => roll < 35 ? Try(engine, root, MeshIds.Bush, p, yaw, look.TreeColour.Scaled(0.9f + roll % 3 * 0.1f), 1.6f, keepOut, 0.8f + roll % 6 * 0.15f)
                        : roll < 45 ? Try(engine, root, MeshIds.Bench, p, squared, Rgba.FromHex("#8A5A36"), 1.4f, keepOut)
                        : roll < 60 && FlowerBed(engine, root, p, rng, keepOut),
                    Fill.Town => roll < 18 ? Try(engine, root, MeshIds.Bush, p, yaw, look.TreeColour, 1.4f, keepOut, 0.7f + roll % 4 * 0.1f)
                        : roll < 26 && FenceLine(engine, root, p, squared, look, keepOut),
                    Fill.Rocks => roll < 55 && Try(engine, root, MeshIds.Rock, p, yaw, RockColour(level.place, roll), 2.5f, keepOut, 0.6f + roll % 7 * 0.28f),
                    _ => false,
                };
                if (done && ++placed >= 90) return;
            }
    }

    private static Rgba RockColour(LevelPlace place, int roll) => place == LevelPlace.Desert
        ? Rgba.Lerp(Rgba.FromHex("#B9875A"), Rgba.FromHex("#D2A878"), roll % 10 / 10f)
        : Rgba.Lerp(Rgba.FromHex("#7D7F80"), Rgba.FromHex("#9A9890"), roll % 10 / 10f);

    private static bool Try(Engine engine, SceneObject root, string mesh, Vector2 p, float yaw, Rgba colour, float radius, KeepOut keepOut, float scale = 1f)
    {
        if (!keepOut.Clear(p, radius * scale)) return false;
        Prop(engine, root, mesh, p, yaw, colour, scale);
        return true;
    }

    private static readonly Rgba[] ContainerColours =
    [
        Rgba.FromHex("#B5432F"), Rgba.FromHex("#2F5E8C"), Rgba.FromHex("#3C7A4A"), Rgba.FromHex("#C58B22"),
        Rgba.FromHex("#7A7F86"), Rgba.FromHex("#8C3B5E"), Rgba.FromHex("#D0CFC8"),
    ];

    /// <summary>A stack of shipping containers (one to three high, sometimes two side by side).</summary>
    private static bool Containers(Engine engine, SceneObject root, Vector2 p, float yaw, Random rng, KeepOut keepOut)
    {
        const float w = 2.44f, h = 2.6f, l = 6.1f;
        int wide = rng.Next(3) == 0 ? 2 : 1;
        if (!keepOut.Clear(p, l / 2 + w * wide / 2 + 1f)) return false;
        var q = LevelMath.Yaw(yaw);
        for (int col = 0; col < wide; col++)
        {
            int high = 1 + rng.Next(3);
            for (int k = 0; k < high; k++)
            {
                var offset = Vector3.Transform(new Vector3((col - (wide - 1) / 2f) * (w + 0.15f), k * h, (float)(rng.NextDouble() - 0.5) * 0.5f), q);
                var o = engine.Create("Container", root);
                o.Transform.SetPose(new Vector3(p.X, 0, p.Y) + offset, LevelMath.Yaw(yaw + (float)(rng.NextDouble() - 0.5) * 4f));
                o.AddComponent<MeshRenderer>(m =>
                {
                    m.Mesh = MeshIds.Container;
                    m.LocalScale = new Vector3(w, h, l);
                    m.Colour = ContainerColours[rng.Next(ContainerColours.Length)];
                });
            }
        }
        return true;
    }

    /// <summary>A parked lorry with its wheels, standing still in a yard.</summary>
    private static bool Lorry(Engine engine, SceneObject root, Vector2 p, float yaw, Random rng, KeepOut keepOut)
    {
        var shape = MeshIds.Vehicles[MeshIds.Truck];
        if (!keepOut.Clear(p, shape.Length / 2 + 1.5f)) return false;
        var o = engine.Create("Parked Lorry", root);
        o.Transform.SetPose(new Vector3(p.X, 0, p.Y), LevelMath.Yaw(yaw));
        o.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Truck; m.Colour = ContainerColours[rng.Next(ContainerColours.Length)]; });
        foreach (var pos in shape.WheelPositions)
        {
            var wheel = engine.Create("Wheel", o);
            wheel.Transform.LocalPosition = pos;
            wheel.Transform.LocalScale = shape.WheelScale;
            wheel.AddComponent<MeshRenderer>(m => m.Mesh = MeshIds.Wheel);
        }
        return true;
    }

    private static readonly Rgba YardPaint = Rgba.FromHex("#D9B22A");

    /// <summary>A painted bay on a yard's concrete round what stands in it, <paramref name="size"/> across (local X) and long (local Z).</summary>
    internal static void YardMarking(Engine engine, SceneObject root, Vector2 p, float yaw, Vector2 size)
    {
        var o = engine.Create("Yard Marking", root);
        o.Transform.SetPose(new Vector3(p.X, 0, p.Y), LevelMath.Yaw(yaw));
        o.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.YardBay; m.LocalScale = new Vector3(size.X, 1f, size.Y); m.Colour = YardPaint; m.CastShadows = false; });
    }

    /// <summary>A few stacks of pallets, some with a load wrapped on top.</summary>
    private static bool Pallets(Engine engine, SceneObject root, Vector2 p, float yaw, Random rng, KeepOut keepOut)
    {
        if (!keepOut.Clear(p, 3f)) return false;
        var q = LevelMath.Yaw(yaw);
        int stacks = 2 + rng.Next(3);
        for (int i = 0; i < stacks; i++)
        {
            var at = new Vector3(p.X, 0, p.Y) + Vector3.Transform(new Vector3((i % 2) * 1.5f - 0.75f, 0, (i / 2) * 1.7f - 0.85f), q);
            int high = 1 + rng.Next(3);
            var o = engine.Create("Pallets", root);
            o.Transform.SetPose(at, LevelMath.Yaw(yaw + (float)(rng.NextDouble() - 0.5) * 10f));
            for (int k = 0; k < high; k++)
            {
                var pallet = engine.Create("Pallet", o);
                pallet.Transform.LocalPosition = new Vector3(0, k * 0.15f, 0);
                pallet.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Pallet; m.Colour = Rgba.FromHex("#B08A5A"); });
            }
            if (rng.Next(2) == 0)
            {
                var load = engine.Create("Load", o);
                load.Transform.LocalPosition = new Vector3(0, high * 0.15f + 0.45f, 0);
                load.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Cube; m.LocalScale = new Vector3(1.1f, 0.9f, 1.1f); m.Colour = rng.Next(2) == 0 ? Rgba.FromHex("#C8B48C") : Rgba.FromHex("#5A7DA0"); });
            }
        }
        return true;
    }

    /// <summary>A raised bed of flowers edged in timber.</summary>
    private static bool FlowerBed(Engine engine, SceneObject root, Vector2 p, Random rng, KeepOut keepOut)
    {
        if (!keepOut.Clear(p, 2.4f)) return false;
        var o = engine.Create("Flower Bed", root);
        o.Transform.SetPose(new Vector3(p.X, 0, p.Y), LevelMath.Yaw((float)(rng.NextDouble() * 360)));
        o.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Cube; m.LocalScale = new Vector3(3.2f, 0.3f, 1.6f); m.LocalOffset = new Vector3(0, 0.15f, 0); m.Colour = Rgba.FromHex("#7A5236"); });
        Rgba[] blooms = [Rgba.FromHex("#E0506A"), Rgba.FromHex("#F2C94C"), Rgba.FromHex("#F4F1EA"), Rgba.FromHex("#9B6ADB")];
        for (int i = 0; i < 6; i++)
        {
            var f = engine.Create("Flowers", o);
            f.Transform.LocalPosition = new Vector3(-1.2f + i * 0.48f, 0.26f, (i % 2) * 0.5f - 0.25f);
            var colour = blooms[rng.Next(blooms.Length)];
            f.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Bush; m.LocalScale = new Vector3(0.45f); m.Colour = colour; m.CastShadows = false; });
        }
        return true;
    }

    /// <summary>A short garden fence between houses.</summary>
    private static bool FenceLine(Engine engine, SceneObject root, Vector2 p, float yaw, PlaceLook look, KeepOut keepOut)
    {
        var along = new Vector2(MathF.Sin(yaw * MathF.PI / 180f), MathF.Cos(yaw * MathF.PI / 180f));
        if (!keepOut.Clear(p, 1.5f) || !keepOut.Clear(p + along * 7.5f, 1.5f)) return false;
        FenceRun(engine, root, p, along, 3, look.Night > 0.3f ? Rgba.FromHex("#9A9488") : Rgba.FromHex("#EDE6D8"), keepOut);
        return true;
    }

    private static void Prop(Engine engine, SceneObject root, string mesh, Vector2 p, float yaw, Rgba colour, float scale = 1f)
    {
        var o = engine.Create(mesh, root);
        o.Transform.SetPose(new Vector3(p.X, 0, p.Y), LevelMath.Yaw(yaw));
        o.Transform.LocalScale = new Vector3(scale);
        o.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Colour = colour; });
    }

    /// <summary>
    /// Where dressing must not stand: the roads and their kerbs, the line the car drives (and the rival's and a second
    /// car's), bays, zones, markers, hurdles, buildings, trees, lamps, water, lifts, decks and the transport pieces.
    /// </summary>
    internal sealed class KeepOut
    {
        private readonly List<(Vector2 A, Vector2 B, float Radius)> _lines = [];
        private readonly List<(Vector2 Centre, Vector2 Half, float Yaw)> _boxes = [];

        public static KeepOut Of(LevelFile level)
        {
            var k = new KeepOut();
            foreach (var r in level.roads) k.Line(r.from, r.to, r.width / 2 + 1.6f);
            k.Path(level.start.at, level.guide.Select(g => g.at), 4.5f);
            if (level.race is { } race)
            {
                k.Path(race.opponentStart.at, race.path, 4.5f);
                k.Zone(race.finish.at, race.finish.yaw, race.finish.size, 3f);
                k.Round(race.finishCarAt, 6f);
            }
            if (level.transport is { } t)
            {
                if (t.truck is { } truck) k.Round(truck.at, 16f);
                if (t.spot is { } spot) k.Round(spot.at, 10f);
                if (t.secondCar is { } second)
                {
                    k.Path(second.start.at, second.guide.Select(g => g.at), 4.5f);
                    if (second.spot is { } s2) k.Round(s2.at, 8f);
                }
            }
            if (level.ship is { } ship) k.Round(ship.at, 45f);
            foreach (var b in level.bays) k.Box(b.at, b.yaw, new Vector2(b.width, b.length), 3f);
            foreach (var z in level.zones) k.Zone(z.at, z.yaw, z.size, 3f);
            foreach (var a in level.arrows) k.Round(a.at, 3f);
            foreach (var cp in level.checkpoints.Concat(level.checkpointChain)) k.Round(cp.at, 8f);
            foreach (var h in level.hurdles) k.Round(h.at, 2.5f);
            foreach (var b in level.buildings) k.Zone(b.at, b.yaw, b.size, 1.5f);
            foreach (var t2 in level.trees) k.Round(t2, 2.5f);
            foreach (var l in level.lamps) k.Round(l.at, 1.2f);
            // the quay's edge stays free for mooring posts; anything else keeps its own radius off the water
            foreach (var f in level.failZones) k.Box(f.at, 0, new Vector2(f.size[0], f.size[^1]), f.kind == FailKind.Water ? 0.5f : 3f);
            foreach (var l in level.lifts) k.Box(l.at, l.yaw, new Vector2(l.size[0], l.size[^1]), 4f);
            foreach (var d in level.decks) k.Box(d.at, d.yaw, new Vector2(d.size[0], d.size[^1]), 4f);
            foreach (var s in level.stops)
            {
                k.Round(s.at, 5f);
                if (s.figure is { } fig) k.Round(fig, 3f);
            }
            foreach (var sc in level.scrolling) k.Box(sc.at, sc.yaw, new Vector2(sc.size[0], sc.size[^1]), 2f);
            if (level.cutScene is { } cut) k.Round(cut.at, 6f);
            return k;
        }

        /// <summary>True when a round footprint of <paramref name="radius"/> at <paramref name="p"/> touches nothing kept out.</summary>
        public bool Clear(Vector2 p, float radius)
        {
            foreach (var (a, b, r) in _lines)
                if (DistanceToSegment(p, a, b) < r + radius) return false;
            foreach (var (c, half, yaw) in _boxes)
            {
                // into the box's own axes (the same yaw convention as the level's poses)
                float rad = yaw * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
                var d = p - c;
                var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
                if (MathF.Abs(local.X) < half.X + radius && MathF.Abs(local.Y) < half.Y + radius) return false;
            }
            return true;
        }

        private static Vector2 Flat(float[] a) => new(a[0], a[^1]);

        private void Line(float[] a, float[] b, float radius) => _lines.Add((Flat(a), Flat(b), radius));

        private void Round(float[] a, float radius) => _lines.Add((Flat(a), Flat(a), radius));

        private void Path(float[] start, IEnumerable<float[]> points, float radius)
        {
            var last = start;
            foreach (var p in points)
            {
                Line(last, p, radius);
                last = p;
            }
        }

        private void Box(float[] at, float yaw, Vector2 size, float margin) =>
            _boxes.Add((Flat(at), size / 2 + new Vector2(margin), yaw));

        private void Zone(float[] at, float yaw, float[] size, float margin) =>
            Box(at, yaw, new Vector2(size[0], size[^1]), margin);

        private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
            return Vector2.Distance(p, a + ab * t);
        }
    }
}
