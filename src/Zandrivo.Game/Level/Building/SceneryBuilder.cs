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

/// <summary>The buildings, walls and containers, the trees and the street lamps (lit at night).</summary>
internal static class SceneryBuilder
{
    public static void Build(LevelBuildContext c)
    {
        var names = new BoardNames(c.Level.number);
        foreach (var b in c.Level.buildings) Building(c.Engine, c.Root, b, c.Level, names);
        foreach (var t in c.Level.trees) Tree(c.Engine, c.Root, t, c.Look);
        foreach (var l in c.Level.lamps) Lamp(c.Engine, c.Root, l, c.Look);
    }

    /// <summary>
    /// Hands out the names on a level's boards: each shop, garage or yard its own (until the list runs out), and each
    /// level starting the list somewhere else, so no two neighbouring shops and no two levels read the same.
    /// </summary>
    private sealed class BoardNames(int level)
    {
        private int _shops, _garages, _yards;

        public string Next(BuildingKind kind) => kind switch
        {
            BuildingKind.Shop => Pick(MeshIds.ShopNames, ref _shops),
            BuildingKind.Garage => Pick(MeshIds.GarageNames, ref _garages),
            _ => Pick(MeshIds.YardNames, ref _yards),
        };

        private string Pick(string[] list, ref int count) => list[(level * 7 + count++) % list.Length];
    }

    private static void Building(Engine engine, SceneObject root, BuildingData b, LevelFile level, BoardNames names)
    {
        var place = level.place;
        var o = engine.Create(b.kind.ToString(), root);
        o.Transform.SetPose(LevelMath.Ground(b.at), LevelMath.Yaw(b.yaw));
        var size = LevelMath.Size(b.size);
        var colour = Rgba.FromHex(b.color);
        var r = o.AddComponent<MeshRenderer>();
        r.LocalScale = size;
        switch (b.kind)
        {
            case BuildingKind.Wall:
                r.Mesh = MeshIds.Cube;
                r.LocalOffset = new Vector3(0, size.Y / 2, 0);
                // high walls in the mountains are cliff faces: rock, in larger tiles
                bool cliff = place == LevelPlace.Mountain && size.Y >= 5f;
                r.Texture = cliff ? TextureIds.Rock : TextureIds.Concrete;
                r.TextureTiling = cliff
                    ? new Vector2(MathF.Max(size.X, size.Z) / 9f, size.Y / 9f)
                    : new Vector2(MathF.Max(size.X, size.Z) / 4f, size.Y / 4f);
                r.Colour = cliff ? Rgba.Lerp(colour, Rgba.White, 0.55f) : colour;
                break;
            case BuildingKind.Container:
                // its painted bay on the yard's concrete
                if (place is LevelPlace.Harbour or LevelPlace.Industrial)
                    DressingBuilder.YardMarking(engine, root, new Vector2(b.at[0], b.at[^1]), b.yaw, new Vector2(size.X + 1f, size.Z + 1f));
                r.Mesh = MeshIds.Cube;
                r.LocalOffset = new Vector3(0, size.Y / 2, 0);
                r.Colour = colour;
                for (int i = -2; i <= 2; i++)
                {
                    var rib = engine.Create("Rib", o);
                    rib.Transform.LocalPosition = new Vector3(0, size.Y / 2, i * size.Z / 5.2f);
                    rib.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Cube; m.Colour = colour.Scaled(0.72f); m.LocalScale = new Vector3(size.X + 0.06f, size.Y - 0.1f, 0.08f); });
                }
                break;
            default:
                r.Mesh = MeshIds.Building;
                r.Colour = colour;
                Facade(engine, o, b.kind, size, colour);
                if (b.kind is BuildingKind.Shop)
                {
                    NameBoards(engine, o, size, 3.62f, MathF.Min(size.X * 0.7f, 9f), names.Next(b.kind), SignColours[Math.Abs((int)(b.at[0] * 5 + b.at[^1])) % SignColours.Length]);
                    var awning = engine.Create("Awning", o);
                    var front = size.Z / 2 + 0.6f;
                    awning.Transform.LocalPosition = new Vector3(0, 3.1f, -front);
                    awning.Transform.LocalEulerDegrees = new Vector3(-12, 0, 0);
                    awning.AddComponent<MeshRenderer>(m =>
                    {
                        m.Mesh = MeshIds.Cube;
                        m.LocalScale = new Vector3(size.X * 0.8f, 0.08f, 1.3f);
                        m.Colour = AwningColours[Math.Abs((int)(b.at[0] * 3 + b.at[^1])) % AwningColours.Length];
                    });
                    CameraBlocker(engine, awning, size.X * 0.8f);
                    var awningBack = engine.Create("Awning", o);
                    awningBack.Transform.LocalPosition = new Vector3(0, 3.1f, front);
                    awningBack.Transform.LocalEulerDegrees = new Vector3(12, 0, 0);
                    awningBack.AddComponent<MeshRenderer>(m =>
                    {
                        m.Mesh = MeshIds.Cube;
                        m.LocalScale = new Vector3(size.X * 0.8f, 0.08f, 1.3f);
                        m.Colour = AwningColours[Math.Abs((int)(b.at[0] + b.at[^1] * 3)) % AwningColours.Length];
                    });
                    CameraBlocker(engine, awningBack, size.X * 0.8f);
                }
                else if (b.kind is BuildingKind.Warehouse or BuildingKind.Garage
                    && size.X >= 8f && size.Y >= (b.kind == BuildingKind.Warehouse ? 4.2f : 2.3f) + 1.8f)
                {
                    // a yard's or a garage's name high on its walls, clear over the roller door
                    float high = b.kind == BuildingKind.Warehouse ? 4.2f : 2.3f;
                    // on the face towards the nearest road only: the one a driver reads
                    NameBoards(engine, o, size, MathF.Min(size.Y - 0.9f, high + 1.1f), MathF.Min(size.X * 0.55f, 10f), names.Next(b.kind), YardColours[Math.Abs((int)(b.at[0] * 3 + b.at[^1] * 7)) % YardColours.Length],
                        RoadSide(o, size, level.roads));
                }
                else if (b.kind is BuildingKind.House)
                {
                    var roof = engine.Create("Roof", o);
                    roof.Transform.LocalPosition = new Vector3(0, size.Y, 0);
                    roof.AddComponent<MeshRenderer>(m =>
                    {
                        m.Mesh = MeshIds.Cube;
                        m.LocalScale = new Vector3(size.X + 0.4f, 0.35f, size.Z + 0.4f);
                        m.LocalOffset = new Vector3(0, 0.17f, 0);
                        m.Colour = new Rgba(0.55f, 0.27f, 0.2f);
                    });
                }
                break;
        }
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2, 0); });
    }

    /// <summary>
    /// What gives a plain block some depth: a plinth along its foot, a coping along the roof edge, and doors in the
    /// middle of both long faces (a roller door on warehouses and garages), each standing a little proud of the wall.
    /// </summary>
    private static void Facade(Engine engine, SceneObject o, BuildingKind kind, Vector3 size, Rgba colour)
    {
        var trim = Rgba.Lerp(colour, new Rgba(0.35f, 0.34f, 0.33f), 0.55f);
        Slab(engine, o, "Plinth", new Vector3(0, 0.3f, 0), new Vector3(size.X + 0.12f, 0.6f, size.Z + 0.12f), trim);
        if (kind is not BuildingKind.House) // a house has its pitched roof instead
            Slab(engine, o, "Coping", new Vector3(0, size.Y + 0.1f, 0), new Vector3(size.X + 0.3f, 0.38f, size.Z + 0.3f), Rgba.Lerp(colour, Rgba.White, 0.35f), MeshIds.Coping);
        // on a flat roof big enough: a stair housing, air-conditioning and vents, set off the middle
        if (kind is not BuildingKind.House && size.X >= 9f && size.Z >= 7f)
        {
            var plant = engine.Create("Roof Plant", o);
            float dx = (size.X / 2 - 3.8f) * (((int)(size.X * 13 + size.Z * 7) % 7) / 3f - 1f);
            plant.Transform.LocalPosition = new Vector3(dx, size.Y + 0.29f, 0);
            plant.Transform.LocalEulerDegrees = new Vector3(0, (int)(size.Z * 5) % 2 * 180, 0);
            plant.AddComponent<MeshRenderer>(m => m.Mesh = MeshIds.RoofPlant);
        }
        bool roller = kind is BuildingKind.Warehouse or BuildingKind.Garage;
        float wide = roller ? MathF.Min(size.X * 0.5f, kind == BuildingKind.Warehouse ? 4.5f : 2.8f) : 1.3f;
        float high = MathF.Min(size.Y - 0.6f, roller ? (kind == BuildingKind.Warehouse ? 4.2f : 2.3f) : 2.3f);
        bool doors = size.X >= wide + 0.8f && high >= 1.8f;
        // a stone sill under and a head over every window, in one mesh made for the block's size
        var windows = engine.Create("Window Trim", o);
        var sills = Rgba.Lerp(colour, new Rgba(0.93f, 0.91f, 0.86f), 0.7f);
        windows.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.FacadeTrim(size, doors ? new Vector2(wide + 0.3f, high + 0.25f) : Vector2.Zero); m.Colour = sills; });
        if (!doors) return;
        foreach (float side in new[] { -1f, 1f })
        {
            float face = side * (size.Z / 2);
            Slab(engine, o, "Door Frame", new Vector3(0, high / 2 + 0.05f, face + side * 0.06f), new Vector3(wide + 0.3f, high + 0.2f, 0.12f), new Rgba(0.9f, 0.9f, 0.88f));
            var door = roller ? new Rgba(0.55f, 0.57f, 0.6f) : DoorColours[Math.Abs((int)(size.X * 7 + size.Z * 3 + side)) % DoorColours.Length];
            Slab(engine, o, "Door", new Vector3(0, high / 2, face + side * 0.1f), new Vector3(wide, high, 0.08f), door);
            if (roller)
                for (int k = 1; k <= 4; k++)
                    Slab(engine, o, "Door Slat", new Vector3(0, high * k / 5f, face + side * 0.15f), new Vector3(wide, 0.05f, 0.02f), door.Scaled(0.8f));
            else
                Slab(engine, o, "Door Canopy", new Vector3(0, high + 0.35f, face + side * 0.45f), new Vector3(wide + 0.8f, 0.12f, 0.9f), trim);
        }
    }

    /// <summary>
    /// A name board <paramref name="wide"/> metres long on the building's long faces (its lettering lights up at dusk):
    /// on both, or only on the one at <paramref name="onlySide"/> (-1 or 1 along the building's Z).
    /// </summary>
    private static void NameBoards(Engine engine, SceneObject o, Vector3 size, float height, float wide, string name, Rgba colour, float? onlySide = null)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            if (onlySide is { } only && side != only) continue;
            var sign = engine.Create("Name Board", o);
            sign.Transform.LocalPosition = new Vector3(0, height, side * (size.Z / 2 + 0.08f));
            sign.Transform.LocalEulerDegrees = new Vector3(0, side < 0 ? 0 : 180, 0);
            sign.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.NameBoard(name); m.LocalScale = new Vector3(wide / 4f, 0.7f, 1f); m.Colour = colour; });
        }
    }

    /// <summary>Which of a building's long faces (-1 or 1 along its Z) looks towards the nearest road.</summary>
    private static float RoadSide(SceneObject o, Vector3 size, List<RoadData> roads)
    {
        float Nearest(float side)
        {
            var face = o.Transform.TransformPoint(new Vector3(0, 0, side * (size.Z / 2 + 3f)));
            var p = new Vector2(face.X, face.Z);
            float best = float.MaxValue;
            foreach (var r in roads)
            {
                Vector2 a = new(r.from[0], r.from[^1]), b = new(r.to[0], r.to[^1]), ab = b - a;
                float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
                best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            }
            return best;
        }
        return Nearest(-1) <= Nearest(1) ? -1 : 1;
    }

    /// <summary>
    /// A shape round an awning that only the driving camera keeps out of (cars pass under it, nothing collides with
    /// it): a little larger than the cloth, so the camera's near plane stays off it too.
    /// </summary>
    private static void CameraBlocker(Engine engine, SceneObject awning, float wide)
    {
        var stop = engine.Create("Camera Stop", awning);
        stop.Layer = Layers.CameraBlocker;
        stop.AddComponent<BoxCollider>(c => c.Size = new Vector3(wide + 0.4f, 0.4f, 1.7f));
    }

    private static readonly Rgba[] SignColours =
        [new(0.12f, 0.2f, 0.45f), new(0.5f, 0.1f, 0.12f), new(0.1f, 0.35f, 0.22f), new(0.2f, 0.2f, 0.22f)];

    private static readonly Rgba[] YardColours =
        [new(0.1f, 0.28f, 0.5f), new(0.55f, 0.3f, 0.08f), new(0.16f, 0.18f, 0.2f)];

    private static readonly Rgba[] DoorColours =
        [new(0.45f, 0.26f, 0.16f), new(0.16f, 0.3f, 0.45f), new(0.2f, 0.36f, 0.25f), new(0.55f, 0.14f, 0.14f)];

    private static void Slab(Engine engine, SceneObject parent, string name, Vector3 at, Vector3 size, Rgba colour, string mesh = MeshIds.Cube)
    {
        var part = engine.Create(name, parent);
        part.Transform.LocalPosition = at;
        part.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.LocalScale = size; m.Colour = colour; });
    }

    private static readonly Rgba[] AwningColours =
        [new(0.8f, 0.2f, 0.2f), new(0.15f, 0.45f, 0.75f), new(0.2f, 0.6f, 0.3f), new(0.95f, 0.7f, 0.15f)];

    private static void Tree(Engine engine, SceneObject root, float[] t, PlaceLook look)
    {
        float scale = t.Length == 3 ? t[2] : 1f;
        var o = engine.Create("Tree", root);
        o.Transform.LocalPosition = new Vector3(t[0], 0, t[1]);
        o.Transform.LocalEulerDegrees = new Vector3(0, (t[0] * 37 + t[1] * 11) % 360, 0);
        o.Transform.LocalScale = new Vector3(6.5f * scale);
        // no two trees alike: each leans its colour a little towards yellow-green or blue-green, lighter or darker,
        // and is drawn a little taller or squatter (the drawing only: the trunk's collider stays as placed)
        uint roll = (uint)(MathF.Round(t[0] * 10) * 7919 + MathF.Round(t[1] * 10) * 104729) * 2654435761u >> 8;
        float tone = (roll % 97) / 96f, warmth = (roll / 97 % 89) / 88f, shape = (roll / 8633 % 83) / 82f;
        var colour = Rgba.Lerp(look.TreeColour, warmth < 0.5f ? WarmLeaf : CoolLeaf, MathF.Abs(warmth - 0.5f) * 0.5f).Scaled(0.88f + tone * 0.24f);
        var size = new Vector3(0.92f + shape * 0.14f, 0.9f + (1 - shape) * 0.22f, 0.92f + tone * 0.12f);
        o.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Tree; m.Colour = colour.WithAlpha(1f); m.LocalScale = size; });
        // a round, slippery trunk: a car that runs into it glances off instead of hooking on a corner
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.04f; c.Height = 0.5f; c.Center = new Vector3(0, 0.25f, 0); c.Material = Slippery; });
    }

    private static readonly Rgba WarmLeaf = new(0.55f, 0.62f, 0.2f);
    private static readonly Rgba CoolLeaf = new(0.14f, 0.45f, 0.36f);

    /// <summary>Posts and trunks: the car slides along them rather than sticking.</summary>
    private static readonly PhysicsMaterial Slippery = new() { Name = "Post", Friction = 0.05f };

    private static void Lamp(Engine engine, SceneObject root, LampData l, PlaceLook look)
    {
        var o = engine.Create("Lamp", root);
        o.Transform.SetPose(LevelMath.Ground(l.at), LevelMath.Yaw(l.yaw));
        o.Transform.LocalScale = new Vector3(6f);
        o.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.LampPost; m.Colour = new Rgba(0.3f, 0.32f, 0.35f); });
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.02f; c.Height = 1f; c.Center = new Vector3(0, 0.5f, 0); c.Material = Slippery; });
        if (look.Night > 0.3f)
        {
            var head = engine.Create("Lamp Light", o);
            head.Transform.LocalPosition = new Vector3(0, 0.97f, 0.33f);
            head.AddComponent<PointLight>(p => { p.Colour = new Rgba(1f, 0.82f, 0.55f); p.Intensity = 3f; p.Range = 20f; p.ShinesDown = true; });
        }
    }
}
