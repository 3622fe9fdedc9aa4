using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level.Building;

/// <summary>
/// The faces of a drop: where the land stops at a drop, a wall of rock runs down to the drop's floor (out in the
/// hills, the park and the desert) or a concrete retaining wall (in town and in the yards), instead of the ground's
/// own side showing its grass or paving stretched down the face. Only where land stands behind the edge: not along
/// the level's outer edge nor between two drops. Looks only: nothing here collides.
/// </summary>
internal static class CliffBuilder
{
    /// <summary>How far the face stands out from the ground's edge, into the drop.</summary>
    private const float Proud = 0.05f;

    /// <summary>Steps along an edge at which the land behind it is looked at.</summary>
    private const float Step = 1f;

    public static void Build(LevelBuildContext c)
    {
        var drops = c.Level.failZones.Where(f => f.kind == FailKind.Drop).ToList();
        if (drops.Count == 0) return;
        var g = c.Level.ground;
        var g0 = new Vector2(g.at[0], g.at[^1]) - new Vector2(g.size[0], g.size[^1]) / 2;
        var g1 = g0 + new Vector2(g.size[0], g.size[^1]);
        bool rock = IsWild(c.Level.place);
        var colour = c.Level.place == LevelPlace.Desert ? new Rgba(0.86f, 0.7f, 0.52f) : rock ? new Rgba(0.8f, 0.77f, 0.72f) : new Rgba(0.72f, 0.71f, 0.68f);
        var root = c.Engine.Create("Cliffs", c.Root);
        bool Land(Vector2 p) => p.X > g0.X && p.X < g1.X && p.Y > g0.Y && p.Y < g1.Y
            && !c.Level.failZones.Any(f => MathF.Abs(p.X - f.at[0]) < f.size[0] / 2 && MathF.Abs(p.Y - f.at[^1]) < f.size[^1] / 2);
        foreach (var f in drops)
        {
            var centre = new Vector2(f.at[0], f.at[^1]);
            var half = new Vector2(f.size[0], f.size[^1]) / 2;
            foreach (var outward in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            {
                var along = new Vector2(-outward.Y, outward.X);
                float reach = MathF.Abs(outward.X) > 0 ? half.Y : half.X;
                var edge = centre + outward * (MathF.Abs(outward.X) > 0 ? half.X : half.Y);
                // the runs of this edge with land behind them, each one face
                float? from = null;
                for (float s = -reach; s <= reach + 1e-3f; s += Step)
                {
                    float at = MathF.Min(s + Step / 2, reach);
                    bool land = s < reach && Land(edge + along * at + outward * 0.5f);
                    if (land && from is null) from = s;
                    else if (!land && from is { } start)
                    {
                        Face(c.Engine, root, edge, outward, along, start, MathF.Min(s, reach), rock, colour);
                        from = null;
                    }
                }
            }
        }
    }

    /// <summary>Places whose drops are rock, not built walls.</summary>
    public static bool IsWild(LevelPlace place) => place is LevelPlace.Mountain or LevelPlace.Park or LevelPlace.Desert;

    private static void Face(Engine engine, SceneObject root, Vector2 edge, Vector2 outward, Vector2 along, float from, float to, bool rock, Rgba colour)
    {
        float length = to - from;
        if (length < 0.5f) return;
        float depth = -FailZoneBuilder.DropFloor;
        // the face's middle, just out into the drop; the slab's local X runs along the edge
        var mid = edge + along * ((from + to) / 2) - outward * Proud;
        var o = engine.Create(rock ? "Rock Face" : "Retaining Wall", root);
        o.Transform.SetPose(new Vector3(mid.X, -depth / 2, mid.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-along.Y, along.X)));
        o.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Cube;
            m.LocalScale = new Vector3(length, depth - 0.02f, 0.1f);
            m.Texture = rock ? TextureIds.Rock : TextureIds.Concrete;
            m.TextureTiling = rock ? new Vector2(length / 9f, depth / 9f) : new Vector2(length / 4f, depth / 4f);
            m.Colour = colour;
            m.CastShadows = false;
        });
    }
}
