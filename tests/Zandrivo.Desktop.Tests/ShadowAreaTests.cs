/*
 * Checks where ShadowArea.Centre puts the square of ground that the shadow map covers. One test
 * glides the camera in tiny steps and requires the square to jump by whole texels; the other turns
 * the camera and requires the square to stay ahead of it. Both pass in the same light axes, Right
 * and Up, built from Sun.
 */
using System.Numerics;
using Zandrivo.Desktop.Rendering;

namespace Zandrivo.Desktop.Tests;

public class ShadowAreaTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.35f));
    private static readonly Vector3 Right = Vector3.Normalize(Vector3.Cross(Sun, Vector3.UnitY));
    /// <summary>
    /// Needs no normalising: Right and Sun are unit vectors at right angles, so their cross product
    /// has length 1.
    /// </summary>
    private static readonly Vector3 Up = Vector3.Cross(Right, Sun);

    [Fact]
    public void The_square_moves_in_whole_texels_so_shadow_edges_do_not_crawl_while_the_camera_glides()
    {
        const float size = 28f;
        const int texels = 2048;
        float texel = size / texels;
        var forward = Vector3.Normalize(new Vector3(0.3f, -0.25f, 1f));
        var first = ShadowArea.Centre(new Vector3(3.1f, 2.5f, -40f), forward, size, Right, Up, texels);
        for (int step = 1; step < 200; step++)
        {
            // One step moves 0.0371 along z, about 2.7 texels of 28 / 2048 = 0.0137, so a centre
            // that merely followed the camera would land between texels.
            var camera = new Vector3(3.1f + step * 0.0013f, 2.5f, -40f + step * 0.0371f);
            var centre = ShadowArea.Centre(camera, forward, size, Right, Up, texels);
            var moved = centre - first;
            // across the light's view the square only ever moves by whole texels
            foreach (float along in (ReadOnlySpan<float>)[Vector3.Dot(moved, Right) / texel, Vector3.Dot(moved, Up) / texel])
                Assert.True(MathF.Abs(along - MathF.Round(along)) < 0.02f, $"moved {along} texels at step {step}");
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.7f, -0.7f)]
    public void The_square_lies_ahead_of_the_camera_on_the_ground_whatever_its_heading(float x, float z)
    {
        const float size = 60f;
        var camera = new Vector3(10f, 4f, 20f);
        var forward = Vector3.Normalize(new Vector3(x, -0.3f, z));
        var centre = ShadowArea.Centre(camera, forward, size, Right, Up, 1024);
        var flat = Vector3.Normalize(forward with { Y = 0 });
        // Measured from the point on the ground below the camera, along its level heading, so
        // height and pitch do not count.
        float ahead = Vector3.Dot(centre - (camera with { Y = 0 }), flat);
        Assert.InRange(ahead, size * ShadowArea.Ahead - 0.1f, size * ShadowArea.Ahead + 0.1f);
        // the camera itself stays inside the square, with room behind it
        Assert.True(ahead < size / 2 - 5f);
    }
}
