/*
 * Builds the dressing of each level in the default folder and checks the flat distance of its
 * pieces from roads, bays and the line the car drives. The pieces must have no colliders, and the
 * places that received any are gathered across the levels and checked at the end.
 */
using System.Numerics;
using Zandrivo.Game.Level;
using Zandrivo.Game.Level.Building;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Physics;

namespace Zandrivo.Game.Tests.Level;

public class DressingTests : FreshGame
{
    /// <summary>
    /// Projects p onto the line through a and b and clamps the result to the ends. For p (5, 3) and
    /// a segment from (0, 0) to (10, 0), t is 0.5 and the distance 3. A segment of almost no length
    /// is treated as the point a, which avoids dividing by zero.
    /// </summary>
    private static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector2 Flat(float[] a) => new(a[0], a[^1]);

    [Fact]
    public void Dressing_of_every_level_stays_off_the_roads_and_the_driven_line_and_has_nothing_to_hit()
    {
        var placesDressed = new HashSet<LevelPlace>();
        foreach (var level in LevelFileReader.ReadAll(LevelFileReader.DefaultFolder))
        {
            var root = Engine.Create($"Level {level.number}");
            DressingBuilder.Build(new LevelBuildContext(Engine, level, root, PlaceLook.Of(level.place)));
            var dressing = root.Children.Single(c => c.Name == "Dressing");
            Assert.Empty(dressing.GetComponentsInChildren<Collider>(includeInactive: true));
            // A level may have no dressing, so a place counts once any of its levels has a piece.
            if (dressing.Children.Count > 0) placesDressed.Add(level.place);

            // The driven line runs from the start through the guide points in their order. Without
            // guide points it has no segments, and the check below is skipped.
            var line = new List<Vector2> { Flat(level.start.at) };
            line.AddRange(level.guide.Select(g => Flat(g.at)));
            foreach (var piece in dressing.Children)
            {
                var p = new Vector2(piece.Transform.Position.X, piece.Transform.Position.Z);
                // Distance is measured from the road's centre line: a road 8 wide needs more than
                // 4 + 1.5 = 5.5.
                foreach (var road in level.roads)
                    Assert.True(ToSegment(p, Flat(road.from), Flat(road.to)) > road.width / 2 + 1.5f,
                        $"level {level.number}: {piece.Name} at {p} stands on a road");
                for (int i = 0; i + 1 < line.Count; i++)
                    Assert.True(ToSegment(p, line[i], line[i + 1]) > 4f, $"level {level.number}: {piece.Name} at {p} stands on the driven line");
                // The shorter side of the bay sets the radius, so this is a circle round its
                // centre and not its full outline.
                foreach (var bay in level.bays)
                    Assert.True(Vector2.Distance(p, Flat(bay.at)) > MathF.Min(bay.width, bay.length) / 2 + 1f, $"level {level.number}: {piece.Name} at {p} stands in a bay");
            }
        }
        // every kind of place the levels use gets some
        Assert.Superset(new HashSet<LevelPlace> { LevelPlace.Town, LevelPlace.Park, LevelPlace.Industrial, LevelPlace.Harbour, LevelPlace.Mountain, LevelPlace.Desert }, placesDressed);
    }
}
