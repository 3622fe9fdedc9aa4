using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level.Building;

/// <summary>
/// The horizon of each place: clusters of far silhouettes (a skyline in town, chimneys and silos in the yards,
/// cranes on the docks, hills, mountains or mesas) set in a ring well outside the level's ground, so no level ends
/// in an empty plain. Nothing stands where the sea runs on to the horizon. Looks only: no colliders, no shadows.
/// </summary>
internal static class BackdropBuilder
{
    /// <summary>How far beyond the edge of the level's ground the ring runs, and how far apart its clusters stand.</summary>
    private const float Margin = 55f, Spacing = 80f;

    /// <summary>Half the length and the depth of a cluster, with room to spare.</summary>
    private const float HalfSpan = 48f, HalfDepth = 22f;

    public static void Build(LevelBuildContext c)
    {
        var level = c.Level;
        string kind = KindOf(level.place);
        var centre = new Vector2(level.ground.at[0], level.ground.at[^1]);
        var half = new Vector2(level.ground.size[0], level.ground.size[^1]) / 2 + new Vector2(Margin);
        var sea = Sea(level);
        var rng = new Random(level.number * 7919 + 17);
        var root = c.Engine.Create("Backdrop", c.Root);
        var start = new Vector2(level.start.at[0], level.start.at[^1]);
        Vector2? moon = null;
        if (c.Look.Night >= SkyBuilder.MoonFrom)
        {
            var m = SkyBuilder.MoonOver(level.start.yaw);
            moon = Vector2.Normalize(new Vector2(m.X, m.Z));
        }
        int n = 0;
        foreach (var (at, facing) in Ring(centre, half))
        {
            var p = at + facing * (float)(rng.NextDouble() * 14);
            if (sea.Any(s => s.Near(p, HalfSpan + 10f))) continue;
            var o = c.Engine.Create($"Backdrop {n++}", root);
            // the cluster's front (-Z) looks back at the level
            float yaw = MathF.Atan2(facing.X, facing.Y);
            o.Transform.SetPose(new Vector3(p.X, 0, p.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshIds.Backdrop(kind, rng.Next(MeshIds.BackdropVariants));
            r.CastShadows = false;
            if (moon is { } towards && UnderTheMoon(p - start, towards)) o.Transform.LocalScale = new Vector3(1, LowUnderTheMoon, 1);
        }
    }

    /// <summary>How much of their height the far blocks under a night level's low moon keep, so it rises clear of them.</summary>
    private const float LowUnderTheMoon = 0.14f;

    /// <summary>Whether a cluster <paramref name="away"/> from the start, seen from there, spans the moon's way (with its halo to spare).</summary>
    private static bool UnderTheMoon(Vector2 away, Vector2 moon)
    {
        float distance = away.Length();
        if (distance < 1f) return false;
        float apart = MathF.Acos(Math.Clamp(Vector2.Dot(away / distance, moon), -1f, 1f));
        return apart < MathF.Atan(HalfSpan / distance) + 7f * MathF.PI / 180f;
    }

    private static string KindOf(LevelPlace place) => place switch
    {
        LevelPlace.Industrial => "industry",
        LevelPlace.Harbour => "harbour",
        LevelPlace.Park => "hills",
        LevelPlace.Mountain => "mountains",
        LevelPlace.Desert => "desert",
        _ => "city",
    };

    /// <summary>Points along the rectangle (centre, half size) every <see cref="Spacing"/> metres, each with the way out from the level.</summary>
    private static IEnumerable<(Vector2 At, Vector2 Out)> Ring(Vector2 centre, Vector2 half)
    {
        foreach (var (from, to, outward) in new[]
        {
            (new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), -Vector2.UnitY),
            (new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), Vector2.UnitX),
            (new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y), Vector2.UnitY),
            (new Vector2(-half.X, half.Y), new Vector2(-half.X, -half.Y), -Vector2.UnitX),
        })
        {
            float length = Vector2.Distance(from, to);
            int count = Math.Max(1, (int)MathF.Round(length / Spacing));
            for (int i = 0; i < count; i++)
            {
                var p = Vector2.Lerp(from, to, (i + 0.5f) / count);
                yield return (centre + p + outward * HalfDepth, outward);
            }
        }
    }

    /// <summary>The open sea: each water zone that reaches the ground's edge carries on outwards to the horizon.</summary>
    private static List<Strip> Sea(LevelFile level)
    {
        var g = level.ground;
        var g0 = new Vector2(g.at[0], g.at[^1]) - new Vector2(g.size[0], g.size[^1]) / 2;
        var g1 = g0 + new Vector2(g.size[0], g.size[^1]);
        const float far = 2000f;
        var strips = new List<Strip>();
        foreach (var f in level.failZones.Where(f => f.kind == FailKind.Water))
        {
            var c = new Vector2(f.at[0], f.at[^1]);
            var h = new Vector2(f.size[0], f.size[^1]) / 2;
            Vector2 lo = c - h, hi = c + h;
            strips.Add(new Strip(lo, hi));
            if (hi.X >= g1.X - 0.01f) strips.Add(new Strip(lo, new Vector2(far, hi.Y)));
            if (lo.X <= g0.X + 0.01f) strips.Add(new Strip(new Vector2(-far, lo.Y), hi));
            if (hi.Y >= g1.Y - 0.01f) strips.Add(new Strip(lo, new Vector2(hi.X, far)));
            if (lo.Y <= g0.Y + 0.01f) strips.Add(new Strip(new Vector2(lo.X, -far), hi));
        }
        return strips;
    }

    private readonly record struct Strip(Vector2 Lo, Vector2 Hi)
    {
        public bool Near(Vector2 p, float reach) =>
            p.X > Lo.X - reach && p.X < Hi.X + reach && p.Y > Lo.Y - reach && p.Y < Hi.Y + reach;
    }
}
