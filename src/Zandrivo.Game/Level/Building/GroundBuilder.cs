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
            var o = engine.Create($"Ground {n}", ground);
            o.Layer = Layers.Ground;
            o.Transform.LocalPosition = new Vector3(cell.CentreX, -thickness / 2, cell.CentreZ);
            o.Transform.LocalScale = new Vector3(cell.Width, thickness, cell.Depth);
            o.AddComponent<BoxCollider>();
            // what is seen of it: its top in large-scale tone (made in world metres, so it stands unmoved)
            var surface = engine.Create($"Ground Surface {n++}", ground);
            surface.Layer = Layers.Ground;
            var r = surface.AddComponent<MeshRenderer>();
            r.Mesh = GroundMesh(look, cell, thickness);
            r.Texture = look.GroundTexture;
            r.Colour = look.GroundColour.Scaled(1f / MeshIds.GroundToneMean);
            r.CastShadows = false;
        }
        // water that reaches the level's edge goes on to the horizon at its own level; the land beyond the edge
        // carries on around the level (not under it, so water and drops inside stay open), without collision, so the
        // horizon is never a cliff, and leaves the sea its room
        const float far = 700f;
        var open = new List<Rect>();
        var seas = new List<Rect>();
        for (int i = 0; i < holes.Count; i++)
        {
            if (level.failZones[i].kind != FailKind.Water) continue;
            var h = holes[i];
            bool east = h.X1 >= area.X1 - 0.01f, west = h.X0 <= area.X0 + 0.01f, north = h.Z1 >= area.Z1 - 0.01f, south = h.Z0 <= area.Z0 + 0.01f;
            // across its width the water runs on out to the horizon, and round a corner where it fills one
            float x0 = west ? area.X0 - far : h.X0, x1 = east ? area.X1 + far : h.X1;
            float z0 = south ? area.Z0 - far : h.Z0, z1 = north ? area.Z1 + far : h.Z1;
            if (east) Open(new Rect(area.X1, z0, area.X1 + far, z1), new Rect(MathF.Min(h.X1, area.X1) - SeaOverlap, z0, x1, z1));
            if (west) Open(new Rect(area.X0 - far, z0, area.X0, z1), new Rect(x0, z0, MathF.Max(h.X0, area.X0) + SeaOverlap, z1));
            if (north) Open(new Rect(x0, area.Z1, x1, area.Z1 + far), new Rect(x0, MathF.Min(h.Z1, area.Z1) - SeaOverlap, x1, z1));
            if (south) Open(new Rect(x0, area.Z0 - far, x1, area.Z0), new Rect(x0, z0, x1, MathF.Max(h.Z0, area.Z0) + SeaOverlap));
        }

        void Open(Rect gap, Rect sea)
        {
            open.Add(gap);
            // the sea reaches a little in under the land on either side, so no slit opens where they meet
            seas.Add(sea with { X0 = sea.X0 - SeaOverlap, Z0 = sea.Z0 - SeaOverlap, X1 = sea.X1 + SeaOverlap, Z1 = sea.Z1 + SeaOverlap });
        }

        // next to the level the land beyond wears the ground's tone too (so the edge does not show); further out,
        // where the backdrop stands, one plain colour does
        const float band = 40f;
        Rect[] beside =
        [
            new(area.X0 - band, area.Z0 - band, area.X0, area.Z1 + band),
            new(area.X1, area.Z0 - band, area.X1 + band, area.Z1 + band),
            new(area.X0, area.Z0 - band, area.X1, area.Z0),
            new(area.X0, area.Z1, area.X1, area.Z1 + band),
        ];
        Rect[] beyond =
        [
            new(area.X0 - far, area.Z0 - far, area.X0 - band, area.Z1 + far),
            new(area.X1 + band, area.Z0 - far, area.X1 + far, area.Z1 + far),
            new(area.X0 - band, area.Z0 - far, area.X1 + band, area.Z0 - band),
            new(area.X0 - band, area.Z1 + band, area.X1 + band, area.Z1 + far),
        ];
        foreach (var side in beside)
            foreach (var land in Rect.Subtract(side, open))
                Skirt(engine, ground, look, land, toned: true);
        foreach (var side in beyond)
            foreach (var land in Rect.Subtract(side, open))
                Skirt(engine, ground, look, land, toned: false);
        foreach (var sea in seas) Sea(engine, ground, sea);
    }

    /// <summary>How far the sea beyond the level's edge runs on under the water and the land beside it, in metres.</summary>
    private const float SeaOverlap = 1f;

    private static void Skirt(Engine engine, SceneObject parent, PlaceLook look, Rect land, bool toned)
    {
        // pieces of the land beyond that meet overlap a little and wear their texture on one grid, so no seam shows
        var cell = land with { X0 = land.X0 - 0.25f, Z0 = land.Z0 - 0.25f, X1 = land.X1 + 0.25f, Z1 = land.Z1 + 0.25f };
        var o = engine.Create("Ground beyond", parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Texture = look.GroundTexture;
        r.CastShadows = false;
        if (toned)
        {
            o.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
            r.Mesh = GroundMesh(look, cell, 0f);
            r.Colour = look.GroundColour.Scaled(0.96f / MeshIds.GroundToneMean);
            return;
        }
        o.Transform.LocalPosition = new Vector3(cell.CentreX, -0.05f, cell.CentreZ);
        o.Transform.LocalScale = new Vector3(cell.Width, 1, cell.Depth);
        r.Mesh = MeshIds.Plane;
        r.Colour = look.GroundColour.Scaled(0.96f);
        r.TextureTiling = new Vector2(cell.Width / MeshIds.GroundTile, cell.Depth / MeshIds.GroundTile);
        r.TextureOffset = new Vector2(Fraction(-cell.X1 / MeshIds.GroundTile), Fraction(-cell.Z1 / MeshIds.GroundTile));
    }

    /// <summary>The toned ground over <paramref name="cell"/>, its sides <paramref name="depth"/> deep, in the place's kind of ground.</summary>
    private static string GroundMesh(PlaceLook look, Rect cell, float depth) =>
        MeshIds.Ground(look.GroundTexture == TextureIds.Grass ? MeshIds.GroundGrass : MeshIds.GroundPaved, cell.X0, cell.Z0, cell.X1, cell.Z1, depth);

    private static float Fraction(float v) => v - MathF.Floor(v);

    /// <summary>The open sea beyond the level's edge, level with the water inside it and drifting with it.</summary>
    private static void Sea(Engine engine, SceneObject parent, Rect sea)
    {
        var o = engine.Create("Sea", parent);
        // a hair under the water inside, which it runs on from
        o.Transform.LocalPosition = new Vector3(sea.CentreX, FailZoneBuilder.WaterLevel - 0.01f, sea.CentreZ);
        o.Transform.LocalScale = new Vector3(sea.Width, 1, sea.Depth);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshIds.Plane;
        r.Texture = TextureIds.Water;
        r.Colour = FailZoneBuilder.WaterColour;
        r.TextureTiling = new Vector2(sea.Width / FailZoneBuilder.WaterTile, sea.Depth / FailZoneBuilder.WaterTile);
        r.CastShadows = false;
        o.AddComponent<OffsetMover>(m => { m.moveSpeed = FailZoneBuilder.WaterDrift; m.start = FailZoneBuilder.WaterPhase(sea.X1, sea.Z1); });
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
