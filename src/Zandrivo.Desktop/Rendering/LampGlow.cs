using System.Numerics;
using Raylib_cs;
using Zandrivo.Desktop.Art;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// A soft halo over every lit lamp (head and tail lamps, street lamp heads) as one additive batch of sprites
/// facing the camera: the low graphics level's cheap stand-in for the glow pass (and a fainter core under it above).
/// </summary>
internal static class LampGlow
{
    /// <summary>Half the length of a lamp's streak on a wet road, in metres from the foot of its light.</summary>
    private const float StreakHalfLength = 5f;

    /// <summary>Beyond this many metres a car lamp's image on a wet road has faded out, and how long it can stretch.</summary>
    private const float StreakReach = 70f, MirrorStreakLength = 7f;

    /// <summary>Beyond this many metres a lamp's halo has faded out.</summary>
    private const float Reach = 140f;

    /// <summary>
    /// Opens the additive batch of soft quads that beams, pools and halos share (once per camera, when the first
    /// of them has something to draw); <see cref="Close"/> ends it. Returns the draw calls it starts.
    /// </summary>
    public static int Open(ref bool open, Texture2D soft)
    {
        if (open) return 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Additive);
        SoftQuads.Begin(soft);
        open = true;
        return 1;
    }

    public static void Close(ref bool open)
    {
        if (!open) return;
        SoftQuads.End();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        open = false;
    }

    /// <summary>
    /// Adds the halos of the lamps of <paramref name="drawn"/> (meshes already drawn this frame) and, on a wet
    /// road (<paramref name="wetness"/> above 0), each lit head or tail lamp's image on it; returns the draw calls started.
    /// </summary>
    public static int Halos(List<(MeshRenderer R, float Key, GpuMesh Mesh, Matrix4x4 World)> drawn, Vector3 eye, Vector3 right, Vector3 up, float night, float wetness, float strength, ref bool open, Texture2D soft)
    {
        int calls = 0;
        foreach (var (r, _, gm, world) in drawn)
        {
            if (gm.Lamps.Length == 0) continue;
            var lights = MeshIds.IsVehicle(r.Mesh) ? r.Object.GetComponent<VehicleLights>() : null;
            foreach (var lamp in gm.Lamps)
            {
                var (level, colour, spread, facing) = Look(lamp.Role, lights, night);
                if (level <= 0.02f) continue;
                var centre = Vector3.Transform(lamp.Centre, world);
                var toEye = eye - centre;
                float distance = toEye.Length();
                if (distance < 0.5f || distance > Reach) continue;
                toEye /= distance;
                // head lamps shine forwards, tail lamps backwards: seen from the side they barely glow
                if (facing != 0)
                {
                    var axis = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ * facing, world));
                    level *= Math.Clamp(Vector3.Dot(axis, toEye) * 1.4f, 0f, 1f);
                    if (level <= 0.02f) continue;
                }
                float scale = MaxScale(world);
                if (facing != 0 && wetness > 0.05f && distance < StreakReach)
                    calls += Mirrored(lamp, world, scale, eye, colour, level * wetness * 3.6f * (1f - distance / StreakReach), ref open, soft);
                level *= (1f - distance / Reach) * strength;
                float size = MathF.Max(lamp.Size * scale, 0.05f) * spread;
                calls += Open(ref open, soft);
                // a little towards the camera, so the lamp's own body does not cut the halo in half
                var at = centre + toEye * MathF.Min(size * 0.5f, 0.6f);
                if (SoftQuads.Quad(at, right * size, up * size, colour.R, colour.G, colour.B, (byte)Math.Clamp(level * 255f, 0f, 255f))) calls++;
            }
        }
        return calls;
    }

    /// <summary>
    /// Pools of lamp light as soft warm patches on the ground under the hooded lamps near the camera: how the
    /// low level's vertex-lit ground (a few big triangles) still shows where each street lamp shines. On a wet
    /// street (<paramref name="wetness"/> above 0) each also throws a long narrow streak towards the eye, the
    /// lamp's image on the wet road.
    /// </summary>
    public static int Pools(IReadOnlyList<PointLight> lamps, Vector3 eye, float night, float wetness, ref bool open, Texture2D soft)
    {
        const float near = 60f, radius = 7f;
        const int most = 4;
        if (night <= 0.3f) return 0;
        // the nearest few: each patch is a wide blended quad, and pixels are what a software rasteriser pays for
        Span<(float Distance, int Index)> nearest = stackalloc (float, int)[most];
        int found = 0;
        for (int i = 0; i < lamps.Count; i++)
        {
            var l = lamps[i];
            if (!l.ShinesDown || !l.IsActiveAndEnabled) continue;
            float distance = Vector3.Distance(l.Transform.Position, eye);
            if (distance > near) continue;
            if (found < most) nearest[found++] = (distance, i);
            else if (distance < nearest[most - 1].Distance) nearest[most - 1] = (distance, i);
            else continue;
            nearest[..found].Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        }
        int calls = 0;
        foreach (var (distance, index) in nearest[..found])
        {
            var l = lamps[index];
            var at = l.Transform.Position;
            // the foot of the lamp's post (the object the light hangs from), lifted over a pavement's kerb height
            float ground = l.Object.Parent is { } post ? post.Transform.Position.Y : 0f;
            calls += Open(ref open, soft);
            float level = Math.Clamp(night, 0f, 1f) * 0.85f * MathF.Min(l.Intensity / 3f, 1.5f) * (1f - distance / near);
            SoftQuads.Quad(new Vector3(at.X, ground + 0.18f, at.Z), new Vector3(radius, 0, 0), new Vector3(0, 0, radius), 255, 196, 128, (byte)Math.Clamp(level * 255f, 0f, 255f));
            var toEye = new Vector3(eye.X - at.X, 0, eye.Z - at.Z);
            if (wetness <= 0.05f || toEye.LengthSquared() < 4f) continue;
            toEye = Vector3.Normalize(toEye);
            var across = new Vector3(toEye.Z, 0, -toEye.X);
            SoftQuads.Quad(new Vector3(at.X, ground + 0.2f, at.Z) + toEye * StreakHalfLength, across * 0.38f, toEye * StreakHalfLength, 255, 214, 160, (byte)Math.Clamp(level * wetness * 1.4f * 255f, 0f, 255f));
        }
        return calls;
    }

    /// <summary>
    /// A car lamp's image on the wet road: a long narrow streak on the road between the lamp and the eye, from
    /// the foot of the lamp to beyond the point where the road mirrors it (a rough wet surface smears the
    /// image along the line of sight), so tail lamps trail red streaks behind a car and oncoming headlights a
    /// white one. One soft quad in the lamps' batch.
    /// </summary>
    private static int Mirrored(LampSpot lamp, Matrix4x4 world, float scale, Vector3 eye, Color colour, float level, ref bool open, Texture2D soft)
    {
        if (level <= 0.02f) return 0;
        // a vehicle's meshes stand on their own ground plane: the lamp's foot lies on it, under the lamp
        var foot = Vector3.Transform(lamp.Centre with { Y = 0.045f }, world);
        float height = MathF.Max(lamp.Centre.Y * scale, 0.2f);
        var flat = new Vector3(eye.X - foot.X, 0, eye.Z - foot.Z);
        float away = flat.Length();
        float eyeHeight = eye.Y - foot.Y;
        if (away < 1f || eyeHeight < 0.3f) return 0;
        flat /= away;
        // where the mirror image lies, and the streak reaching from just short of it to well past it
        float mirror = away * height / (height + eyeHeight);
        float from = 0f, to = MathF.Min(mirror * 1.6f + 0.8f, MathF.Min(away * 0.8f, MirrorStreakLength));
        if (to <= from + 0.2f) return 0;
        float half = (to - from) / 2;
        var across = new Vector3(flat.Z, 0, -flat.X) * MathF.Max(lamp.Size * scale * 1.1f, 0.14f);
        int calls = Open(ref open, soft);
        if (SoftQuads.Quad(foot + flat * (from + half), across, flat * half, colour.R, colour.G, colour.B, (byte)Math.Clamp(level * 255f, 0f, 255f))) calls++;
        return calls;
    }

    /// <summary>How bright a lamp of a role glows now, its colour, how far its halo spreads (times the lamp's size) and which way it faces (+1 forwards, -1 backwards, 0 all round).</summary>
    private static (float Level, Color Colour, float Spread, int Facing) Look(Surface role, VehicleLights? lights, float night)
    {
        float dark = Math.Clamp(0.35f + night, 0f, 1f);
        return role switch
        {
            Surface.HeadLamp when lights is { Headlights: true } => (0.75f * dark, new Color(255, 244, 222, 255), 1.8f, 1),
            Surface.TailLamp when lights is { } l && (l.Brake || l.Headlights) => ((l.Brake ? 0.7f : 0.35f) * dark, new Color(255, 40, 24, 255), 1.1f, -1),
            Surface.Glow when night > 0.3f => (0.55f * night, new Color(255, 214, 150, 255), 2.4f, 0),
            _ => (0f, default, 0f, 0),
        };
    }

    private static float MaxScale(Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
}
