/*
 * Checks the buffer MipChain.Build returns: all levels packed one after another at four bytes a
 * pixel, each side halved but never below 1, so 64x8 runs on through 8x1 and 4x1 to 1x1 in seven
 * levels.
 */
using Zandrivo.Desktop.Rendering;

namespace Zandrivo.Desktop.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(256, 256, 9)]
    [InlineData(256, 512, 10)]
    [InlineData(64, 8, 7)]
    [InlineData(1, 1, 1)]
    public void Every_level_down_to_one_pixel_follows_the_full_picture(int w, int h, int levels)
    {
        var (pixels, count) = MipChain.Build(w, h, new byte[w * h * 4]);
        Assert.Equal(levels, count);
        int total = 0;
        for (int i = 0, lw = w, lh = h; i < count; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) total += lw * lh * 4;
        Assert.Equal(total, pixels.Length);
    }

    [Fact]
    public void Each_smaller_pixel_is_the_rounded_average_of_the_four_above_it()
    {
        // 4x2: a left square of (10, 20, 30, 255) / (11, 21, 31, 255) and a right one of black and white
        byte[] px =
        [
            10, 20, 30, 255,  11, 21, 31, 255,  0, 0, 0, 255,  255, 255, 255, 255,
            10, 20, 30, 255,  11, 21, 31, 255,  0, 0, 0, 255,  255, 255, 255, 255,
        ];
        var (all, count) = MipChain.Build(4, 2, px);
        Assert.Equal(3, count);
        Assert.Equal(px, all[..32]);
        Assert.Equal(new byte[] { 11, 21, 31, 255, 128, 128, 128, 255 }, all[32..40]); // 2x1 (10.5 rounds up)
        // Averaged from the rounded 2x1 level, not from the full picture: (11 + 128) / 2 = 69.5
        // gives 70, while the unrounded 10.5 and 127.5 would give 69.
        Assert.Equal(new byte[] { 70, 75, 80, 255 }, all[40..44]); // 1x1
    }
}
