using System.Numerics;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// Where a square of the sun's shadow map lies: on the ground ahead of the camera along its heading, so the
/// square covers what the camera looks at and little behind it. The square's size never changes with the
/// camera's turn, and its centre moves in whole shadow-map texels, so shadow edges stay put as the car drives.
/// </summary>
internal static class ShadowArea
{
    /// <summary>Share of the square that lies ahead of the camera's ground point.</summary>
    public const float Ahead = 0.3f;

    public static Vector3 Centre(Camera cam, float size, Vector3 lightRight, Vector3 lightUp, int texels) =>
        Centre(cam.Transform.Position, cam.Transform.Forward, size, lightRight, lightUp, texels);

    /// <summary>
    /// The square's centre for a camera at <paramref name="camPos"/> facing <paramref name="forward"/>, snapped
    /// to the texel grid of the light's view (<paramref name="lightRight"/>, <paramref name="lightUp"/>).
    /// </summary>
    public static Vector3 Centre(Vector3 camPos, Vector3 forward, float size, Vector3 lightRight, Vector3 lightUp, int texels)
    {
        var flat = forward with { Y = 0 };
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var centre = new Vector3(camPos.X, 0, camPos.Z) + flat * (size * Ahead);
        float texel = size / Math.Max(texels, 1);
        float cx = Vector3.Dot(centre, lightRight), cy = Vector3.Dot(centre, lightUp);
        return centre + lightRight * (MathF.Round(cx / texel) * texel - cx) + lightUp * (MathF.Round(cy / texel) * texel - cy);
    }
}
