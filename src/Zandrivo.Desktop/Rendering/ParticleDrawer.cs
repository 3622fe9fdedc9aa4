using System.Numerics;
using Raylib_cs;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Desktop.Rendering;

/// <summary>Draws particles (smoke, confetti, sparkles) as soft camera-facing quads blended over the scene, and rain as streaks.</summary>
internal sealed class ParticleDrawer
{
    /// <summary>Draws every live particle facing a camera with these axes, darkened by <paramref name="light"/> (1 in
    /// daylight) so smoke does not glow at night, and those that stretch along their travel as streaks unless not
    /// <paramref name="streaks"/> (a streak blends some ten times the pixels of a drop, which a software
    /// rasteriser pays for); returns the draw calls it used.</summary>
    public int Draw(Engine engine, Vector3 eye, Vector3 right, Vector3 up, uint cullingMask, Texture2D soft, float light = 1f, bool streaks = true)
    {
        var sim = engine.Services.Find<ParticleSimulator>();
        if (sim is null || sim.Emitters.Count == 0) return 0;
        int batches = 0;
        SoftQuads.Begin(soft);
        foreach (var emitter in sim.Emitters)
        {
            if (emitter.ParticleCount == 0 || (cullingMask & (1u << emitter.Object.Layer)) == 0) continue;
            var toWorld = emitter.ParticleToWorld;
            var p = emitter.Particles;
            float stretch = streaks ? emitter.Settings.StretchAlongTravel : 0f;
            for (int i = 0; i < p.Count; i++)
            {
                var c = p.Colors[i];
                if (c.A <= 0.004f) continue;
                var pos = Vector3.Transform(p.Positions[i], toWorld);
                float half = p.Sizes[i] * 0.5f;
                var (cr, cg, cb, ca) = (c with { R = c.R * light, G = c.G * light, B = c.B * light }).ToBytes();
                if (stretch > 0)
                {
                    var (across, along) = Streak(pos, Vector3.TransformNormal(p.Velocities[i], toWorld) * (stretch * 0.5f), eye, half);
                    if (along != Vector3.Zero)
                    {
                        if (SoftQuads.Quad(pos, across, along, cr, cg, cb, ca)) batches++;
                        continue;
                    }
                }
                if (SoftQuads.Quad(pos, right * half, up * half, cr, cg, cb, ca)) batches++;
            }
        }
        SoftQuads.End();
        return batches + 1;
    }

    /// <summary>
    /// The half axes of a particle drawn as a streak along <paramref name="halfTravel"/>, turned about it to face
    /// the eye; no length when it barely moves or comes straight at the eye (it is drawn round then).
    /// </summary>
    private static (Vector3 Across, Vector3 Along) Streak(Vector3 at, Vector3 halfTravel, Vector3 eye, float halfWidth)
    {
        var across = Vector3.Cross(halfTravel, eye - at);
        if (halfTravel.LengthSquared() < halfWidth * halfWidth || across.LengthSquared() < 1e-8f) return (Vector3.Zero, Vector3.Zero);
        return (Vector3.Normalize(across) * halfWidth, halfTravel);
    }
}
