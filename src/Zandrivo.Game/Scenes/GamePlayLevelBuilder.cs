/*
 * Turns a level's data into scene objects: Build creates an inactive root and hands each list in
 * the file to a helper that adds its objects below that root. Heights are measured from the top of
 * the ground at y = 0, and flat things such as roads, bays and stripes are lifted by hundredths of
 * a unit so they do not flicker against each other. The ground boxes carry the collision that cars
 * drive on, while roads, kerbs and paint are only drawn. Trigger areas share the Volume helper,
 * and Rect.Subtract cuts the fail zones out of the ground before FailZone fills them. Nothing is
 * kept between calls, so the result depends only on the arguments.
 */
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Level;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Driving;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Scenes;

/// <summary>
/// Builds one level's place from its file under a root object: the ground (with holes where water or a drop
/// lies), roads with kerbs and pavements, parking bays with painted lines, hurdles, buildings, trees and lamps,
/// the marker volumes, arrows, checkpoints, fail zones, the race finish and the autopilot's guide line.
/// The root is built inactive; the controller keeps the chosen level's root and activates it.
/// </summary>
internal static class GamePlayLevelBuilder
{
    /// <summary>
    /// Used when the level has no drop; with one, Ground takes its thickness from DropFloor
    /// instead.
    /// </summary>
    private const float GroundThickness = 1.2f;
    /// <summary>
    /// Height of the water surface in a hole, a little below the ground's top at 0, so the bank
    /// shows as a step.
    /// </summary>
    private const float WaterLevel = -0.35f;
    /// <summary>
    /// Height of the floor of a drop. Ground also reads it to make its boxes reach past that floor,
    /// so moving it moves both.
    /// </summary>
    private const float DropFloor = -14f;

    public static SceneObject Build(Engine engine, LevelFile level)
    {
        // The name is the two-digit number and the title, so level 3 starts "Level 03".
        // Placeholder writes the same name and the same Start child, so change them together.
        var root = engine.Create($"Level {level.number:00} {level.title}");
        // Switched off before the first child is added, so the whole level is put together while
        // inactive.
        root.SetActive(false);
        var look = PlaceLook.Of(level.place);

        Sky(engine, root, look);
        Ground(engine, root, level, look);
        // Roads go by index, not by item, because the index sets each road's height and lets
        // JunctionTrim skip the road itself.
        for (int i = 0; i < level.roads.Count; i++) Road(engine, root, level, i, look);
        foreach (var bay in level.bays) Bay(engine, root, bay);
        foreach (var h in level.hurdles) Hurdle(engine, root, h);
        foreach (var b in level.buildings) Building(engine, root, b);
        foreach (var t in level.trees) Tree(engine, root, t, look);
        foreach (var l in level.lamps) Lamp(engine, root, l, look);
        foreach (var z in level.zones) Zone(engine, root, z);
        foreach (var a in level.arrows) GuideArrow(engine, root, a);
        foreach (var c in level.checkpoints) Checkpoint<CheckPoint>(engine, root, c, new Rgba(0.2f, 0.85f, 1f));
        // A level without a chain gets no chain object at all, so ShipLevel is never handed an
        // empty array.
        if (level.checkpointChain.Count > 0) Chain(engine, root, level);
        foreach (var f in level.failZones) FailZone(engine, root, f);
        // The race is optional. When present it brings both the finish and the rival car;
        // otherwise neither is made.
        if (level.race is { } race)
        {
            RaceFinish(engine, root, race);
            Opponent(engine, root, race);
        }

        var start = engine.Create("Start", root);
        start.Transform.SetPose(level.start.Position, level.start.Rotation);
        // The guide line sits on the root itself, not on a child, so it is looked up there.
        var guide = root.AddComponent<GuidePath>();
        guide.SetPoints(level.guide);
        return root;
    }

    /// <summary>The root of a level that is not being played: named and inactive, with its start point, and empty.</summary>
    public static SceneObject Placeholder(Engine engine, LevelFile level)
    {
        // Only the name, the inactive state and the start pose are copied from Build; no ground,
        // zones or guide path exist here, so a root made this way cannot be driven on.
        var root = engine.Create($"Level {level.number:00} {level.title}");
        root.SetActive(false);
        var start = engine.Create("Start", root);
        start.Transform.SetPose(level.start.Position, level.start.Rotation);
        return root;
    }

    // ---- sky and ground ----

    private static void Sky(Engine engine, SceneObject root, PlaceLook look)
    {
        var sky = engine.Create("Sky", root);
        var a = sky.AddComponent<Atmosphere>();
        a.SkyTop = look.SkyTop;
        a.SkyHorizon = look.SkyHorizon;
        // Fog takes the horizon's colour, so distant ground fades into the sky instead of ending
        // in a visible line.
        a.FogColour = look.SkyHorizon;
        a.AmbientSky = look.AmbientSky;
        a.AmbientGround = look.AmbientGround;
        a.AmbientIntensity = look.Ambient;
        a.Night = look.Night;
        a.FogStart = 70f;
        // The skirts in Ground reach 700 beyond the level's edge, about twice this distance, so
        // their outer rim lies well inside the fog. Raise both together.
        a.FogEnd = 340f;
        var sun = engine.Create("Sun", root);
        var light = sun.AddComponent<DirectionalLight>();
        light.Colour = look.SunColour;
        light.Intensity = look.SunIntensity;
        light.Aim(look.SunDirection);
    }

    /// <summary>
    /// Lays the floor in three steps: solid boxes over the level's area minus its fail zones,
    /// drawn-only skirts around that area, and sea where water touches the edge.
    /// </summary>
    private static void Ground(Engine engine, SceneObject root, LevelFile level, PlaceLook look)
    {
        var ground = engine.Create("Ground", root);
        var centre = LevelMath.Ground(level.ground.at);
        var half = new Vector2(level.ground.size[0], level.ground.size[1]) / 2;
        // The size is split in half around the centre: a centre of (10, 0) and a size of 100 by 60
        // give x from -40 to 60 and z from -30 to 30.
        var area = new Rect(centre.X - half.X, centre.Z - half.Y, centre.X + half.X, centre.Z + half.Y);
        // One rectangle per fail zone, in the order of level.failZones; the sea step below relies
        // on that order to find a zone's kind by index.
        var holes = new List<Rect>();
        foreach (var f in level.failZones)
        {
            var c = LevelMath.Ground(f.at);
            holes.Add(new Rect(c.X - f.size[0] / 2, c.Z - f.size[1] / 2, c.X + f.size[0] / 2, c.Z + f.size[1] / 2));
        }
        // around a drop the ground is a cliff, deep enough that nobody sees under it
        float thickness = level.failZones.Any(f => f.kind == FailKind.Drop) ? -DropFloor + 1f : GroundThickness;
        int n = 0;
        foreach (var cell in Rect.Subtract(area, holes))
        {
            var o = engine.Create($"Ground {n++}", ground);
            o.Layer = Layers.Ground;
            // Half the thickness down, so the top face stays at y = 0 whatever the thickness is.
            o.Transform.LocalPosition = new Vector3(cell.CentreX, -thickness / 2, cell.CentreZ);
            o.Transform.LocalScale = new Vector3(cell.Width, thickness, cell.Depth);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshIds.Cube;
            r.Texture = look.GroundTexture;
            r.Colour = look.GroundColour;
            // One texture repeat per 6 units in both directions, so cells of different sizes show
            // the same grain.
            r.TextureTiling = new Vector2(cell.Width / 6f, cell.Depth / 6f);
            r.CastShadows = false;
            o.AddComponent<BoxCollider>();
        }
        // beyond the level's edge the land carries on, without collision, so the horizon is never a cliff; it is
        // laid around the level (not under it), so water and drops inside stay open
        const float far = 700f;
        // The left and right skirts run the full depth including the corners, and the next two
        // fill only the width between them. The four therefore meet without overlapping.
        Skirt(engine, ground, look, area.X0 - far, area.Z0 - far, area.X0, area.Z1 + far);
        Skirt(engine, ground, look, area.X1, area.Z0 - far, area.X1 + far, area.Z1 + far);
        Skirt(engine, ground, look, area.X0, area.Z0 - far, area.X1, area.Z0);
        Skirt(engine, ground, look, area.X0, area.Z1, area.X1, area.Z1 + far);
        // water that reaches the edge goes on to the horizon
        foreach (var h in holes)
        {
            bool isWater = level.failZones[holes.IndexOf(h)].kind == FailKind.Water;
            if (!isWater) continue;
            // Each side is tested on its own, with 0.01 of slack for rounding, so water in a
            // corner is carried on in two directions. The strip keeps the hole's extent along the
            // edge.
            if (h.X1 >= area.X1 - 0.01f) Sea(engine, ground, area.X1, h.Z0, area.X1 + far, h.Z1);
            if (h.X0 <= area.X0 + 0.01f) Sea(engine, ground, area.X0 - far, h.Z0, area.X0, h.Z1);
            if (h.Z1 >= area.Z1 - 0.01f) Sea(engine, ground, h.X0, area.Z1, h.X1, area.Z1 + far);
            if (h.Z0 <= area.Z0 + 0.01f) Sea(engine, ground, h.X0, area.Z0 - far, h.X1, area.Z0);
        }
    }

    /// <summary>
    /// Draws one rectangle of outer land with no collider. It lies at -0.05, just under the
    /// ground's top, and is tinted slightly darker.
    /// </summary>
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
        // At -0.03 the sea lies above the skirts at -0.05, so it covers them where the two
        // overlap.
        o.Transform.LocalPosition = new Vector3((x0 + x1) / 2, -0.03f, (z0 + z1) / 2);
        o.Transform.LocalScale = new Vector3(x1 - x0, 1, z1 - z0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshIds.Plane;
        r.Texture = TextureIds.Water;
        r.Colour = WaterColour;
        r.TextureTiling = new Vector2((x1 - x0) / 8f, (z1 - z0) / 8f);
        r.CastShadows = false;
    }

    /// <summary>
    /// Shared by the water in fail zones and the sea beyond the edge, so the two match where they
    /// meet.
    /// </summary>
    private static readonly Rgba WaterColour = new(0.55f, 0.75f, 0.9f);

    // ---- roads ----

    private static void Road(Engine engine, SceneObject root, LevelFile level, int index, PlaceLook look)
    {
        // The two ends must differ, since the direction is their normalised difference and the
        // length also divides the kerb scale below.
        var road = level.roads[index];
        var a = LevelMath.Ground(road.from);
        var b = LevelMath.Ground(road.to);
        var dir = Vector3.Normalize(b - a);
        float length = Vector3.Distance(a, b);
        var rotation = Transform.LookRotation(dir, Vector3.UnitY);
        var mid = (a + b) / 2;
        // Each road lies 0.003 above the one before, so crossing roads never share a plane: road 0
        // is at 0.012 and road 3 at 0.021, and the later one shows on top.
        float lift = 0.012f + index * 0.003f;

        var o = engine.Create($"Road {index}", root);
        o.Transform.SetPose(mid + new Vector3(0, lift, 0), rotation);
        var r = o.AddComponent<MeshRenderer>();
        // An unmarked road is a plain plane with the asphalt texture and a grey tint; a marked one
        // uses the road mesh with no texture and no tint.
        r.Mesh = road.markings == RoadMarking.None ? MeshIds.Plane : MeshIds.Road;
        r.Texture = road.markings == RoadMarking.None ? TextureIds.Asphalt : null;
        r.TextureTiling = new Vector2(road.width / 4f, length / 4f);
        r.Colour = road.markings == RoadMarking.None ? new Rgba(0.75f, 0.75f, 0.78f) : Rgba.White;
        r.CastShadows = false;
        // The road object itself is stretched to width by length. Children inherit that, which is
        // why the kerb and pavement scales below are divided by it.
        o.Transform.LocalScale = new Vector3(road.width, 1, length);

        if (!road.kerbs) return;
        // kerbs stop where the road's end runs into another road, so junctions stay open
        float trimStart = JunctionTrim(level, index, a, dir);
        float trimEnd = JunctionTrim(level, index, b, -dir);
        // With a length of 40, a start trim of 4.3 and an end trim of 0, the kerb is 35.7 long and
        // its centre moves 2.15 towards the far end. Roads left with less than 1 get no kerbs.
        float kerbLength = length - trimStart - trimEnd;
        if (kerbLength < 1f) return;
        float along = (trimStart - trimEnd) / 2;
        // Points to one side of the road, +X for a road along +Z; s = -1 and s = 1 then give the
        // two edges.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        for (int s = -1; s <= 1; s += 2)
        {
            // Half the kerb's width of 0.3 is added, so its inner face meets the road's edge: a
            // road 8 wide has kerb centres at 4.15 from the middle.
            var edge = mid + dir * along + side * (s * (road.width / 2 + 0.15f));
            var kerb = engine.Create("Kerb", o);
            kerb.Transform.SetPose(edge, rotation);
            // Dividing by the parent's scale cancels it: 0.3 / width times width is again 0.3, and
            // the length works the same way.
            kerb.Transform.LocalScale = new Vector3(0.3f / road.width, 0.15f, kerbLength / length);
            var kr = kerb.AddComponent<MeshRenderer>();
            kr.Mesh = MeshIds.Kerb;
            kr.CastShadows = false;
            if (look.Pavements)
            {
                var walk = engine.Create("Pavement", o);
                // 1.45 is half the pavement's 2.6 plus half the kerb's 0.3, so the pavement starts
                // exactly where the kerb ends.
                walk.Transform.SetPose(edge + side * (s * 1.45f) + new Vector3(0, 0.04f, 0), rotation);
                walk.Transform.LocalScale = new Vector3(2.6f / road.width, 1, kerbLength / length);
                var wr = walk.AddComponent<MeshRenderer>();
                wr.Mesh = MeshIds.Plane;
                wr.Texture = TextureIds.Pavement;
                wr.TextureTiling = new Vector2(1, kerbLength / 2.6f);
                wr.CastShadows = false;
            }
        }
    }

    /// <summary>
    /// How far from <paramref name="end"/> (going <paramref name="inward"/>, into the road) the kerb must start so it
    /// clears any other road that end runs into: to that road's far edge, and a little more.
    /// </summary>
    private static float JunctionTrim(LevelFile level, int self, Vector3 end, Vector3 inward)
    {
        // Takes the largest trim any other road asks for, and 0 when none is near, so an end that
        // meets two roads clears the wider reach.
        float trim = 0;
        for (int i = 0; i < level.roads.Count; i++)
        {
            if (i == self) continue;
            var r = level.roads[i];
            var a = LevelMath.Ground(r.from);
            var b = LevelMath.Ground(r.to);
            var d = b - a;
            // Projects the end onto the other road's centre line; the clamp keeps the point
            // between that road's ends, so a road that stops short does not count as if it went
            // on.
            float t = Math.Clamp(Vector3.Dot(end - a, d) / d.LengthSquared(), 0, 1);
            var nearest = a + d * t;
            // A road counts as met when the end lies within half its width plus 1, which still
            // catches ends drawn slightly short of it.
            if (Vector3.Distance(nearest, end) > r.width / 2 + 1f) continue;
            // Subtracts the distance already covered. Against a road 8 wide, an end on its centre
            // line gives 4 - 0 + 0.3 = 4.3, while an end on its near edge gives 4 - 4 + 0.3 = 0.3.
            // A negative result loses to the 0 in trim.
            trim = MathF.Max(trim, r.width / 2 - Vector3.Dot(end - nearest, inward) + 0.3f);
        }
        return trim;
    }

    // ---- bays ----

    private static void Bay(Engine engine, SceneObject root, BayData bay)
    {
        // Paints only; no trigger or collider is made here. An ordinary bay has two sides and a
        // line at its +Z end, leaving the -Z end open, while the target bay is closed all round
        // and glows.
        var o = engine.Create(bay.target ? "Target Bay" : "Bay", root);
        o.Transform.SetPose(LevelMath.Ground(bay.at) + new Vector3(0, 0.03f, 0), LevelMath.Yaw(bay.yaw));
        var paint = bay.target ? new Rgba(1f, 0.82f, 0.1f) : new Rgba(0.95f, 0.95f, 0.95f);
        Line(engine, o, new Vector3(bay.width / 2, 0, 0), new Vector3(0.14f, 1, bay.length), paint, bay.target);
        Line(engine, o, new Vector3(-bay.width / 2, 0, 0), new Vector3(0.14f, 1, bay.length), paint, bay.target);
        // The extra 0.14 is one line's width, so the end line reaches the outer faces of both side
        // lines and the corners have no notch.
        Line(engine, o, new Vector3(0, 0, bay.length / 2), new Vector3(bay.width + 0.14f, 1, 0.14f), paint, bay.target);
        if (!bay.target) return;
        Line(engine, o, new Vector3(0, 0, -bay.length / 2), new Vector3(bay.width + 0.14f, 1, 0.14f), paint, true);
        var glow = engine.Create("Bay Glow", o);
        glow.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        // 0.1 short of the bay's edge on each side, where the lines reach in 0.07, so the glow
        // does not touch the paint.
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
    /// The scale is in the bay's own units, since the bay object is not stretched. The glow flag
    /// only adds emission in the line's own colour.
    /// </summary>
    private static void Line(Engine engine, SceneObject parent, Vector3 at, Vector3 scale, Rgba colour, bool glow)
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
    }

    // ---- hurdles ----

    private static void Hurdle(Engine engine, SceneObject root, HurdleData h)
    {
        // Cones, drums and crates get a rigid body and can be pushed; barriers and parked cars get
        // a collider alone and stay put. Tag and layer are set once here for all kinds. The origin
        // is on the ground, so colliders are centred at half their height.
        var o = engine.Create(h.kind.ToString(), root);
        o.Tag = Tags.hurdleTag;
        o.Layer = Layers.Obstacle;
        o.Transform.SetPose(LevelMath.Ground(h.at), LevelMath.Yaw(h.yaw));
        var r = o.AddComponent<MeshRenderer>();
        switch (h.kind)
        {
            case HurdleKind.Cone:
                r.Mesh = MeshIds.Cone;
                r.Colour = new Rgba(1f, 0.42f, 0.05f);
                // The scale applies to the collider too, so the box of 0.5 by 1 by 0.5 ends up
                // 0.375 wide and 0.75 high.
                o.Transform.LocalScale = new Vector3(0.75f);
                o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.5f, 1f, 0.5f); c.Center = new Vector3(0, 0.5f, 0); });
                o.AddComponent<RigidBody>(b => { b.Mass = 4f; b.Drag = 0.5f; b.AngularDrag = 0.8f; });
                break;
            case HurdleKind.Drum:
                r.Mesh = MeshIds.Cylinder;
                r.Colour = new Rgba(0.95f, 0.38f, 0.08f);
                r.LocalOffset = new Vector3(0, 0.45f, 0);
                // The mesh is scaled through its renderer, not the object, so the collider and the
                // band child stay in plain units.
                r.LocalScale = new Vector3(0.6f, 0.9f, 0.6f);
                o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.6f, 0.9f, 0.6f); c.Center = new Vector3(0, 0.45f, 0); });
                o.AddComponent<RigidBody>(b => { b.Mass = 25f; b.Drag = 0.6f; b.AngularDrag = 1f; });
                var band = engine.Create("Band", o);
                band.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
                // Slightly wider than the drum's 0.6, so the band shows outside its surface
                // instead of being hidden in it.
                band.Transform.LocalScale = new Vector3(0.62f, 0.12f, 0.62f);
                band.AddComponent<MeshRenderer>(b => { b.Mesh = MeshIds.Cylinder; b.Colour = Rgba.White; b.Emission = new Rgba(0.5f, 0.5f, 0.5f); b.EmissionStrength = 0.3f; });
                break;
            case HurdleKind.Crate:
                r.Mesh = MeshIds.Cube;
                r.Colour = new Rgba(0.62f, 0.45f, 0.27f);
                r.LocalOffset = new Vector3(0, 0.5f, 0);
                o.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.Center = new Vector3(0, 0.5f, 0); });
                o.AddComponent<RigidBody>(b => { b.Mass = 40f; b.Drag = 0.8f; b.AngularDrag = 1f; });
                break;
            case HurdleKind.Barrier:
                r.Mesh = MeshIds.Barrier;
                // Here the object itself is stretched, so the unit box below becomes 2.2 by 1 by
                // 0.45 along with the mesh.
                o.Transform.LocalScale = new Vector3(2.2f, 1f, 0.45f);
                o.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.Center = new Vector3(0, 0.5f, 0); });
                break;
            case HurdleKind.ParkedCar:
                // The model is picked from the position, so a level shows the same cars every
                // time. A car at (10, 4) gives 70 + 52 = 122, then the remainder by the
                // catalogue's size; Abs keeps the index valid for negative coordinates.
                var car = VehicleCatalogue.Cars[Math.Abs((int)(h.at[0] * 7 + h.at[^1] * 13)) % VehicleCatalogue.Cars.Count];
                var shape = car.Shape;
                r.Mesh = car.Look;
                // A colour in the level file wins; without one the car keeps its catalogue colour.
                r.Colour = h.color is { } hex ? Rgba.FromHex(hex) : car.FactoryColour;
                foreach (var (pos, i) in shape.WheelPositions.Select((p, i) => (p, i)))
                {
                    var w = engine.Create("Wheel", o);
                    w.Transform.LocalPosition = pos;
                    w.Transform.LocalScale = shape.WheelScale;
                    w.AddComponent<MeshRenderer>(m => m.Mesh = MeshIds.Wheel);
                }
                o.AddComponent<BoxCollider>(c => { c.Size = shape.HalfExtents * 2; c.Center = shape.Centre; });
                break;
        }
    }

    // ---- buildings, trees, lamps ----

    private static void Building(Engine engine, SceneObject root, BuildingData b)
    {
        // The size goes on the renderer and not on the object, so ribs, awnings and roofs can be
        // placed in plain units. The collider added at the end is the same for each kind and
        // covers the main body only.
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
                r.Texture = TextureIds.Concrete;
                // Uses the longer horizontal side, so a wall gets one repeat per 4 units along its
                // length whether it runs along X or Z.
                r.TextureTiling = new Vector2(MathF.Max(size.X, size.Z) / 4f, size.Y / 4f);
                r.Colour = colour;
                break;
            case BuildingKind.Container:
                r.Mesh = MeshIds.Cube;
                r.LocalOffset = new Vector3(0, size.Y / 2, 0);
                r.Colour = colour;
                for (int i = -2; i <= 2; i++)
                {
                    var rib = engine.Create("Rib", o);
                    // Five ribs spaced by length / 5.2: a container 12 long has them at about
                    // -4.62, -2.31, 0, 2.31 and 4.62, all inside its ends at 6.
                    rib.Transform.LocalPosition = new Vector3(0, size.Y / 2, i * size.Z / 5.2f);
                    // 0.06 wider than the body, so each rib stands out 0.03 per side, and 0.1
                    // lower, so it does not show through the top.
                    rib.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Cube; m.Colour = colour.Scaled(0.72f); m.LocalScale = new Vector3(size.X + 0.06f, size.Y - 0.1f, 0.08f); });
                }
                break;
            default:
                // Unlike the cubes above, this mesh gets no vertical offset, so it has to have its
                // origin at its base to match the collider.
                r.Mesh = MeshIds.Building;
                r.Colour = colour;
                if (b.kind is BuildingKind.Shop)
                {
                    var awning = engine.Create("Awning", o);
                    // The awning is 1.3 deep, so a centre 0.6 out from the wall leaves its inner
                    // edge about 0.05 inside the wall and no gap shows.
                    var front = size.Z / 2 + 0.6f;
                    awning.Transform.LocalPosition = new Vector3(0, 3.1f, -front);
                    awning.Transform.LocalEulerDegrees = new Vector3(-12, 0, 0);
                    awning.AddComponent<MeshRenderer>(m =>
                    {
                        m.Mesh = MeshIds.Cube;
                        m.LocalScale = new Vector3(size.X * 0.8f, 0.08f, 1.3f);
                        // The front and back weight the coordinates differently, so their colours
                        // can differ yet stay the same on each build. A shop at (2, 1) gives 7 % 4
                        // = 3 in front and 5 % 4 = 1 behind.
                        m.Colour = AwningColours[Math.Abs((int)(b.at[0] * 3 + b.at[^1])) % AwningColours.Length];
                    });
                    var awningBack = engine.Create("Awning", o);
                    awningBack.Transform.LocalPosition = new Vector3(0, 3.1f, front);
                    // The opposite tilt to the front one, so both awnings slope down away from the
                    // wall.
                    awningBack.Transform.LocalEulerDegrees = new Vector3(12, 0, 0);
                    awningBack.AddComponent<MeshRenderer>(m =>
                    {
                        m.Mesh = MeshIds.Cube;
                        m.LocalScale = new Vector3(size.X * 0.8f, 0.08f, 1.3f);
                        m.Colour = AwningColours[Math.Abs((int)(b.at[0] + b.at[^1] * 3)) % AwningColours.Length];
                    });
                }
                else if (b.kind is BuildingKind.House)
                {
                    var roof = engine.Create("Roof", o);
                    roof.Transform.LocalPosition = new Vector3(0, size.Y, 0);
                    roof.AddComponent<MeshRenderer>(m =>
                    {
                        m.Mesh = MeshIds.Cube;
                        // Overhangs the walls by 0.2 on each side.
                        m.LocalScale = new Vector3(size.X + 0.4f, 0.35f, size.Z + 0.4f);
                        m.LocalOffset = new Vector3(0, 0.17f, 0);
                        m.Colour = new Rgba(0.55f, 0.27f, 0.2f);
                    });
                }
                break;
        }
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2, 0); });
    }

    private static readonly Rgba[] AwningColours =
        [new(0.8f, 0.2f, 0.2f), new(0.15f, 0.45f, 0.75f), new(0.2f, 0.6f, 0.3f), new(0.95f, 0.7f, 0.15f)];

    /// <summary>
    /// The array is x, z and an optional scale; with any length other than 3 the scale is 1.
    /// </summary>
    private static void Tree(Engine engine, SceneObject root, float[] t, PlaceLook look)
    {
        float scale = t.Length == 3 ? t[2] : 1f;
        var o = engine.Create("Tree", root);
        o.Transform.LocalPosition = new Vector3(t[0], 0, t[1]);
        // Turns each tree by an angle taken from its position, so they vary without random
        // numbers: (10, 4) gives 370 + 44 = 414, or 54 degrees.
        o.Transform.LocalEulerDegrees = new Vector3(0, (t[0] * 37 + t[1] * 11) % 360, 0);
        o.Transform.LocalScale = new Vector3(6.5f * scale);
        o.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Tree; m.Colour = look.TreeColour; });
        // Only the trunk is solid: at scale 1 the box is 0.52 wide and 3.25 high, so cars can pass
        // under the crown.
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.08f, 0.5f, 0.08f); c.Center = new Vector3(0, 0.25f, 0); });
    }

    /// <summary>
    /// Sizes are fractions of the object's scale of 6, so the post's collider is 0.24 wide and 6
    /// high.
    /// </summary>
    private static void Lamp(Engine engine, SceneObject root, LampData l, PlaceLook look)
    {
        var o = engine.Create("Lamp", root);
        o.Transform.SetPose(LevelMath.Ground(l.at), LevelMath.Yaw(l.yaw));
        o.Transform.LocalScale = new Vector3(6f);
        o.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.LampPost; m.Colour = new Rgba(0.3f, 0.32f, 0.35f); });
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.04f, 1f, 0.04f); c.Center = new Vector3(0, 0.5f, 0); });
        // Point lights are added only in places dark enough to need them; by day the lamp is just
        // a post.
        if (look.Night > 0.3f)
        {
            var head = engine.Create("Lamp Light", o);
            // After the scale this is about 5.8 up and 2 forward of the post, so the lamp's yaw
            // decides which side is lit.
            head.Transform.LocalPosition = new Vector3(0, 0.97f, 0.33f);
            head.AddComponent<PointLight>(p => { p.Colour = new Rgba(1f, 0.82f, 0.55f); p.Intensity = 2.2f; p.Range = 16f; });
        }
    }

    // ---- marker volumes ----

    private static SceneObject Volume(Engine engine, SceneObject parent, string name, string tag, Vector3 at, float yaw, Vector3 size)
    {
        // Common base of the zones, arrows, checkpoints and race finish. The pose is on the ground
        // and the box is raised by half its height, so it stands on the ground. The object keeps a
        // scale of 1, so callers can add children in plain units.
        var o = engine.Create(name, parent);
        o.Tag = tag;
        o.Layer = Layers.Sensor;
        o.Transform.SetPose(at, LevelMath.Yaw(yaw));
        o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = size; c.Center = new Vector3(0, size.Y / 2, 0); });
        return o;
    }

    private static void Zone(Engine engine, SceneObject root, ZoneData z)
    {
        // The zone's tag in the file becomes the object's tag, and also picks the decoration
        // below. A tag with no case still gets a working volume, just nothing to see.
        var o = Volume(engine, root, z.tag + " Zone", z.tag, LevelMath.Ground(z.at), z.yaw, LevelMath.Size(z.size));
        switch (z.tag)
        {
            case Tags.finishTag:
                // the first child is the marker shown while the vehicle is held in the finish
                var marker = engine.Create("Finish Marker", o);
                // a glowing halo over the parked car
                marker.Transform.LocalPosition = new Vector3(0, 2.4f, 0);
                // The ring mesh stands upright, as the checkpoint hoops use it, so a quarter turn
                // about X lays it flat.
                marker.Transform.LocalEulerDegrees = new Vector3(90, 0, 0);
                marker.Transform.LocalScale = new Vector3(3.4f);
                marker.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Ring; m.Colour = new Rgba(0.3f, 1f, 0.4f); m.Emission = new Rgba(0.3f, 1f, 0.4f); m.EmissionStrength = 1.2f; m.Unlit = true; });
                marker.AddComponent<Pulse>(p => p.Period = 0.6f);
                var sparks = engine.Create("Sparks", marker);
                sparks.AddComponent<ParticleEmitter>(e =>
                {
                    e.Settings = GamePlayVehicles.Sparkles();
                    // The emitter starts by itself, so showing the marker is enough and no
                    // separate call is needed.
                    e.Settings.PlayOnAwake = true;
                    e.Settings.StartColor = new Rgba(0.4f, 1f, 0.45f);
                    e.Settings.StartColorAlt = new Rgba(1f, 0.9f, 0.3f);
                });
                // Hidden until the vehicle is in the finish; the sparks are its child and are
                // hidden with it.
                marker.SetActive(false);
                break;
            case Tags.brakeTag:
                Stripe(engine, o, z.size[0], new Rgba(0.95f, 0.15f, 0.12f));
                break;
            case Tags.turnTag:
                Stripe(engine, o, z.size[0], new Rgba(1f, 0.75f, 0.1f));
                break;
        }
    }

    private static void Stripe(Engine engine, SceneObject zone, float width, Rgba colour)
    {
        var s = engine.Create("Stripe", zone);
        s.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        // Leaves half a unit free at each side of the zone, so the zone must be wider than 1.
        s.Transform.LocalScale = new Vector3(width - 1f, 1, 0.8f);
        s.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.ParkingLine; m.Colour = colour; m.Emission = colour; m.EmissionStrength = 0.8f; m.CastShadows = false; });
    }

    private static void GuideArrow(Engine engine, SceneObject root, PoseData a)
    {
        // The trigger is larger than the drawn arrow, 7 wide against 2.2, so a car that passes
        // beside the mark still enters it.
        var o = Volume(engine, root, "Arrow", Tags.arrowTag, a.Position, a.yaw, new Vector3(7f, 2.5f, 2.5f));
        var arrow = engine.Create("Arrow Mark", o);
        arrow.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        // The mark is a child so that this stretch does not reach the trigger box.
        arrow.Transform.LocalScale = new Vector3(2.2f, 1f, 3.2f);
        arrow.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Arrow;
            m.Colour = new Rgba(0.25f, 1f, 0.35f);
            m.Emission = new Rgba(0.2f, 1f, 0.3f);
            m.EmissionStrength = 1f;
            m.CastShadows = false;
        });
        arrow.AddComponent<Pulse>();
    }

    /// <summary>
    /// The type argument decides the behaviour: CheckPoint for those that stand alone, CheckPoint1
    /// for those in a chain. The rest point must be created before the hoop to stay the first
    /// child.
    /// </summary>
    private static SceneObject Checkpoint<T>(Engine engine, SceneObject root, PoseData c, Rgba colour) where T : Component, new()
    {
        var o = Volume(engine, root, "Checkpoint", "", c.Position, c.yaw, new Vector3(10f, 4f, 2f));
        // the first child is where the reset button puts the car back
        var rest = engine.Create("Rest Position", o);
        // The rest point has the checkpoint's own position and yaw, so a car put back there faces
        // the way the checkpoint does.
        rest.Transform.LocalPosition = Vector3.Zero;
        var hoop = engine.Create("Hoop", o);
        hoop.Transform.LocalPosition = new Vector3(0, 3.4f, 0);
        hoop.Transform.LocalScale = new Vector3(7.4f);
        hoop.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Ring; m.Colour = colour; m.Emission = colour; m.EmissionStrength = 1.1f; m.CastShadows = false; });
        o.AddComponent<T>();
        return o;
    }

    private static void Chain(Engine engine, SceneObject root, LevelFile level)
    {
        var chain = engine.Create("Checkpoint Chain", root);
        // Holds the checkpoints in file order, which is the order ShipLevel receives.
        var points = new SceneObject?[level.checkpointChain.Count];
        for (int i = 0; i < points.Length; i++)
        {
            var cp = Checkpoint<CheckPoint1>(engine, chain, level.checkpointChain[i], new Rgba(1f, 0.75f, 0.15f));
            cp.Name = $"Checkpoint {i + 1}";
            // Only the first starts active. With three points, "Checkpoint 1" is on while 2 and 3
            // wait, inactive but already in the array.
            cp.SetActive(i == 0);
            points[i] = cp;
        }
        chain.AddComponent<ShipLevel>(s => s.cpArr = points);
    }

    /// <summary>
    /// Fills the hole Ground left for this zone with three parts: a visible surface, a solid bed
    /// and a trigger between them. They share the zone's width and depth, so they fit the hole.
    /// </summary>
    private static void FailZone(Engine engine, SceneObject root, FailZoneData f)
    {
        var c = LevelMath.Ground(f.at);
        var o = engine.Create(f.kind == FailKind.Water ? "Water" : "Drop", root);
        o.Transform.LocalPosition = c;
        bool water = f.kind == FailKind.Water;
        // Water is 3 deep below its surface, giving a bottom at -3.35; a drop's bottom is its
        // visible floor at -14.
        float bottom = water ? WaterLevel - 3f : DropFloor;
        var surface = engine.Create("Surface", o);
        surface.Transform.LocalPosition = new Vector3(0, water ? WaterLevel : DropFloor, 0);
        surface.Transform.LocalScale = new Vector3(f.size[0], 1, f.size[1]);
        surface.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Plane;
            m.Texture = water ? TextureIds.Water : TextureIds.Concrete;
            m.TextureTiling = new Vector2(f.size[0] / 8f, f.size[1] / 8f);
            m.Colour = water ? WaterColour : new Rgba(0.35f, 0.32f, 0.3f);
            m.CastShadows = false;
        });
        // the bed below catches the car so it never falls forever
        var bed = engine.Create("Bed", o);
        // The bed is 1 thick, so half a unit down puts its top exactly at the bottom.
        bed.Transform.LocalPosition = new Vector3(0, bottom - 0.5f, 0);
        bed.AddComponent<BoxCollider>(b => b.Size = new Vector3(f.size[0], 1f, f.size[1]));
        var trigger = engine.Create("Fail Volume", o);
        trigger.Layer = Layers.Sensor;
        // The trigger starts 0.7 below the ground, so a car still level with the road at the edge
        // does not fail. For water it spans -0.7 to -3.35, for a drop -0.7 to -14.
        float top = -0.7f;
        trigger.Transform.LocalPosition = new Vector3(0, (top + bottom) / 2, 0);
        trigger.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(f.size[0], top - bottom, f.size[1]); });
        trigger.AddComponent<LevelFailTrigger>();
    }

    private static void RaceFinish(Engine engine, SceneObject root, RaceData race)
    {
        var size = LevelMath.Size(race.finish.size);
        var o = Volume(engine, root, "Race Finish", "", LevelMath.Ground(race.finish.at), race.finish.yaw, size);
        var carAt = engine.Create("Finish Car Position", o);
        // Set in level coordinates, not local ones, because the file gives this point
        // independently of the finish's position and yaw.
        carAt.Transform.Position = LevelMath.Ground(race.finishCarAt);
        // a chequered banner across the road on two posts
        float span = MathF.Max(size.X, size.Z);
        // The longer horizontal side of the finish is taken as the one across the road, with X
        // winning a tie. With a size of 12 by 2 the posts stand at 6.4 either side of the middle
        // and the banner is 12.8 wide.
        bool acrossX = size.X >= size.Z;
        for (int s = -1; s <= 1; s += 2)
        {
            var post = engine.Create("Post", o);
            post.Transform.LocalPosition = acrossX ? new Vector3(s * (span / 2 + 0.4f), 0, 0) : new Vector3(0, 0, s * (span / 2 + 0.4f));
            post.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Cube; m.LocalScale = new Vector3(0.3f, 5.2f, 0.3f); m.LocalOffset = new Vector3(0, 2.6f, 0); m.Colour = new Rgba(0.85f, 0.85f, 0.88f); });
        }
        var banner = engine.Create("Banner", o);
        banner.Transform.LocalPosition = new Vector3(0, 4.6f, 0);
        banner.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Cube;
            m.LocalScale = acrossX ? new Vector3(span + 0.8f, 1.1f, 0.12f) : new Vector3(0.12f, 1.1f, span + 0.8f);
            m.Texture = TextureIds.Checker;
            m.TextureTiling = new Vector2(span / 1.1f, 1);
        });
        var line = engine.Create("Finish Line", o);
        line.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        line.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Plane;
            m.LocalScale = acrossX ? new Vector3(span, 1, 1.2f) : new Vector3(1.2f, 1, span);
            m.Texture = TextureIds.Checker;
            // One repeat per 0.6 units, so the line's depth of 1.2 holds two rows and the pattern
            // stays square: a span of 12 gives 20 by 2.
            m.TextureTiling = acrossX ? new Vector2(span / 0.6f, 2) : new Vector2(2, span / 0.6f);
            m.CastShadows = false;
        });
        var party = engine.Create("Celebration", o);
        party.Transform.LocalPosition = new Vector3(0, 5.4f, 0);
        party.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Ring; m.LocalScale = new Vector3(3f); m.Colour = Rgba.Yellow; m.Emission = Rgba.Yellow; m.Unlit = true; });
        party.AddComponent<Spinner>();
        var confetti = engine.Create("Confetti", party);
        confetti.AddComponent<ParticleEmitter>(e =>
        {
            e.Settings = GamePlayVehicles.Sparkles();
            e.Settings.PlayOnAwake = true;
            e.Settings.Looping = true;
            e.Settings.Duration = 0.8f;
            e.Settings.Bursts = [new ParticleBurst(0, 40)];
            // Half the span, so the confetti covers the width between the posts.
            e.Settings.Radius = span / 2;
            e.Settings.StartColor = new Rgba(1f, 0.3f, 0.45f);
            e.Settings.StartColorAlt = new Rgba(0.35f, 0.8f, 1f);
        });
        // Starts hidden and is passed to FinishPoint, which holds the reference needed to show it.
        // The emitter loops, so it goes on for as long as the object is active.
        party.SetActive(false);
        o.AddComponent<FinishPoint>(f => { f.FinishCarPosition = carAt.Transform; f.particles = party; });
    }

    /// <summary>
    /// Builds the rival through the same factory as other vehicles but with player set to false,
    /// then gives it a path to drive. RaceStart receives the driver.
    /// </summary>
    private static void Opponent(Engine engine, SceneObject root, RaceData race)
    {
        var entry = VehicleCatalogue.At(VehicleCatalogue.Cars, race.opponentCar);
        var car = engine.Create("Opponent", root);
        // Placed slightly above the road so the wheels do not begin inside the ground.
        car.Transform.SetPose(race.opponentStart.Position + new Vector3(0, 0.05f, 0), race.opponentStart.Rotation);
        VehicleFactory.Build(car, entry.Preset, entry.Look, player: false, colour: entry.FactoryColour);
        // The tag comes from FinishPoint, so the finish and the rival agree on one constant.
        car.Tag = FinishPoint.OpponentTag;
        var path = new List<DriveWaypoint>(race.path.Count);
        for (int i = 0; i < race.path.Count; i++)
            path.Add(new DriveWaypoint(LevelMath.Ground(race.path[i]), race.opponentSpeed * 3.6f, Stop: i == race.path.Count - 1));
        var driver = car.AddComponent<AiDriver>(d => d.Path = path);
        car.AddComponent<RaceStart>(r => r.Driver = driver);
    }

    /// <summary>An axis-aligned rectangle of the ground, x0..x1 by z0..z1.</summary>
    private readonly record struct Rect(float X0, float Z0, float X1, float Z1)
    {
        /// <summary>
        /// Width and depth are plain differences, so X0 must not exceed X1, nor Z0 exceed Z1.
        /// </summary>
        public float Width => X1 - X0;
        public float Depth => Z1 - Z0;
        public float CentreX => (X0 + X1) / 2;
        public float CentreZ => (Z0 + Z1) / 2;

        /// <summary>The area left of <paramref name="area"/> once <paramref name="holes"/> are cut out, as a few rectangles.</summary>
        public static List<Rect> Subtract(Rect area, List<Rect> holes)
        {
            if (holes.Count == 0) return [area];
            // The edges of the area and holes form a grid. The sets keep the edges sorted and drop
            // equal ones, so no cell has zero size.
            var xs = new SortedSet<float> { area.X0, area.X1 };
            var zs = new SortedSet<float> { area.Z0, area.Z1 };
            foreach (var h in holes)
            {
                // Only edges strictly inside the area become cuts, so a hole that reaches past the
                // border is clipped to it and one fully outside has no effect.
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
                // Neighbouring free cells in a strip are joined into one run. A 10 by 10 area with
                // a hole from 4 to 6 both ways gives 4 rectangles instead of 8 cells: a full
                // strip, two sides, and a full strip.
                Rect? run = null;
                for (int i = 0; i + 1 < xa.Length; i++)
                {
                    var cell = new Rect(xa[i], za[j], xa[i + 1], za[j + 1]);
                    // Testing the centre is enough: each hole edge inside the area is a grid line,
                    // so a cell is either wholly in a hole or wholly out.
                    bool hole = holes.Any(h => cell.CentreX > h.X0 && cell.CentreX < h.X1 && cell.CentreZ > h.Z0 && cell.CentreZ < h.Z1);
                    if (hole)
                    {
                        // A hole ends the current run, and clearing it makes the next free cell
                        // start a new one.
                        if (run is { } r) result.Add(r);
                        run = null;
                    }
                    else
                    {
                        run = run is { } r ? r with { X1 = cell.X1 } : cell;
                    }
                }
                // Stores the run that reaches the strip's far edge, which no hole has closed. If
                // holes cover the whole area, nothing is stored and the list is empty.
                if (run is { } last) result.Add(last);
            }
            return result;
        }
    }
}
