using System.Numerics;
using Raylib_cs;

namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// Soft textured quads blended over the scene in one batch (particles, the shadow under a car, the sun): between
/// <see cref="Begin"/> and <see cref="End"/> depth is tested but not written and both faces are drawn.
/// </summary>
internal static class SoftQuads
{
    public static void Begin(Texture2D texture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // the texture before and after Begin: a new draw mode resets the batch's texture to the default one
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
    }

    /// <summary>One quad spanning <paramref name="right"/> and <paramref name="up"/> either side of its centre; true when it started a new batch.</summary>
    public static bool Quad(Vector3 centre, Vector3 right, Vector3 up, byte r, byte g, byte b, byte a)
    {
        bool flushed = Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(0, 0); Vertex(centre - right + up);
        Rlgl.TexCoord2f(0, 1); Vertex(centre - right - up);
        Rlgl.TexCoord2f(1, 1); Vertex(centre + right - up);
        Rlgl.TexCoord2f(1, 0); Vertex(centre + right + up);
        return flushed;
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
