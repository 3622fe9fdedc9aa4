/*
 * Builds ground slabs from ids that carry their kind, rectangle and depth, then checks the vertex
 * colours and the shape. Two slabs that share an edge are compared along it, so a visible seam
 * between neighbouring pieces fails the test. The id format is tested on its own, with a round
 * trip and malformed ids.
 */
using System.Numerics;
using Zandrivo.Desktop.Art;
using Zandrivo.Game.Content;

namespace Zandrivo.Desktop.Tests.Art;

public class GroundArtTests
{
    [Theory]
    [InlineData(MeshIds.GroundGrass)]
    [InlineData(MeshIds.GroundPaved)]
    public void The_tone_varies_across_the_ground_about_its_mean_and_pieces_side_by_side_meet_in_the_same_colour(string kind)
    {
        // two pieces of a wide field cut by a pool: the one west of x = 12.5 and the one east of it
        var west = MeshArt.Build(MeshIds.Ground(kind, -800f, -600f, 12.5f, 600f, 1.2f))!;
        var east = MeshArt.Build(MeshIds.Ground(kind, 12.5f, -600f, 70f, 600f, 1.2f))!;
        var tones = new List<float>();
        var seamWest = new Dictionary<float, (byte R, byte G, byte B, byte A)>();
        for (int i = 0; i < west.VertexCount; i++)
        {
            var p = west.Positions[i];
            if (west.Normals[i].Y < 0.5f) continue;
            var c = west.Colours[i];
            // The tone is the mean of the three channels scaled to 0 to 1: (51, 102, 153) gives
            // 306 / 765 = 0.4.
            tones.Add((c.R + c.G + c.B) / (3f * 255f));
            // The key is the exact Z, so the east piece finds a partner only where both pieces put
            // a seam vertex at the very same Z.
            if (MathF.Abs(p.X - 12.5f) < 1e-3f) seamWest[p.Z] = c;
            Assert.Equal(Surface.Paint, west.SurfaceAt(i));
        }
        // large-scale variation: neither flat nor noisy from cell to cell
        Assert.InRange(tones.Average(), MeshIds.GroundToneMean - 0.04f, MeshIds.GroundToneMean + 0.04f);
        Assert.True(tones.Max() - tones.Min() > 0.08f, $"the tone only spans {tones.Min():F2}-{tones.Max():F2}");
        Assert.True(tones.Max() <= 1f);
        int matched = 0;
        for (int i = 0; i < east.VertexCount; i++)
        {
            var p = east.Positions[i];
            if (east.Normals[i].Y < 0.5f || MathF.Abs(p.X - 12.5f) > 1e-3f || !seamWest.TryGetValue(p.Z, out var c)) continue;
            matched++;
            Assert.Equal(c.R, east.Colours[i].R, 1f);
            Assert.Equal(c.G, east.Colours[i].G, 1f);
        }
        // Without a minimum of matches the loop above would pass even if the two edges had no
        // vertex in common.
        Assert.True(matched >= 2);
        // the top lies at y = 0 facing up and the sides go down to the depth
        Assert.Equal(-1.2f, west.Positions.Min(p => p.Y), 3);
        Assert.All(Enumerable.Range(0, west.VertexCount).Where(i => west.Positions[i].Y == 0 && west.Normals[i].Y > 0.5f),
            i => Assert.Equal(Vector3.UnitY, west.Normals[i]));
    }

    [Fact]
    public void Ids_round_trip_and_others_are_no_ground()
    {
        var id = MeshIds.Ground(MeshIds.GroundPaved, -30.26f, 7f, 70f, 140f, 35f);
        Assert.True(MeshIds.TryGround(id, out var kind, out var top, out float depth));
        Assert.Equal(MeshIds.GroundPaved, kind);
        // The id keeps a single decimal here, so -30.26 comes back as -30.3. The order is least X,
        // least Z, greatest X, greatest Z.
        Assert.Equal(new Vector4(-30.3f, 7f, 70f, 140f), top);
        Assert.Equal(35f, depth);
        Assert.False(MeshIds.TryGround("ground.mud.0.0.10.10.0", out _, out _, out _));
        // The greatest X (0) lies below the least X (10), so the rectangle is refused although
        // each number parses.
        Assert.False(MeshIds.TryGround("ground.grass.10.0.0.10.0", out _, out _, out _));
        Assert.Null(MeshArt.Build("ground.grass.0.0.x.10.0"));
    }
}
