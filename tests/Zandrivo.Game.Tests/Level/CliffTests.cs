/*
 * Builds the cliffs of the levels that have a drop and probes the ground plan on both sides of
 * each face. One side must lie in a fail zone and the other on land, so a face at the outer rim of
 * the ground, with nothing behind it, fails the test.
 */
using System.Numerics;
using Zandrivo.Game.Level;
using Zandrivo.Game.Level.Building;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Physics;

namespace Zandrivo.Game.Tests.Level;

public class CliffTests : FreshGame
{
    [Fact]
    public void Every_drop_shows_faces_only_where_land_stands_behind_its_edge()
    {
        int faces = 0;
        foreach (var level in LevelFileReader.ReadAll(LevelFileReader.DefaultFolder).Where(l => l.failZones.Any(f => f.kind == FailKind.Drop)))
        {
            var root = Engine.Create($"Level {level.number}");
            CliffBuilder.Build(new LevelBuildContext(Engine, level, root, PlaceLook.Of(level.place)));
            var cliffs = root.Children.Single(c => c.Name == "Cliffs");
            Assert.Empty(cliffs.GetComponentsInChildren<Collider>(includeInactive: true));
            var g = level.ground;
            // Both tests compare the distance from the centre with half the size, strictly, so a
            // point exactly on an edge counts as outside.
            bool InZone(Vector2 p) => level.failZones.Any(f => MathF.Abs(p.X - f.at[0]) < f.size[0] / 2 && MathF.Abs(p.Y - f.at[^1]) < f.size[^1] / 2);
            bool OnGround(Vector2 p) => MathF.Abs(p.X - g.at[0]) < g.size[0] / 2 && MathF.Abs(p.Y - g.at[^1]) < g.size[^1] / 2;
            foreach (var face in cliffs.Children)
            {
                faces++;
                var pose = face.Transform;
                var p = new Vector2(pose.Position.X, pose.Position.Z);
                // across the face (its local Z): the drop on one side, land on the other
                var n = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
                // A face stands on the edge itself, where neither test is reliable, so the points
                // probed lie 0.6 to either side of it.
                var a = p + new Vector2(n.X, n.Z) * 0.6f;
                var b = p - new Vector2(n.X, n.Z) * 0.6f;
                // The face may be turned either way round: whichever point is in a zone becomes
                // the one ahead. If neither is, the first assertion below fails.
                var (ahead, behind) = InZone(a) ? (a, b) : (b, a);
                Assert.True(InZone(ahead), $"level {level.number}: {face.Name} at {p} does not face into a drop");
                Assert.True(OnGround(behind) && !InZone(behind), $"level {level.number}: {face.Name} at {p} has no land behind it");
                Assert.True(pose.Position.Y < 0, $"level {level.number}: {face.Name} stands above the ground");
            }
        }
        // Without this the test would pass when no level has a drop or the builder makes no faces.
        Assert.True(faces > 0);
    }
}
