using System.Numerics;
using Zandrivo.Desktop.Rendering;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.UI;

namespace Zandrivo.Desktop.UiDrawing;

/// <summary>
/// A map camera's image on screen: the part of its still picture the camera looks at, cut to the image's rounded
/// shape, and the moving things over it as flat markers (cars in their paint with a dark windscreen, arrowheads,
/// patches), all in the interface's batch.
/// </summary>
internal static class MapDrawing
{
    private static readonly Rgba Rim = new(0.08f, 0.08f, 0.1f, 0.9f);
    private static readonly Rgba Glass = new(0.1f, 0.13f, 0.18f, 1f);

    public static void Draw(UiShapes shapes, MapPicture map, Matrix3x2 m, RectF local, float radius, float px, Rgba tint)
    {
        if (local.Width <= 0 || local.Height <= 0 || map.PictureSize <= 0) return;
        map.Shown(local.Height * px);
        float k = map.ViewSize / local.Height; // metres per unit of the image
        var centre = local.Center;
        // the picture's rows run up from the map's bottom edge: v falls from the image's top to its bottom
        float u0 = 0.5f + (map.ViewCentre.X - map.PictureCentre.X - local.Width * 0.5f * k) / map.PictureSize;
        float vTop = 0.5f + (map.ViewCentre.Y - map.PictureCentre.Y + local.Height * 0.5f * k) / map.PictureSize;
        var uv = new RectF(u0, vTop, local.Width * k / map.PictureSize, -local.Height * k / map.PictureSize);
        shapes.Outline(local, radius, px);
        shapes.FillTextured(m, local, map.Texture, uv, tint, px);

        bool round = radius >= Math.Min(local.Width, local.Height) * 0.5f - 0.5f;
        float reach = Math.Min(local.Width, local.Height) * 0.5f;
        float least = 2.5f / Math.Max(0.01f, px);
        foreach (var marker in map.Markers)
        {
            var at = centre + (marker.At - map.ViewCentre) / k;
            var half = Vector2.Max(marker.HalfSize / k, new Vector2(least));
            float extent = MathF.Max(half.X, half.Y);
            var d = at - centre;
            // only what lies wholly inside the image's shape
            if (round ? d.Length() > reach - extent : MathF.Abs(d.X) > local.Width * 0.5f - extent || MathF.Abs(d.Y) > local.Height * 0.5f - extent) continue;
            var along = marker.Facing;
            var side = new Vector2(along.Y, -along.X);
            var mm = new Matrix3x2(side.X, side.Y, along.X, along.Y, at.X, at.Y) * m;
            var colour = marker.Colour * tint;
            switch (marker.Kind)
            {
                case MapMarkerKind.Vehicle:
                {
                    var body = new RectF(-half.X, -half.Y, half.X * 2, half.Y * 2);
                    shapes.Outline(body, half.X * 0.55f, px);
                    shapes.Fill(mm, colour, colour * new Rgba(0.78f, 0.78f, 0.78f), body, px);
                    shapes.Ring(mm, Rim with { A = Rim.A * tint.A }, 1.2f / Math.Max(0.01f, px), px);
                    UiShapes.Rect(mm, new RectF(-half.X * 0.72f, half.Y * 0.12f, half.X * 1.44f, half.Y * 0.34f), Glass with { A = tint.A });
                    break;
                }
                case MapMarkerKind.Arrow:
                {
                    float h = extent;
                    UiShapes.Triangle(mm, new Vector2(0, h), new Vector2(-h * 0.85f, 0), new Vector2(h * 0.85f, 0), colour);
                    UiShapes.Rect(mm, new RectF(-h * 0.32f, -h, h * 0.64f, h), colour);
                    break;
                }
                default:
                {
                    var patch = new RectF(-half.X, -half.Y, half.X * 2, half.Y * 2);
                    shapes.Outline(patch, Math.Min(half.X, half.Y) * 0.4f, px);
                    shapes.Fill(mm, colour, colour, patch, px);
                    break;
                }
            }
        }
    }
}
