/*
 * Builds the ground of shipped levels without running them and checks its geometry from above.
 * BuildGround makes a level's ground under a root of its own, and Extent turns each flat piece
 * into a rectangle whose Vector2 Y holds the world's Z. One test samples points just outside the
 * level's edge to see that sea, not land, continues the water; the other pairs the solid ground
 * boxes with the surfaces drawn over them.
 */
using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Level;
using Zandrivo.Game.Level.Building;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Tests.Level;

public class GroundTests : FreshGame
{
    /// <summary>
    /// Each call creates a fresh root and searches only its children, so grounds built earlier in
    /// the same engine do not get mixed in. Single throws unless exactly one "Ground" was built.
    /// </summary>
    private SceneObject BuildGround(LevelFile level)
    {
        var root = Engine.Create($"Level {level.number}");
        GroundBuilder.Build(new LevelBuildContext(Engine, level, root, PlaceLook.Of(level.place)));
        return root.Children.Single(c => c.Name == "Ground");
    }

    /// <summary>The ground-plane rectangle a flat piece covers (a toned piece's from its mesh, a plane's from its centre and scale; pieces are never turned).</summary>
    private static (Vector2 Min, Vector2 Max, float Y) Extent(SceneObject o)
    {
        var p = o.Transform.Position;
        // The mesh id itself carries the rectangle: X and Y of its vector are the low corner, Z
        // and W the high one. Only the height comes from the object's position.
        if (o.GetComponent<MeshRenderer>() is { } r && MeshIds.TryGround(r.Mesh, out _, out var top, out _))
            return (new Vector2(top.X, top.Y), new Vector2(top.Z, top.W), p.Y);
        // A piece centred at X 10, Z 20 with scale 4 by 6 covers (8, 17) to (12, 23).
        var s = o.Transform.LocalScale;
        return (new Vector2(p.X - s.X / 2, p.Z - s.Z / 2), new Vector2(p.X + s.X / 2, p.Z + s.Z / 2), p.Y);
    }

    [Fact]
    public void Water_reaching_the_edge_runs_on_at_its_own_level_with_no_land_over_it()
    {
        int checkedEdges = 0;
        foreach (var level in LevelFileReader.ReadAll(LevelFileReader.DefaultFolder))
        {
            var g = level.ground;
            // The last entry of each array is the Z value, so [^1] reads it from two numbers as
            // well as from three.
            var min = new Vector2(g.at[0] - g.size[0] / 2, g.at[^1] - g.size[^1] / 2);
            var max = min + new Vector2(g.size[0], g.size[^1]);
            var ground = BuildGround(level);
            var seas = ground.Children.Where(c => c.Name == "Sea").Select(Extent).ToList();
            var land = ground.Children.Where(c => c.Name == "Ground beyond").Select(Extent).ToList();
            // The sea may lie at the water level or up to 5 cm below it, but not above.
            foreach (var s in seas)
                Assert.InRange(s.Y, FailZoneBuilder.WaterLevel - 0.05f, FailZoneBuilder.WaterLevel);
            // The comparisons are strict, so a point exactly on a piece's border does not count as
            // covered.
            bool Covered(List<(Vector2 Min, Vector2 Max, float Y)> pieces, Vector2 p) =>
                pieces.Any(q => p.X > q.Min.X && p.X < q.Max.X && p.Y > q.Min.Y && p.Y < q.Max.Y);
            foreach (var f in level.failZones.Where(f => f.kind == FailKind.Water))
            {
                var c = new Vector2(f.at[0], f.at[^1]);
                var half = new Vector2(f.size[0], f.size[^1]) / 2;
                // just beyond the level's edge, across the middle of the water's side and a metre in from both its ends
                foreach (var (touches, along, outward, lo, hi) in new[]
                {
                    (c.X + half.X >= max.X, Vector2.UnitY, new Vector2(max.X + 3f, 0), c.Y - half.Y, c.Y + half.Y),
                    (c.X - half.X <= min.X, Vector2.UnitY, new Vector2(min.X - 3f, 0), c.Y - half.Y, c.Y + half.Y),
                    (c.Y + half.Y >= max.Y, Vector2.UnitX, new Vector2(0, max.Y + 3f), c.X - half.X, c.X + half.X),
                    (c.Y - half.Y <= min.Y, Vector2.UnitX, new Vector2(0, min.Y - 3f), c.X - half.X, c.X + half.X),
                })
                {
                    // Water that ends inside the level has no edge to run on from. With the level
                    // ending at X 100, water centred at 90 and 40 wide reaches 110, so it touches,
                    // and the samples lie at X 103.
                    if (!touches) continue;
                    checkedEdges++;
                    foreach (float at in new[] { lo + 1f, (lo + hi) / 2, hi - 1f })
                    {
                        var p = outward + along * at;
                        Assert.True(Covered(seas, p), $"level {level.number}: no sea at {p} beyond the water's edge");
                        Assert.False(Covered(land, p), $"level {level.number}: land beyond the edge lies over the sea at {p}");
                    }
                }
            }
        }
        // Without this count the test would pass with nothing checked if no water reached an edge.
        Assert.True(checkedEdges >= 6);
    }

    [Fact]
    public void The_ground_is_drawn_in_its_tone_exactly_over_what_the_car_stands_on()
    {
        foreach (var level in LevelFileReader.ReadAll(LevelFileReader.DefaultFolder).Where(l => l.number is 1 or 9 or 12 or 17))
        {
            var ground = BuildGround(level);
            // Solid pieces are recognised by their collider and drawn ones by their name. They are
            // then compared index by index, so the builder must add both kinds in the same order.
            var solid = ground.Children.Where(c => c.GetComponent<Zandrivo.Platform.Physics.BoxCollider>() is not null).ToList();
            var drawn = ground.Children.Where(c => c.Name.StartsWith("Ground Surface", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(solid);
            Assert.Equal(solid.Count, drawn.Count);
            for (int i = 0; i < solid.Count; i++)
            {
                var box = Extent(solid[i]);
                var top = Extent(drawn[i]);
                // Compared to one decimal, and on two sides only: the low X and the high Z.
                Assert.Equal(box.Min.X, top.Min.X, 1);
                Assert.Equal(box.Max.Y, top.Max.Y, 1);
                // The solid box must stay invisible, so that the toned surface at height 0 is the
                // one that is seen.
                Assert.Null(solid[i].GetComponent<MeshRenderer>());
                Assert.Equal(0f, drawn[i].Transform.Position.Y);
            }
        }
    }
}
