/*
 * Paints the icon into a CPU-side image on a 64-unit grid scaled to the requested size, later
 * shapes covering earlier ones; the caller owns the returned image and has to unload it.
 */
using Raylib_cs;

namespace Zandrivo.Desktop.Hosting;

/// <summary>The window's icon, drawn at start: a road sign with a parking "P" over a winding road.</summary>
internal static class WindowIcon
{
    public static Image Make(int size)
    {
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        float s = size / 64f;
        // Truncates to whole pixels: at size 32, R(31) is 15.
        int R(float v) => (int)(v * s);
        Raylib.ImageDrawCircle(ref img, R(32), R(32), R(31), new Color(22, 94, 196, 255));
        Raylib.ImageDrawCircle(ref img, R(32), R(32), R(27), new Color(40, 130, 235, 255));
        // the road sweeping up from the bottom
        for (int y = R(36); y < R(60); y++)
        {
            // Runs from 0 towards 1 down the road, widening it; the sine carries it furthest right
            // at about t = 0.65.
            float t = (y - R(36)) / (float)R(24);
            int half = (int)(R(4) + t * R(10));
            int cx = (int)(R(32) + MathF.Sin(t * 2.4f) * R(6));
            Raylib.ImageDrawRectangle(ref img, cx - half, y, half * 2, 1, new Color(52, 56, 64, 255));
            // Dashes alternate in bands of R(3) rows; the minimum of 1 prevents a division by zero
            // below size 22.
            if ((y / Math.Max(1, R(3))) % 2 == 0) Raylib.ImageDrawRectangle(ref img, cx - Math.Max(1, R(0.8f)), y, Math.Max(1, R(1.6f)), 1, new Color(250, 214, 60, 255));
        }
        // the "P"
        var white = new Color(255, 255, 255, 255);
        Raylib.ImageDrawRectangle(ref img, R(22), R(10), R(7), R(26), white);
        Raylib.ImageDrawCircle(ref img, R(33), R(18), R(9), white);
        Raylib.ImageDrawRectangle(ref img, R(26), R(10), R(7), R(17), white);
        // Sign-blue shapes cut the hole out of the white bowl, so they have to come last.
        Raylib.ImageDrawCircle(ref img, R(33), R(18), R(4), new Color(40, 130, 235, 255));
        Raylib.ImageDrawRectangle(ref img, R(29), R(14), R(4), R(9), new Color(40, 130, 235, 255));
        return img;
    }
}
