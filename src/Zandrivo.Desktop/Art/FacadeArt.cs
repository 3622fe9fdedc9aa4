using System.Numerics;
using Zandrivo.Game.Content;

namespace Zandrivo.Desktop.Art;

/// <summary>
/// Window sills and lintels for a building of a given size (<see cref="MeshIds.FacadeTrim"/>): a stone ledge under
/// and a shallow head over every window of the walls' windows texture that fits whole on the wall, so the façade
/// has depth that catches the light and throws a small shadow, not only painted windows.
/// </summary>
internal static class FacadeArt
{
    // the windows texture: a cell of 3.5 m by 3 m per window, counted along each wall from the building's centre
    // line and up from the ground; in a cell the window's frame spans 16-84 % across and 0.6-2.4 m up
    private const float CellWidth = 3.5f, CellHeight = 3f;
    private const float FrameLeft = 0.16f * CellWidth, FrameRight = 0.84f * CellWidth, FrameBottom = 0.6f, FrameTop = 2.4f;

    /// <summary>How the ledges stand out: sill width over the frame, height and depth; head height and depth.</summary>
    private const float SillOverhang = 0.1f, SillHeight = 0.11f, SillDepth = 0.13f, HeadHeight = 0.14f, HeadDepth = 0.07f;

    public static MeshData? Build(string id)
    {
        if (!MeshIds.TryFacadeSize(id, out var size, out var door) || size.X <= 0 || size.Y <= 0 || size.Z <= 0) return null;
        var m = new MeshData();
        // the two walls facing ±Z run along X, the two facing ±X run along Z
        foreach (float side in new[] { -1f, 1f })
        {
            Wall(m, size.X, size.Y, door, p => new Vector3(p.X, p.Y, side * (size.Z / 2 + p.Z)), new Vector3(0, 0, side));
            Wall(m, size.Z, size.Y, Vector2.Zero, p => new Vector3(side * (size.X / 2 + p.Z), p.Y, p.X), new Vector3(side, 0, 0));
        }
        return m;
    }

    /// <summary>
    /// The ledges of one wall <paramref name="length"/> long with a door's frame (<paramref name="door"/>: width, height) in its middle (zero: none);
    /// <paramref name="place"/> turns (along, up, out) into the mesh's space.
    /// </summary>
    private static void Wall(MeshData m, float length, float height, Vector2 door, Func<Vector3, Vector3> place, Vector3 outward)
    {
        // whole windows only: clear of the corners, and under the roof's coping
        int first = (int)MathF.Ceiling((-length / 2 + 0.15f - FrameLeft + SillOverhang) / CellWidth);
        int last = (int)MathF.Floor((length / 2 - 0.15f - FrameRight - SillOverhang) / CellWidth);
        int floors = (int)MathF.Floor((height - 0.2f - FrameTop - HeadHeight) / CellHeight) + 1;
        for (int floor = 0; floor < floors; floor++)
            for (int cell = first; cell <= last; cell++)
            {
                float x0 = cell * CellWidth + FrameLeft, x1 = cell * CellWidth + FrameRight;
                float y = floor * CellHeight;
                // the door's frame stands where the middle windows would be
                if (y + FrameBottom - SillHeight < door.Y + 0.1f && x0 - SillOverhang < door.X / 2 + 0.1f && x1 + SillOverhang > -door.X / 2 - 0.1f) continue;
                Ledge(m, place, outward, x0 - SillOverhang, x1 + SillOverhang, y + FrameBottom - SillHeight, y + FrameBottom, SillDepth);
                Ledge(m, place, outward, x0, x1, y + FrameTop, y + FrameTop + HeadHeight, HeadDepth);
            }
    }

    /// <summary>A block from the wall out to <paramref name="depth"/>: front, top, underside and both ends (its back is in the wall).</summary>
    private static void Ledge(MeshData m, Func<Vector3, Vector3> place, Vector3 outward, float x0, float x1, float y0, float y1, float depth)
    {
        var colour = Vector3.One;
        Vector3 P(float x, float y, float z) => place(new Vector3(x, y, z));
        // which way "along" runs in the mesh's space, for the end faces' normals
        var along = Vector3.Normalize(P(1, 0, 0) - P(0, 0, 0));
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            // wound so the face looks along n whatever way the wall is turned
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0) (b, d) = (d, b);
            m.FlatQuad(a, b, c, d, colour, Surface.Paint);
        }
        Face(P(x0, y0, depth), P(x1, y0, depth), P(x1, y1, depth), P(x0, y1, depth), outward);
        Face(P(x0, y1, 0), P(x0, y1, depth), P(x1, y1, depth), P(x1, y1, 0), Vector3.UnitY);
        Face(P(x0, y0, 0), P(x1, y0, 0), P(x1, y0, depth), P(x0, y0, depth), -Vector3.UnitY);
        Face(P(x0, y0, 0), P(x0, y0, depth), P(x0, y1, depth), P(x0, y1, 0), -along);
        Face(P(x1, y0, 0), P(x1, y1, 0), P(x1, y1, depth), P(x1, y0, depth), along);
    }
}
