/*
 * Paints RGBA8 textures in memory from an id. Build picks a painter for the id; the painter makes
 * its own byte array, walks it row by row, works out a colour as floats around 0 to 1 and stores
 * it through Put, while Solid writes its bytes directly. Variation comes from Hash, either per
 * pixel or block, or blended by Noise and layered by Fbm. Nothing is random and no state is kept,
 * so an id gives the same picture on repeated calls, in whatever order they come.
 */
using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Desktop.Art;

/// <summary>Textures painted by code at start: ground surfaces, road markings, kerb stripes and building windows (RGBA8, top row first).</summary>
internal static class TextureArt
{
    /// <summary>Internal ids the renderer picks for meshes that carry their own markings.</summary>
    public const string RoadMarkings = "~road";
    public const string KerbStripes = "~kerb";
    public const string Windows = "~windows";
    public const string Soft = "~soft";

    /// <summary>
    /// A new private id has to go both here and in Build's switch: listed only here it would be
    /// painted as the magenta fallback, and handled only there it would be missed by callers that
    /// enumerate the ids.
    /// </summary>
    public static IEnumerable<string> Ids => TextureIds.All.Concat([RoadMarkings, KerbStripes, Windows, Soft]);

    /// <summary>
    /// An id that matches no arm does not throw: it gives a 4 by 4 opaque magenta square, easy to
    /// spot on screen. The array is new on each call, so the caller may keep or change it.
    /// </summary>
    public static (int W, int H, byte[] Pixels) Build(string id) => id switch
    {
        TextureIds.Asphalt => Asphalt(256, 256, markings: false),
        RoadMarkings => Asphalt(256, 512, markings: true),
        TextureIds.Grass => Grass(),
        TextureIds.Pavement => Pavement(),
        TextureIds.Concrete => Concrete(),
        TextureIds.LanePaint => LanePaint(),
        TextureIds.Checker => Checker(),
        TextureIds.Water => Water(),
        TextureIds.Chevrons => Chevron(),
        TextureIds.Rock => Rock(),
        TextureIds.Foam => Foam(),
        TextureIds.Sand => SandGrains(),
        KerbStripes => Kerb(),
        Windows => WindowCell(),
        Soft => SoftDot(),
        _ => Solid(4, 4, 255, 0, 255),
    };

    // ---- noise ----

    private static float Hash(int x, int y, int seed)
    {
        // The products are meant to wrap round: 6 * 374761393 already exceeds an int. The block
        // keeps that working, and the cast of a negative sum to uint too, even in a build that
        // checks overflow.
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            // Keeps 24 bits, which a float holds exactly, so the result runs from 0 to 1 with both
            // ends possible.
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Value noise that tiles over a period of <paramref name="period"/> cells.</summary>
    private static float Noise(float x, float y, int period, int seed)
    {
        // Floor comes before the cast because a cast alone rounds towards zero: -0.3 must fall in
        // cell -1, not 0, for the fraction to stay within 0 to 1.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Eases the fraction so the slope is zero at cell borders, which hides the grid: 0.25
        // becomes 0.0625 * 2.5 = 0.156.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // The remainder of a negative number is negative in C#, hence the second step: with a
        // period of 8, -1 wraps to 7 and 8 to 0. The period must be above zero.
        int W(int v) => ((v % period) + period) % period;
        float a = Hash(W(x0), W(y0), seed), b = Hash(W(x0 + 1), W(y0), seed);
        float c = Hash(W(x0), W(y0 + 1), seed), d = Hash(W(x0 + 1), W(y0 + 1), seed);
        // Bilinear blend of the four corners: with fx = fy = 1 the terms cancel down to d, with
        // both at 0 only a is left.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// Layers octaves of Noise, each twice as fine and half as strong as the last. The scale and
    /// the wrap period double together, so the sum repeats whenever u or v grows by 1; callers may
    /// scale u or v by whole numbers and still tile. At least one octave is needed, or the final
    /// division is 0 / 0.
    /// </summary>
    private static float Fbm(float u, float v, int basePeriod, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        int period = basePeriod;
        for (int o = 0; o < octaves; o++)
        {
            // The seed moves on with the octave, so the layers do not repeat one another's lattice
            // values.
            sum += Noise(u * period, v * period, period, seed + o * 17) * amp;
            norm += amp;
            amp *= 0.5f;
            period *= 2;
        }
        // Dividing by the summed weights brings the result back to 0 to 1: four octaves weigh 0.5
        // + 0.25 + 0.125 + 0.0625 = 0.9375.
        return sum / norm;
    }

    /// <summary>
    /// Stores one pixel from 0 to 1 channels. Values outside are clamped first, so painters may
    /// overshoot, and fractions are cut off, not rounded: 0.5 gives 127. An x at or past w would
    /// land in the next row without an error.
    /// </summary>
    private static void Put(byte[] px, int w, int x, int y, float r, float g, float b, float a = 1)
    {
        int i = (y * w + x) * 4;
        px[i] = (byte)Math.Clamp(r * 255f, 0, 255);
        px[i + 1] = (byte)Math.Clamp(g * 255f, 0, 255);
        px[i + 2] = (byte)Math.Clamp(b * 255f, 0, 255);
        px[i + 3] = (byte)Math.Clamp(a * 255f, 0, 255);
    }

    // ---- textures ----

    private static (int, int, byte[]) Asphalt(int w, int h, bool markings)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                // Scaling v by h / w keeps the noise cells square: at 256 by 512 v runs to 2, two
                // whole repeats, so the top and bottom still meet.
                float n = Fbm(u, v * h / w, 8, 4, 3);
                float grain = Hash(x, y, 9);
                float g = 0.26f + (n - 0.5f) * 0.12f + (grain - 0.5f) * 0.08f;
                if (grain > 0.985f) g += 0.12f; // bright chips of stone
                float r = g, gg = g, b = g * 1.04f;
                if (markings)
                {
                    // solid edge lines and a dashed centre line (3 m paint, 3 m gap over the 6 m the texture covers)
                    bool edge = u is > 0.03f and < 0.05f or > 0.95f and < 0.97f;
                    // At 256 pixels wide the edge lines cover columns 8 to 12 and 244 to 248 and
                    // this line columns 126 to 130. Painting only the upper half of the rows makes
                    // the dash and its gap when the texture repeats.
                    bool centre = u is > 0.492f and < 0.508f && v < 0.5f;
                    if (edge || centre)
                    {
                        float wear = Fbm(u * 3, v * 3, 16, 2, 21);
                        float paint = wear > 0.3f ? 0.9f : 0.6f;
                        r = gg = paint; b = paint * 0.97f;
                    }
                    // a darker, worn strip where wheels run
                    float track = MathF.Min(MathF.Abs(u - 0.27f), MathF.Abs(u - 0.73f));
                    if (!edge && !centre && track < 0.06f) { r *= 0.93f; gg *= 0.93f; b *= 0.93f; }
                    // the gutter along each kerb: grime darkening into the joint, then a dusty, little-driven band
                    float side = MathF.Min(u, 1 - u);
                    float grime = Math.Clamp(1 - side / 0.045f, 0, 1);
                    float dust = side is > 0.05f and < 0.14f ? (Fbm(u * 4, v * 4, 8, 3, 27) - 0.35f) * 0.14f : 0f;
                    // Applied after the paint, so the edge lines get dirty too: at side 0.03 grime
                    // is 0.33 and k about 0.95. Dust can only brighten, as its negative values are
                    // dropped.
                    float k = (1 - 0.45f * grime * grime) * (1 + MathF.Max(dust, 0));
                    // The outermost columns (0, 1 and 255 at this width) form the dark joint
                    // itself: at column 0 k is 0.55 * 0.6 = 0.33.
                    if (side < 0.004f) k *= 0.6f;
                    r *= k; gg *= k; b *= k * 0.98f;
                }
                Put(px, w, x, y, r, gg, b);
            }
        return (w, h, px);
    }

    private static (int, int, byte[]) Grass()
    {
        const int w = 256, h = 256;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                float n = Fbm(u, v, 4, 5, 11);
                float blade = Hash(x, y, 5);
                // broad patches: lush and dark in one place, dry and yellowing in another, darker tufts between
                float patch = Fbm(u, v, 2, 3, 23);
                // Zero up to a patch value of 0.55 and full from 0.8, so most of the change
                // happens in a narrow band between lush and dry.
                float dry = Math.Clamp((patch - 0.55f) * 4f, 0, 1);
                float tuft = Math.Clamp((Fbm(u, v, 16, 2, 31) - 0.62f) * 5f, 0, 1);
                // Two whole waves over the height, so the stripes join up at the tile's edge.
                float stripe = 1 + MathF.Sin(v * MathF.Tau * 2) * 0.03f; // mowing stripes, soft
                float g = (0.42f + (n - 0.5f) * 0.22f + (blade - 0.5f) * 0.12f - tuft * 0.07f) * stripe;
                // Red and blue are taken from green before the next line dims it; the other way
                // round, dry grass would darken as a whole instead of shifting towards yellow.
                float r = g * (0.5f + dry * 0.28f), b = g * (0.3f - dry * 0.06f);
                g *= 1 - dry * 0.08f;
                // now and then a clover leaf or a daisy
                float speck = Hash(x / 3, y / 3, 41);
                // The highest threshold is tested first, or the yellow case would swallow the
                // white one. Integer division gives a 3 by 3 block one hash, so a speck is larger
                // than a pixel.
                if (speck > 0.9975f) { r = 0.95f; g = 0.95f; b = 0.9f; }
                else if (speck > 0.995f) { r = 0.93f; g = 0.8f; b = 0.25f; }
                else if (speck < 0.012f) { r *= 0.8f; g *= 1.12f; b *= 0.8f; }
                Put(px, w, x, y, r, g, b);
            }
        return (w, h, px);
    }

    private static (int, int, byte[]) Pavement()
    {
        const int w = 256, h = 256;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int tx = x % 64, ty = y % 64;
                // Joints lie only on the left and top of a 64 pixel slab; its other two sides are
                // closed by the next slab, or by the next repeat of the tile.
                bool joint = tx < 2 || ty < 2;
                float n = Fbm(x / (float)w, y / (float)h, 8, 3, 31);
                float tone = 0.62f + (Hash(x / 64, y / 64, 4) - 0.5f) * 0.08f + (n - 0.5f) * 0.1f;
                if (joint) tone = 0.4f;
                Put(px, w, x, y, tone, tone * 0.98f, tone * 0.94f);
            }
        return (w, h, px);
    }

    private static (int, int, byte[]) Concrete()
    {
        const int w = 256, h = 256;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float n = Fbm(x / (float)w, y / (float)h, 4, 5, 41);
                float tone = 0.58f + (n - 0.5f) * 0.16f + (Hash(x, y, 2) - 0.5f) * 0.04f;
                if (x < 2 || y < 2) tone *= 0.75f; // slab joints
                Put(px, w, x, y, tone, tone, tone * 0.97f);
            }
        return (w, h, px);
    }

    /// <summary>
    /// A rock face of chiselled plates: broken into flat-toned slabs, wider than high as strata split, each lit a
    /// little brighter towards its upper edge like a facet turned to the sky, with dark cracks between them, deeper
    /// seams between the layers and moss on a few ledges. Crisp edges, so it reads as rock and not as a blur.
    /// </summary>
    private static (int, int, byte[]) Rock()
    {
        // The plates' grid has whole numbers of cells each way, which the wrapping of neighbour
        // cells below depends on.
        const int w = 256, h = 256, across = 3, down = 7;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // the cracks wander a little instead of running dead straight
                float gx = (x / (float)w + (Fbm(x / (float)w, y / (float)h, 6, 2, 51) - 0.5f) * 0.05f) * across;
                float gy = (y / (float)h + (Fbm(x / (float)w, y / (float)h, 6, 2, 53) - 0.5f) * 0.05f) * down;
                int ix = (int)gx, iy = (int)gy;
                float d1 = float.MaxValue, d2 = float.MaxValue;
                int best = 0;
                var toBest = Vector2.Zero;
                for (int oy = -1; oy <= 1; oy++)
                    for (int ox = -1; ox <= 1; ox++)
                    {
                        // cells wrap round the tile, so the face repeats without a seam
                        int cx = ix + ox, cy = iy + oy;
                        int wx = ((cx % across) + across) % across, wy = ((cy % down) + down) % down;
                        // The hash takes the wrapped cell so both sides of the tile agree, while
                        // the position uses the unwrapped one so distances stay right across the
                        // border. Points keep 0.15 of a cell away from its sides, so plates do not
                        // get too thin.
                        var point = new Vector2(cx + 0.15f + 0.7f * Hash(wx, wy, 31), cy + 0.15f + 0.7f * Hash(wx, wy, 37));
                        var d = new Vector2(gx, gy) - point;
                        float dist = new Vector2(d.X * 0.5f, d.Y).Length(); // plates wider than high, as strata split
                        if (dist < d1) { d2 = d1; d1 = dist; best = wy * across + wx; toBest = d; }
                        else if (dist < d2) d2 = dist;
                    }
                // The gap between the nearest and second nearest point is zero on the line between
                // two plates and grows inwards, which is what places the cracks.
                float edge = d2 - d1;
                float tone = 0.46f + 0.2f * Hash(best, 5, 41);
                // the plate's upper side catches the light, its lower side falls into shade (v runs down the face)
                tone += Math.Clamp(-toBest.Y * 0.22f + toBest.X * 0.06f, -0.09f, 0.09f);
                tone += (Fbm(x / (float)w, y / (float)h, 16, 2, 43) - 0.5f) * 0.06f; // a little grain, no blur
                if (edge < 0.06f) tone *= 0.45f + edge * 8f;           // cracks between plates
                // Seams fall where gy is near 0, 3 and 6; gy carries the wander, so they wave
                // along with the cracks.
                if (gy % 3f < 0.08f) tone *= 0.7f;                     // seams between the layers
                // About one plate in seven qualifies, and only its part more than 0.1 of a cell
                // above the plate's point, as v grows downwards.
                float moss = Hash(best, 9, 47) > 0.86f && toBest.Y < -0.1f ? 1f : 0f;
                float r = tone * 1.02f, g = tone * 0.98f, b = tone * 0.92f;
                r += (0.3f - r) * moss * 0.6f;
                g += (0.42f - g) * moss * 0.6f;
                b += (0.2f - b) * moss * 0.6f;
                Put(px, w, x, y, r, g, b);
            }
        return (w, h, px);
    }

    private static (int, int, byte[]) LanePaint()
    {
        const int w = 64, h = 64;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float wear = Fbm(x / (float)w, y / (float)h, 8, 3, 61);
                float t = 0.88f + (wear - 0.5f) * 0.2f;
                Put(px, w, x, y, t, t, t * 0.97f);
            }
        return (w, h, px);
    }

    private static (int, int, byte[]) Checker()
    {
        const int w = 64, h = 64;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Squares of 16 pixels make four each way; an even count is needed for the pattern
                // to carry on across a repeat.
                bool dark = ((x / 16) + (y / 16)) % 2 == 0;
                float t = dark ? 0.08f : 0.95f;
                Put(px, w, x, y, t, t, t);
            }
        return (w, h, px);
    }

    private static (int, int, byte[]) Water()
    {
        const int w = 256, h = 256;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float n = Fbm(x / (float)w, y / (float)h, 4, 5, 71);
                // The noise shifts the phase and so bends the bands, while six whole waves over
                // the height keep the tile seamless.
                float ripple = 0.5f + 0.5f * MathF.Sin((y / (float)h + n * 0.6f) * MathF.Tau * 6);
                Put(px, w, x, y, 0.1f + ripple * 0.05f, 0.32f + n * 0.12f, 0.48f + ripple * 0.1f);
            }
        return (w, h, px);
    }

    private static (int, int, byte[]) Chevron()
    {
        const int w = 128, h = 128;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // a "V" lying on its side, tip towards +x, with soft edges
                float v = MathF.Abs(y / (float)h - 0.5f) * 2f;
                float u = x / (float)w;
                // Distance from the stroke's middle line, which sits at u = 0.62 in the centre row
                // and falls back to 0.24 at the top and bottom.
                float d = MathF.Abs(u - (0.62f - v * 0.38f));
                float a = Math.Clamp((0.14f - d) / 0.03f, 0f, 1f) * (v < 0.86f ? 1f : 0f);
                // Clear pixels are white as well, so filtering between them and the stroke brings
                // in no dark fringe.
                Put(px, w, x, y, 1f, 1f, 1f, a);
            }
        return (w, h, px);
    }

    /// <summary>Foam for a strip laid across a shore: the shore runs down the middle (u = 0.5), both outer edges are clear.</summary>
    private static (int, int, byte[]) Foam()
    {
        const int w = 64, h = 256;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The half pixel centres u, so columns 0 and 63 lie equally far from the shore and
                // the two sides mirror each other.
                float u = (x + 0.5f) / w, v = y / (float)h;
                float d = MathF.Abs(u - 0.5f) * 2;
                // a dense line at the shore, then broken streaks that thin out towards open water
                float lace = Fbm(d, v * 4, 8, 4, 83);
                float shore = MathF.Exp(-d * 7f);
                float band = 0.5f + 0.5f * MathF.Sin((d * 3.2f + lace * 0.9f) * MathF.Tau);
                float a = Math.Clamp(shore * 1.3f + band * (1 - d) * (lace - 0.3f) * 1.8f, 0, 1);
                // Fades the last fifth towards either outer edge, whatever the streaks above gave.
                a *= Math.Clamp((1 - d) * 5f, 0, 1);
                float t = 0.92f + lace * 0.08f;
                Put(px, w, x, y, t, t, t * 0.98f, a);
            }
        return (w, h, px);
    }

    private static (int, int, byte[]) SandGrains()
    {
        const int w = 128, h = 128;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                float n = Fbm(u, v, 4, 4, 87);
                float ripple = MathF.Sin((v * 7f + n * 1.3f) * MathF.Tau) * 0.03f;
                float grain = (Hash(x, y, 89) - 0.5f) * 0.08f;
                // Can reach 0.9 + 0.07 + 0.03 + 0.04 = 1.04; Put clamps the excess.
                float t = 0.9f + (n - 0.5f) * 0.14f + ripple + grain;
                if (Hash(x / 2, y / 2, 91) > 0.993f) t *= 0.7f; // a pebble
                Put(px, w, x, y, t, t * 0.97f, t * 0.92f);
            }
        return (w, h, px);
    }

    private static (int, int, byte[]) Kerb()
    {
        const int w = 64, h = 8;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float n = (Hash(x, y, 8) - 0.5f) * 0.05f;
                // One red and one white block make up a repeat, and the same grain goes to the
                // three channels so it changes brightness more than hue.
                if (x < w / 2) Put(px, w, x, y, 0.8f + n, 0.12f + n, 0.1f + n);
                else Put(px, w, x, y, 0.93f + n, 0.93f + n, 0.9f + n);
            }
        return (w, h, px);
    }

    /// <summary>One storey-high, one window-wide cell of a facade: wall, a framed pane with a sky reflection and a sill.</summary>
    private static (int, int, byte[]) WindowCell()
    {
        const int w = 128, h = 128;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                float n = (Hash(x, y, 13) - 0.5f) * 0.03f;
                float r = 0.92f + n, g = 0.9f + n, b = 0.86f + n;                 // wall (tinted by the colour)
                bool frame = u is > 0.16f and < 0.84f && v is > 0.2f and < 0.8f;
                bool pane = u is > 0.19f and < 0.81f && v is > 0.23f and < 0.77f;
                bool mullion = MathF.Abs(u - 0.5f) < 0.012f;
                // Later layers overwrite earlier ones: wall, frame, pane, then sill. The mullion
                // has no colour of its own; the pane skips those columns and leaves the frame's
                // grey showing.
                if (frame) { r = g = b = 0.3f; }
                if (pane && !mullion)
                {
                    // Runs from 1 at the pane's top to 0 at its foot, 0.54 being the pane's height
                    // (0.77 - 0.23). Moving the pane means changing this too.
                    float sky = 1 - (v - 0.23f) / 0.54f;
                    float streak = MathF.Abs((u - 0.19f) - (v - 0.23f) * 0.6f - 0.15f) < 0.06f ? 0.12f : 0f;
                    r = 0.18f + sky * 0.18f + streak;
                    g = 0.28f + sky * 0.22f + streak;
                    b = 0.38f + sky * 0.26f + streak;
                }
                if (v is > 0.8f and < 0.84f && u is > 0.13f and < 0.87f) { r = g = b = 0.7f; } // sill
                Put(px, w, x, y, r, g, b);
            }
        return (w, h, px);
    }

    private static (int, int, byte[]) SoftDot()
    {
        const int w = 64, h = 64;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f) / w * 2 - 1, dy = (y + 0.5f) / h * 2 - 1;
                // Reaches zero on the circle touching the tile's sides; the corners lie further
                // out and are clamped to clear.
                float a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                Put(px, w, x, y, 1, 1, 1, a * a * (3 - 2 * a));
            }
        return (w, h, px);
    }

    private static (int, int, byte[]) Solid(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return (w, h, px);
    }
}
