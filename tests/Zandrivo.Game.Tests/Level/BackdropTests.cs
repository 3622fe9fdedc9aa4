/*
 * Builds the backdrop of each level in the default folder under a fresh root and measures where
 * its clusters stand. They must carry no colliders and cast no shadows, and must keep clear of the
 * level's ground and of its water. Distances are taken on the flat, X against Z, so height plays
 * no part.
 */
using System.Numerics;
using Zandrivo.Game.Level;
using Zandrivo.Game.Level.Building;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Game.Tests.Level;

public class BackdropTests : FreshGame
{
    [Fact]
    public void Every_level_has_a_horizon_of_its_place_outside_its_ground_and_off_the_water()
    {
        foreach (var level in LevelFileReader.ReadAll(LevelFileReader.DefaultFolder))
        {
            var root = Engine.Create($"Level {level.number}");
            BackdropBuilder.Build(new LevelBuildContext(Engine, level, root, PlaceLook.Of(level.place)));
            var backdrop = root.Children.Single(c => c.Name == "Backdrop");
            Assert.Empty(backdrop.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.True(backdrop.Children.Count >= 3, $"level {level.number}: only {backdrop.Children.Count} clusters on its horizon");
            // The first and last numbers are read as X and Z, which works whether the array holds
            // two numbers or three.
            var ground = new Vector2(level.ground.at[0], level.ground.at[^1]);
            var half = new Vector2(level.ground.size[0], level.ground.size[^1]) / 2;
            foreach (var cluster in backdrop.Children)
            {
                var p = new Vector2(cluster.Transform.Position.X, cluster.Transform.Position.Z);
                var mesh = cluster.GetComponent<MeshRenderer>()!;
                Assert.StartsWith("backdrop.", mesh.Mesh);
                Assert.False(mesh.CastShadows);
                // its nearest part (half its depth and a little) stays clear of the level's ground
                var off = Vector2.Abs(p - ground) - half;
                // Inside the ground both parts of off are negative; being clear along one axis is
                // enough. With a half size of 100, a centre 160 away gives 60 and passes, while
                // 140 gives 40 and fails.
                Assert.True(MathF.Max(off.X, off.Y) > 50f, $"level {level.number}: {mesh.Mesh} at {p} stands on the level's ground");
                foreach (var w in level.failZones.Where(f => f.kind == FailKind.Water))
                {
                    var d = Vector2.Abs(p - new Vector2(w.at[0], w.at[^1])) - new Vector2(w.size[0], w.size[^1]) / 2;
                    Assert.True(MathF.Max(d.X, d.Y) > 40f, $"level {level.number}: {mesh.Mesh} at {p} stands in the water");
                }
            }
        }
    }
}
