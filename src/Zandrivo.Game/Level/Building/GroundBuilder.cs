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

/// <summary>
/// The ground under the level, with holes where water or a drop lies, the land beyond the level's edge and the sea
/// that carries on to the horizon.
/// </summary>
internal static class GroundBuilder
{
    private const float GroundThickness = 1.2f;

    public static void Build(LevelBuildContext c) => Ground(c.Engine, c.Root, c.Level, c.Look);

    private static void Ground(Engine engine, SceneObject root, LevelFile level, PlaceLook look)
    {
        var ground = engine.Create("Ground", root);
        var centre = LevelMath.Ground(level.ground.at);
        var half = new Vector2(level.ground.size[0], level.ground.size[1]) / 2;
        var area = new Rect(centre.X - half.X, centre.Z - half.Y, centre.X + half.X, centre.Z + half.Y);
        var holes = new List<Rect>();
        foreach (var f in level.failZones)
        {
            var c = LevelMath.Ground(f.at);
            holes.Add(new Rect(c.X - f.size[0] / 2, c.Z - f.size[1] / 2, c.X + f.size[0] / 2, c.Z + f.size[1] / 2));
        }
        // around a drop the ground is a cliff, deep enough that nobody sees under it
        float thickness = level.failZones.Any(f => f.kind == FailKind.Drop) ? -FailZoneBuilder.DropFloor + 1f : GroundThickness;
        int n = 0;
        foreach (var cell in Rect.Subtract(area, holes))
        {
            var o = engine.Create($"Ground {n++}", ground);
            o.Layer = Layers.Ground;
            o.Transform.LocalPosition = new Vector3(cell.CentreX, -thickness / 2, cell.CentreZ);
            o.Transform.LocalScale = new Vector3(cell.Width, thickness, cell.Depth);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshIds.Cube;
            r.Texture = look.GroundTexture;
            r.Colour = look.GroundColour;
            r.TextureTiling = new Vector2(cell.Width / 6f, cell.Depth / 6f);
            r.CastShadows = false;
            o.AddComponent<BoxCollider>();
        }
        // beyond the level's edge the land carries on, without collision, so the horizon is never a cliff; it is
        // laid around the level (not under it), so water and drops inside stay open
        const float far = 700f;
        Skirt(engine, ground, look, area.X0 - far, area.Z0 - far, area.X0, area.Z1 + far);
        Skirt(engine, ground, look, area.X1, area.Z0 - far, area.X1 + far, area.Z1 + far);
        Skirt(engine, ground, look, area.X0, area.Z0 - far, area.X1, area.Z0);
        Skirt(engine, ground, look, area.X0, area.Z1, area.X1, area.Z1 + far);
        // water that reaches the edge goes on to the horizon
        foreach (var h in holes)
        {
            bool isWater = level.failZones[holes.IndexOf(h)].kind == FailKind.Water;
            if (!isWater) continue;
            if (h.X1 >= area.X1 - 0.01f) Sea(engine, ground, area.X1, h.Z0, area.X1 + far, h.Z1);
            if (h.X0 <= area.X0 + 0.01f) Sea(engine, ground, area.X0 - far, h.Z0, area.X0, h.Z1);
            if (h.Z1 >= area.Z1 - 0.01f) Sea(engine, ground, h.X0, area.Z1, h.X1, area.Z1 + far);
            if (h.Z0 <= area.Z0 + 0.01f) Sea(engine, ground, h.X0, area.Z0 - far, h.X1, area.Z0);
        }
    }

    private static void Skirt(Engine engine, SceneObject parent, PlaceLook look, float x0, float z0, float x1, float z1)
    {
        var o = engine.Create("Ground beyond", parent);
        o.Transform.LocalPosition = new Vector3((x0 + x1) / 2, -0.05f, (z0 + z1) / 2);
        o.Transform.LocalScale = new Vector3(x1 - x0, 1, z1 - z0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshIds.Plane;
        r.Texture = look.GroundTexture;
        r.Colour = look.GroundColour.Scaled(0.92f);
        r.TextureTiling = new Vector2((x1 - x0) / 6f, (z1 - z0) / 6f);
        r.CastShadows = false;
    }

    private static void Sea(Engine engine, SceneObject parent, float x0, float z0, float x1, float z1)
    {
        var o = engine.Create("Sea", parent);
        o.Transform.LocalPosition = new Vector3((x0 + x1) / 2, -0.03f, (z0 + z1) / 2);
        o.Transform.LocalScale = new Vector3(x1 - x0, 1, z1 - z0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshIds.Plane;
        r.Texture = TextureIds.Water;
        r.Colour = FailZoneBuilder.WaterColour;
        r.TextureTiling = new Vector2((x1 - x0) / 8f, (z1 - z0) / 8f);
        r.CastShadows = false;
        o.AddComponent<OffsetMover>(m => m.moveSpeed = FailZoneBuilder.WaterDrift);
    }

    /// <summary>An axis-aligned rectangle of the ground, x0..x1 by z0..z1.</summary>
    private readonly record struct Rect(float X0, float Z0, float X1, float Z1)
    {
        public float Width => X1 - X0;
        public float Depth => Z1 - Z0;
        public float CentreX => (X0 + X1) / 2;
        public float CentreZ => (Z0 + Z1) / 2;

        /// <summary>The area left of <paramref name="area"/> once <paramref name="holes"/> are cut out, as a few rectangles.</summary>
        public static List<Rect> Subtract(Rect area, List<Rect> holes)
        {
            if (holes.Count == 0) return [area];
            var xs = new SortedSet<float> { area.X0, area.X1 };
            var zs = new SortedSet<float> { area.Z0, area.Z1 };
            foreach (var h in holes)
            {
                if (h.X0 > area.X0 && h.X0 < area.X1) xs.Add(h.X0);
                if (h.X1 > area.X0 && h.X1 < area.X1) xs.Add(h.X1);
                if (h.Z0 > area.Z0 && h.Z0 < area.Z1) zs.Add(h.Z0);
                if (h.Z1 > area.Z0 && h.Z1 < area.Z1) zs.Add(h.Z1);
            }
            var xa = xs.ToArray();
            var za = zs.ToArray();
            var result = new List<Rect>();
            for (int j = 0; j + 1 < za.Length; j++)
            {
                Rect? run = null;
                for (int i = 0; i + 1 < xa.Length; i++)
                {
                    var cell = new Rect(xa[i], za[j], xa[i + 1], za[j + 1]);
                    bool hole = holes.Any(h => cell.CentreX > h.X0 && cell.CentreX < h.X1 && cell.CentreZ > h.Z0 && cell.CentreZ < h.Z1);
                    if (hole)
                    {
                        if (run is { } r) result.Add(r);
                        run = null;
                    }
                    else
                    {
                        run = run is { } r ? r with { X1 = cell.X1 } : cell;
                    }
                }
                if (run is { } last) result.Add(last);
            }
            return result;
        }
    }
}
