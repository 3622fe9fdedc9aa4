using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level.Building;

/// <summary>
/// Where water meets the land: a band of foam lapping along each shore, and either a concrete quay coping (towns,
/// docks, yards) or a strip of sand running down to the water (parks, mountains, deserts). Shores open to the sea
/// beyond the level's edge get none. Looks only: nothing here collides.
/// </summary>
internal static class ShoreBuilder
{
    private const float FoamWidth = 2.2f;
    private const float SandWidth = 1.8f;

    public static void Build(LevelBuildContext c)
    {
        var water = c.Level.failZones.Where(f => f.kind == FailKind.Water).ToList();
        if (water.Count == 0) return;
        var g = c.Level.ground;
        var g0 = new Vector2(g.at[0], g.at[^1]) - new Vector2(g.size[0], g.size[^1]) / 2;
        var g1 = g0 + new Vector2(g.size[0], g.size[^1]);
        bool sandy = c.Level.place is LevelPlace.Park or LevelPlace.Mountain or LevelPlace.Desert;
        foreach (var f in water)
        {
            var centre = new Vector2(f.at[0], f.at[^1]);
            var half = new Vector2(f.size[0], f.size[^1]) / 2;
            // each edge: its middle, the way out onto the land, and its length
            foreach (var (outward, length) in new[] { (Vector2.UnitX, half.Y * 2), (-Vector2.UnitX, half.Y * 2), (Vector2.UnitY, half.X * 2), (-Vector2.UnitY, half.X * 2) })
            {
                var edge = centre + outward * (MathF.Abs(outward.X) > 0 ? half.X : half.Y);
                var land = edge + outward * 1.5f;
                bool onLand = land.X > g0.X && land.X < g1.X && land.Y > g0.Y && land.Y < g1.Y
                    && !water.Any(w => Inside(w, land));
                if (!onLand) continue;
                Shore(c.Engine, c.Root, edge, outward, length, sandy);
            }
        }
    }

    private static bool Inside(FailZoneData f, Vector2 p) =>
        MathF.Abs(p.X - f.at[0]) < f.size[0] / 2 && MathF.Abs(p.Y - f.at[^1]) < f.size[^1] / 2;

    private static void Shore(Engine engine, SceneObject root, Vector2 edge, Vector2 outward, float length, bool sandy)
    {
        // local +X of each part points onto the land
        float yaw = MathF.Atan2(-outward.Y, outward.X);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var at = new Vector3(edge.X, 0, edge.Y);
        var o = engine.Create("Shore", root);
        o.Transform.SetPose(at, rotation);

        var foam = engine.Create("Foam", o);
        // centred on the edge: the half under the land stays hidden inside the ground
        foam.Transform.LocalPosition = new Vector3(0, FailZoneBuilder.WaterLevel + 0.03f, 0);
        foam.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Plane;
            m.Texture = TextureIds.Foam;
            m.LocalScale = new Vector3(FoamWidth * 2, 1, length);
            m.TextureTiling = new Vector2(1, length / 10f);
            m.Colour = new Rgba(1f, 1f, 1f, 0.85f);
            m.CastShadows = false;
        });
        // the foam drifts along the shore
        foam.AddComponent<OffsetMover>(m => { m.moveSpeed = FailZoneBuilder.WaterDrift; m.direction = Vector2.UnitY; });

        if (sandy)
        {
            // a sand bank over the edge's face, down into the water, and a beach strip on the land
            Part(engine, o, "Sand Bank", new Vector3(-0.25f, FailZoneBuilder.WaterLevel / 2 - 0.05f, 0), new Vector3(0.5f, -FailZoneBuilder.WaterLevel + 0.1f, length), Sand, TextureIds.Sand);
            var beach = engine.Create("Beach", o);
            beach.Transform.LocalPosition = new Vector3(SandWidth / 2, 0.008f, 0);
            beach.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = MeshIds.Plane;
                m.Texture = TextureIds.Sand;
                m.LocalScale = new Vector3(SandWidth, 1, length);
                m.TextureTiling = new Vector2(SandWidth / 4f, length / 4f);
                m.Colour = Sand;
                m.CastShadows = false;
            });
        }
        else
        {
            // a pale coping stone along the quay's lip, standing a little proud of the wall over the water
            Part(engine, o, "Quay Coping", new Vector3(0.2f, 0.06f, 0), new Vector3(0.6f, 0.14f, length), new Rgba(0.78f, 0.77f, 0.74f), TextureIds.Concrete);
            // the wall's wet, weedy foot just above the water
            Part(engine, o, "Quay Waterline", new Vector3(0.01f, FailZoneBuilder.WaterLevel + 0.12f, 0), new Vector3(0.04f, 0.24f, length), new Rgba(0.2f, 0.26f, 0.22f), null);
            // a painted safety line along the quay, a step in from its lip (roads over it hide it)
            var line = engine.Create("Quay Line", o);
            line.Transform.LocalPosition = new Vector3(1.5f, 0.006f, 0);
            line.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = MeshIds.Plane;
                m.LocalScale = new Vector3(0.16f, 1, length);
                m.Colour = new Rgba(0.88f, 0.72f, 0.16f);
                m.CastShadows = false;
            });
        }
    }

    private static readonly Rgba Sand = new(0.86f, 0.77f, 0.58f);

    private static void Part(Engine engine, SceneObject parent, string name, Vector3 at, Vector3 size, Rgba colour, string? texture)
    {
        var part = engine.Create(name, parent);
        part.Transform.LocalPosition = at;
        part.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Cube;
            m.LocalScale = size;
            m.Colour = colour;
            m.Texture = texture;
            m.TextureTiling = new Vector2(size.Z / 4f, 1);
            m.CastShadows = false;
        });
    }
}
