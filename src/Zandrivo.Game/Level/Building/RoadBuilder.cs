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

/// <summary>The roads, with their kerbs (open at junctions) and, where the place has them, pavements.</summary>
internal static class RoadBuilder
{
    public static void Build(LevelBuildContext c)
    {
        for (int i = 0; i < c.Level.roads.Count; i++) Road(c.Engine, c.Root, c.Level, i, c.Look);
    }

    private static void Road(Engine engine, SceneObject root, LevelFile level, int index, PlaceLook look)
    {
        var road = level.roads[index];
        var a = LevelMath.Ground(road.from);
        var b = LevelMath.Ground(road.to);
        var dir = Vector3.Normalize(b - a);
        float length = Vector3.Distance(a, b);
        var rotation = Transform.LookRotation(dir, Vector3.UnitY);
        var mid = (a + b) / 2;
        float lift = 0.012f + index * 0.003f;

        var o = engine.Create($"Road {index}", root);
        o.Transform.SetPose(mid + new Vector3(0, lift, 0), rotation);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = road.markings == RoadMarking.None ? MeshIds.Plane : MeshIds.Road;
        r.Texture = road.markings == RoadMarking.None ? TextureIds.Asphalt : null;
        r.TextureTiling = new Vector2(road.width / 4f, length / 4f);
        r.Colour = road.markings == RoadMarking.None ? new Rgba(0.75f, 0.75f, 0.78f) : Rgba.White;
        r.CastShadows = false;
        o.Transform.LocalScale = new Vector3(road.width, 1, length);

        if (!road.kerbs) return;
        // kerbs stop where the road's end runs into another road, so junctions stay open
        float trimStart = JunctionTrim(level, index, a, dir);
        float trimEnd = JunctionTrim(level, index, b, -dir);
        float kerbLength = length - trimStart - trimEnd;
        if (kerbLength < 1f) return;
        float along = (trimStart - trimEnd) / 2;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        for (int s = -1; s <= 1; s += 2)
        {
            var edge = mid + dir * along + side * (s * (road.width / 2 + 0.15f));
            var kerb = engine.Create("Kerb", o);
            kerb.Transform.SetPose(edge, rotation);
            kerb.Transform.LocalScale = new Vector3(0.3f / road.width, 0.15f, kerbLength / length);
            var kr = kerb.AddComponent<MeshRenderer>();
            kr.Mesh = MeshIds.Kerb;
            kr.CastShadows = false;
            if (look.Pavements)
            {
                var walk = engine.Create("Pavement", o);
                walk.Transform.SetPose(edge + side * (s * 1.45f) + new Vector3(0, 0.04f, 0), rotation);
                walk.Transform.LocalScale = new Vector3(2.6f / road.width, 1, kerbLength / length);
                var wr = walk.AddComponent<MeshRenderer>();
                wr.Mesh = MeshIds.Plane;
                wr.Texture = TextureIds.Pavement;
                wr.TextureTiling = new Vector2(1, kerbLength / 2.6f);
                wr.CastShadows = false;
                // a row of edging stones stands a little proud between the paving and the ground beyond it
                var edging = engine.Create("Pavement Edging", o);
                edging.Transform.SetPose(edge + side * (s * (EdgingOut + EdgingWidth / 2)) + new Vector3(0, EdgingHeight / 2, 0), rotation);
                edging.Transform.LocalScale = new Vector3(EdgingWidth / road.width, EdgingHeight, kerbLength / length);
                var er = edging.AddComponent<MeshRenderer>();
                er.Mesh = MeshIds.Cube;
                er.Colour = EdgingColour;
                er.CastShadows = false;
            }
        }
    }

    /// <summary>Where the edging of a pavement starts, out from the kerb's middle (beyond the kerb and the 2.6 m of paving), its width and height, in metres.</summary>
    private const float EdgingOut = 2.75f, EdgingWidth = 0.12f, EdgingHeight = 0.1f;

    private static readonly Rgba EdgingColour = new(0.74f, 0.73f, 0.7f);

    /// <summary>
    /// How far from <paramref name="end"/> (going <paramref name="inward"/>, into the road) the kerb must start so it
    /// clears any other road that end runs into: to that road's far edge, and a little more.
    /// </summary>
    private static float JunctionTrim(LevelFile level, int self, Vector3 end, Vector3 inward)
    {
        float trim = 0;
        for (int i = 0; i < level.roads.Count; i++)
        {
            if (i == self) continue;
            var r = level.roads[i];
            var a = LevelMath.Ground(r.from);
            var b = LevelMath.Ground(r.to);
            var d = b - a;
            float t = Math.Clamp(Vector3.Dot(end - a, d) / d.LengthSquared(), 0, 1);
            var nearest = a + d * t;
            if (Vector3.Distance(nearest, end) > r.width / 2 + 1f) continue;
            trim = MathF.Max(trim, r.width / 2 - Vector3.Dot(end - nearest, inward) + 0.3f);
        }
        return trim;
    }
}
