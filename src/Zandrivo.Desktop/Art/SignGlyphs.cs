/*
 * Turns a character into line segments for sign lettering, and gives the relative width that goes
 * with it. Strokes and Width both fold the character to upper case with the invariant culture, so
 * 'a' and 'A' give the same result whatever the machine's language. They are otherwise
 * independent: Strokes reads a table filled once when the type is initialised, while Width has its
 * own switch and never looks in that table. A space or a digit therefore yields an empty array and
 * a width of 1, which lets a caller advance past it without a special case.
 */
using System.Numerics;

namespace Zandrivo.Desktop.Art;

/// <summary>
/// Capital letters A-Z and the ampersand as straight strokes in a unit cell (x across, y up; a stroke runs between two
/// points), bold enough for shop boards read from a moving car. Anything else is left as a blank of a letter's width.
/// </summary>
internal static class SignGlyphs
{
    /// <summary>
    /// Keys must be upper case, since Strokes folds its argument before the lookup and would never
    /// find a lower-case key. Strokes hands out these arrays themselves, not copies, so a caller
    /// that writes to one changes that letter for all later callers. Curves are chains in which
    /// each stroke starts where the last ended: in 'D', (0.6, 1) closes the second stroke and opens
    /// the third, so moving a corner means editing both. The tail of 'Q' ends at (1.02, -0.04),
    /// slightly outside the unit cell, so the cell is not a strict bound.
    /// </summary>
    private static readonly Dictionary<char, (Vector2 A, Vector2 B)[]> Letters = new()
    {
        ['A'] = [S(0, 0, 0.5f, 1), S(0.5f, 1, 1, 0), S(0.22f, 0.36f, 0.78f, 0.36f)],
        ['B'] =
        [
            S(0, 0, 0, 1), S(0, 1, 0.7f, 1), S(0.7f, 1, 0.92f, 0.88f), S(0.92f, 0.88f, 0.92f, 0.66f), S(0.92f, 0.66f, 0.7f, 0.52f),
            S(0, 0.52f, 0.74f, 0.52f), S(0.74f, 0.52f, 1, 0.38f), S(1, 0.38f, 1, 0.14f), S(1, 0.14f, 0.76f, 0), S(0.76f, 0, 0, 0),
        ],
        ['C'] = [S(1, 0.84f, 0.76f, 1), S(0.76f, 1, 0.24f, 1), S(0.24f, 1, 0, 0.76f), S(0, 0.76f, 0, 0.24f), S(0, 0.24f, 0.24f, 0), S(0.24f, 0, 0.76f, 0), S(0.76f, 0, 1, 0.16f)],
        ['D'] = [S(0, 0, 0, 1), S(0, 1, 0.6f, 1), S(0.6f, 1, 1, 0.7f), S(1, 0.7f, 1, 0.3f), S(1, 0.3f, 0.6f, 0), S(0.6f, 0, 0, 0)],
        ['E'] = [S(0, 0, 0, 1), S(0, 1, 1, 1), S(0, 0.5f, 0.8f, 0.5f), S(0, 0, 1, 0)],
        ['F'] = [S(0, 0, 0, 1), S(0, 1, 1, 1), S(0, 0.52f, 0.8f, 0.52f)],
        ['G'] =
        [
            S(1, 0.84f, 0.76f, 1), S(0.76f, 1, 0.24f, 1), S(0.24f, 1, 0, 0.76f), S(0, 0.76f, 0, 0.24f), S(0, 0.24f, 0.24f, 0),
            S(0.24f, 0, 0.76f, 0), S(0.76f, 0, 1, 0.24f), S(1, 0.24f, 1, 0.46f), S(1, 0.46f, 0.56f, 0.46f),
        ],
        ['H'] = [S(0, 0, 0, 1), S(1, 0, 1, 1), S(0, 0.5f, 1, 0.5f)],
        ['I'] = [S(0.5f, 0, 0.5f, 1), S(0.1f, 1, 0.9f, 1), S(0.1f, 0, 0.9f, 0)],
        ['J'] = [S(0.3f, 1, 1, 1), S(1, 1, 1, 0.24f), S(1, 0.24f, 0.76f, 0), S(0.76f, 0, 0.24f, 0), S(0.24f, 0, 0, 0.24f)],
        ['K'] = [S(0, 0, 0, 1), S(1, 1, 0.05f, 0.42f), S(0.36f, 0.62f, 1, 0)],
        ['L'] = [S(0, 1, 0, 0), S(0, 0, 1, 0)],
        ['M'] = [S(0, 0, 0, 1), S(0, 1, 0.5f, 0.35f), S(0.5f, 0.35f, 1, 1), S(1, 1, 1, 0)],
        ['N'] = [S(0, 0, 0, 1), S(0, 1, 1, 0), S(1, 0, 1, 1)],
        ['O'] = Ring(),
        ['P'] = [S(0, 0, 0, 1), S(0, 1, 0.72f, 1), S(0.72f, 1, 1, 0.84f), S(1, 0.84f, 1, 0.62f), S(1, 0.62f, 0.72f, 0.46f), S(0.72f, 0.46f, 0, 0.46f)],
        ['Q'] = [.. Ring(), S(0.62f, 0.3f, 1.02f, -0.04f)],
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
        ['U'] = [S(0, 1, 0, 0.24f), S(0, 0.24f, 0.24f, 0), S(0.24f, 0, 0.76f, 0), S(0.76f, 0, 1, 0.24f), S(1, 0.24f, 1, 1)],
        ['V'] = [S(0, 1, 0.5f, 0), S(0.5f, 0, 1, 1)],
        ['W'] = [S(0, 1, 0.22f, 0), S(0.22f, 0, 0.5f, 0.62f), S(0.5f, 0.62f, 0.78f, 0), S(0.78f, 0, 1, 1)],
        ['X'] = [S(0, 0, 1, 1), S(0, 1, 1, 0)],
        ['Y'] = [S(0, 1, 0.5f, 0.5f), S(1, 1, 0.5f, 0.5f), S(0.5f, 0.5f, 0.5f, 0)],
        ['Z'] = [S(0, 1, 1, 1), S(1, 1, 0, 0), S(0, 0, 1, 0)],
        ['&'] = [S(1, 0, 0.15f, 0.72f), S(0.15f, 0.72f, 0.3f, 1), S(0.3f, 1, 0.6f, 0.88f), S(0.6f, 0.88f, 0, 0.3f), S(0, 0.3f, 0.3f, 0), S(0.3f, 0, 0.62f, 0), S(0.62f, 0, 1, 0.4f)],
    };

    /// <summary>The strokes of <paramref name="c"/> (upper or lower case), or none.</summary>
    public static (Vector2 A, Vector2 B)[] Strokes(char c) => Letters.TryGetValue(char.ToUpperInvariant(c), out var s) ? s : [];

    /// <summary>A letter's width as a share of the usual one.</summary>
    public static float Width(char c) => char.ToUpperInvariant(c) switch
    {
        'M' or 'W' => 1.3f,
        'T' or 'A' or 'O' or 'Q' => 1.1f,
        'I' => 0.55f,
        _ => 1f,
    };

    /// <summary>An eight-sided ring: the O, and the Q's bowl.</summary>
    private static (Vector2, Vector2)[] Ring() =>
    [
        S(0.26f, 0, 0.74f, 0), S(0.74f, 0, 1, 0.26f), S(1, 0.26f, 1, 0.74f), S(1, 0.74f, 0.74f, 1),
        S(0.74f, 1, 0.26f, 1), S(0.26f, 1, 0, 0.74f), S(0, 0.74f, 0, 0.26f), S(0, 0.26f, 0.26f, 0),
    ];

    /// <summary>
    /// Takes the start point and then the end point, x before y, with no range check: S(0.5f, 1, 1,
    /// 0) is the right leg of 'A', from (0.5, 1) down to (1, 0). It runs while Letters is still
    /// being built, as does Ring, so neither may read that table.
    /// </summary>
    private static (Vector2, Vector2) S(float x0, float y0, float x1, float y1) => (new(x0, y0), new(x1, y1));
}
