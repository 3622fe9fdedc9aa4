using System.Numerics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Tweens;

namespace Zandrivo.Platform.Effects;

/// <summary>Where new particles appear and which way they fly. Shapes point along the emitter's forward axis (+Z).</summary>
public enum EmitterShape
{
    /// <summary>From the emitter's origin, in every direction.</summary>
    Point,
    /// <summary>From a disc of <see cref="EmitterSettings.Radius"/>, spreading up to <see cref="EmitterSettings.ConeAngle"/> from forward.</summary>
    Cone,
    /// <summary>From inside a ball of <see cref="EmitterSettings.Radius"/>, flying outwards.</summary>
    Sphere,
    /// <summary>The forward half of <see cref="Sphere"/>.</summary>
    Hemisphere,
    /// <summary>From inside a box of <see cref="EmitterSettings.BoxSize"/>, flying forward.</summary>
    Box,
}

/// <summary>Whether live particles move with the emitter (local) or stay where they were emitted (world: smoke trails).</summary>
public enum SimulationSpace
{
    Local,
    World,
}

/// <summary>A value picked at random between two bounds for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float At(float t) => Min + (Max - Min) * t;
}

/// <summary>A number of particles at once, <see cref="Time"/> seconds into each cycle of the emitter, repeated <see cref="Cycles"/> times.</summary>
public record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.1f);

/// <summary>Everything that shapes a particle effect. Plain data: a scene fills it in, the emitter runs it.</summary>
public sealed class EmitterSettings
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;
    public bool Looping = true;
    public float StartDelay;
    public bool PlayOnAwake = true;

    /// <summary>Most particles alive at once; further emission waits until some die.</summary>
    public int MaxParticles = 200;

    public FloatRange StartLifetime = 1f;
    public FloatRange StartSpeed = 5f;
    public FloatRange StartSize = 1f;
    public Rgba StartColor = Rgba.White;
    /// <summary>When set, each particle's start colour is picked between <see cref="StartColor"/> and this.</summary>
    public Rgba? StartColorAlt;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime = 10f;
    public List<ParticleBurst> Bursts = new();

    /// <summary>Multiple of the world's gravity (9.81 m/s² down) pulling on particles; negative rises (smoke).</summary>
    public float GravityModifier;
    /// <summary>Share of speed lost per second (0: none).</summary>
    public float Drag;

    public EmitterShape Shape = EmitterShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;
    public float Radius = 1f;
    public Vector3 BoxSize = Vector3.One;

    public SimulationSpace Space = SimulationSpace.Local;

    /// <summary>Size at the end of a particle's life, as a multiple of its start size (1: constant).</summary>
    public float SizeOverLifeEnd = 1f;
    public Ease SizeOverLifeEase = Ease.Linear;

    /// <summary>Colour keys spread evenly over a particle's life, multiplied with its start colour; none when null or empty.</summary>
    public Rgba[]? ColorOverLife;

    /// <summary>
    /// Seconds of travel each particle is drawn stretched along its way, its size then being its width (0: a
    /// round sprite): falling rain shows as streaks, as the eye sees it, not as floating dots.
    /// </summary>
    public float StretchAlongTravel;

    public bool UseRealTime;
    public float SimulationSpeed = 1f;

    /// <summary>Seed of the emitter's random numbers; 0 picks one per emitter.</summary>
    public int Seed;

    public EmitterSettings Clone()
    {
        var c = (EmitterSettings)MemberwiseClone();
        c.Bursts = new List<ParticleBurst>(Bursts);
        c.ColorOverLife = ColorOverLife?.ToArray();
        return c;
    }
}
