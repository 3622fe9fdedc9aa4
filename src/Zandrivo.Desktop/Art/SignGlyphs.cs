using System.Numerics;

namespace Zandrivo.Desktop.Art;

/// <summary>
/// Capital letters as straight strokes in a unit cell (x across, y up; a stroke runs between two points), bold enough
/// for shop boards read from a moving car. Letters not drawn here are left as a blank of a letter's width.
/// </summary>
internal static class SignGlyphs
{
    private static readonly Dictionary<char, (Vector2 A, Vector2 B)[]> Letters = new()
    {
        ['A'] = [S(0, 0, 0.5f, 1), S(0.5f, 1, 1, 0), S(0.22f, 0.36f, 0.78f, 0.36f)],
        ['E'] = [S(0, 0, 0, 1), S(0, 1, 1, 1), S(0, 0.5f, 0.8f, 0.5f), S(0, 0, 1, 0)],
        ['F'] = [S(0, 0, 0, 1), S(0, 1, 1, 1), S(0, 0.52f, 0.8f, 0.52f)],
        ['H'] = [S(0, 0, 0, 1), S(1, 0, 1, 1), S(0, 0.5f, 1, 0.5f)],
        ['K'] = [S(0, 0, 0, 1), S(1, 1, 0.05f, 0.42f), S(0.36f, 0.62f, 1, 0)],
        ['M'] = [S(0, 0, 0, 1), S(0, 1, 0.5f, 0.35f), S(0.5f, 0.35f, 1, 1), S(1, 1, 1, 0)],
        ['R'] =
        [
            S(0, 0, 0, 1), S(0, 1, 0.72f, 1), S(0.72f, 1, 1, 0.84f), S(1, 0.84f, 1, 0.66f), S(1, 0.66f, 0.72f, 0.5f),
            S(0, 0.5f, 0.72f, 0.5f), S(0.45f, 0.5f, 1, 0),
        ],
        ['S'] =
        [
            S(1, 1, 0.2f, 1), S(0.2f, 1, 0, 0.82f), S(0, 0.82f, 0, 0.68f), S(0, 0.68f, 0.2f, 0.5f), S(0.2f, 0.5f, 0.8f, 0.5f),
            S(0.8f, 0.5f, 1, 0.32f), S(1, 0.32f, 1, 0.18f), S(1, 0.18f, 0.8f, 0), S(0.8f, 0, 0, 0),
        ],
        ['T'] = [S(0, 1, 1, 1), S(0.5f, 1, 0.5f, 0)],
    };

    /// <summary>The strokes of <paramref name="c"/> (upper or lower case), or none.</summary>
    public static (Vector2 A, Vector2 B)[] Strokes(char c) => Letters.TryGetValue(char.ToUpperInvariant(c), out var s) ? s : [];

    /// <summary>A letter's width as a share of the usual one.</summary>
    public static float Width(char c) => char.ToUpperInvariant(c) switch
    {
        'M' => 1.3f,
        'T' or 'A' => 1.1f,
        _ => 1f,
    };

    private static (Vector2, Vector2) S(float x0, float y0, float x1, float y1) => (new(x0, y0), new(x1, y1));
}
