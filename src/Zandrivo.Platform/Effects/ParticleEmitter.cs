using System.Numerics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;

namespace Zandrivo.Platform.Effects;

/// <summary>
/// A particle effect on a scene object: it emits particles by its <see cref="Settings"/> and moves them on game
/// time (or real time); the renderer draws <see cref="Particles"/>. Stepping allocates nothing: the particles
/// live in arrays made once. Hiding the object clears its particles; showing it again replays it when
/// <see cref="EmitterSettings.PlayOnAwake"/> is set.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private const float Gravity = 9.81f;

    public EmitterSettings Settings = new();

    private ParticleBuffer? _particles;
    private int[] _burstCyclesDone = [];
    private float _cycleTime;
    private float _delayLeft;
    private float _emitCarry;
    private uint _rng;
    private ParticleSimulator? _simulator;

    /// <summary>The live particles (empty before the effect first wakes).</summary>
    public ParticleBuffer Particles => _particles ??= new ParticleBuffer(Settings.MaxParticles);

    public int ParticleCount => _particles?.Count ?? 0;

    /// <summary>Playing: emitting now or waiting for the start delay.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting => IsPlaying && _delayLeft <= 0;

    /// <summary>Playing, or particles still alive after a stop.</summary>
    public bool IsAlive => IsPlaying || ParticleCount > 0;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _cycleTime;

    /// <summary>Matrix that takes particle positions to the world: the object's when the effect simulates locally.</summary>
    public Matrix4x4 ParticleToWorld => Settings.Space == SimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    /// <summary>Starts emitting from the beginning of a cycle; does nothing while already emitting.</summary>
    /// <summary>
    /// Makes the effect's particle store now rather than when it first wakes: an effect built switched off and shown
    /// at a moment of play (a finish, a checkpoint) then costs that frame no allocation.
    /// </summary>
    public void Prepare() => EnsureBuffers();

    public void Play()
    {
        if (IsPlaying) return;
        Restart();
    }

    /// <summary>Starts a new cycle now, keeping particles already alive.</summary>
    public void Restart()
    {
        EnsureBuffers();
        IsPlaying = true;
        _cycleTime = 0;
        _emitCarry = 0;
        _delayLeft = Math.Max(0, Settings.StartDelay);
        Array.Clear(_burstCyclesDone);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        if (_particles is not null) _particles.Count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles at once (as many as fit).</summary>
    public void Emit(int count)
    {
        EnsureBuffers();
        for (int i = 0; i < count; i++)
            if (!EmitOne()) break;
    }

    protected internal override void OnAwake()
    {
        _rng = Settings.Seed != 0 ? (uint)Settings.Seed : (uint)Engine.NextSeed() * 2654435761u;
        if (_rng == 0) _rng = 1;
        EnsureBuffers();
    }

    protected internal override void OnEnable()
    {
        _simulator = Engine.Services.Find<ParticleSimulator>();
        _simulator?.Register(this);
        if (Settings.PlayOnAwake) Restart();
    }

    protected internal override void OnDisable()
    {
        _simulator?.Unregister(this);
        Stop(clear: true);
    }

    protected internal override void OnCopied(Component original)
    {
        Settings = ((ParticleEmitter)original).Settings.Clone();
        _particles = null;
        _burstCyclesDone = [];
        _simulator = null;
        IsPlaying = false;
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (its own time: game or real, times its speed).</summary>
    internal void Step(float dt)
    {
        if (dt <= 0 || _particles is null) return;
        var s = Settings;
        if (IsPlaying) StepEmission(s, dt);
        StepParticles(s, dt);
    }

    private void StepEmission(EmitterSettings s, float dt)
    {
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        float duration = Math.Max(0.01f, s.Duration);
        while (dt > 0 && IsPlaying)
        {
            float step = Math.Min(dt, duration - _cycleTime);
            _cycleTime += step;
            dt -= step;

            _emitCarry += s.RateOverTime * step;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int i = 0; i < n; i++) if (!EmitOne()) break;

            for (int b = 0; b < s.Bursts.Count && b < _burstCyclesDone.Length; b++)
            {
                var burst = s.Bursts[b];
                while (_burstCyclesDone[b] < Math.Max(1, burst.Cycles))
                {
                    float at = burst.Time + _burstCyclesDone[b] * Math.Max(0.001f, burst.Interval);
                    if (at > _cycleTime) break;
                    _burstCyclesDone[b]++;
                    for (int i = 0; i < burst.Count; i++) if (!EmitOne()) break;
                }
            }

            if (_cycleTime >= duration)
            {
                if (s.Looping)
                {
                    _cycleTime = 0;
                    Array.Clear(_burstCyclesDone);
                }
                else
                {
                    IsPlaying = false;
                }
            }
        }
    }

    private void StepParticles(EmitterSettings s, float dt)
    {
        var p = _particles!;
        var gravity = new Vector3(0, -Gravity * s.GravityModifier, 0) * dt;
        if (s.Space == SimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        float keep = s.Drag > 0 ? MathF.Max(0f, 1f - s.Drag * dt) : 1f;
        var colors = s.ColorOverLife;
        bool sizeChanges = s.SizeOverLifeEnd != 1f;

        for (int i = p.Count - 1; i >= 0; i--)
        {
            float age = p.Ages[i] + dt;
            if (age >= p.Lifetimes[i])
            {
                p.RemoveAt(i);
                continue;
            }
            p.Ages[i] = age;
            var v = (p.Velocities[i] + gravity) * keep;
            p.Velocities[i] = v;
            p.Positions[i] += v * dt;
            float t = age / p.Lifetimes[i];
            if (sizeChanges)
                p.Sizes[i] = p.StartSizes[i] * (1f + (s.SizeOverLifeEnd - 1f) * Easing.Evaluate(s.SizeOverLifeEase, t));
            if (colors is { Length: > 0 })
                p.Colors[i] = p.StartColors[i] * Sample(colors, t);
        }
    }

    private bool EmitOne()
    {
        var p = _particles!;
        if (p.Count >= p.Capacity) return false;
        var s = Settings;
        Shape(s, out var pos, out var dir);
        var velocity = dir * s.StartSpeed.At(Next01());
        if (s.Space == SimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            velocity = Transform.TransformDirection(velocity);
        }
        int i = p.Count++;
        p.Positions[i] = pos;
        p.Velocities[i] = velocity;
        p.Ages[i] = 0;
        p.Lifetimes[i] = Math.Max(0.01f, s.StartLifetime.At(Next01()));
        float size = Math.Max(0, s.StartSize.At(Next01()));
        p.StartSizes[i] = size;
        p.Sizes[i] = size;
        var colour = s.StartColorAlt is { } alt ? Rgba.Lerp(s.StartColor, alt, Next01()) : s.StartColor;
        p.StartColors[i] = colour;
        p.Colors[i] = s.ColorOverLife is { Length: > 0 } keys ? colour * keys[0] : colour;
        return true;
    }

    private void Shape(EmitterSettings s, out Vector3 position, out Vector3 direction)
    {
        switch (s.Shape)
        {
            case EmitterShape.Cone:
            {
                float phi = Next01() * MathF.Tau;
                float theta = MathF.Sqrt(Next01()) * Math.Clamp(s.ConeAngle, 0f, 90f) * MathF.PI / 180f;
                float r = MathF.Sqrt(Next01()) * s.Radius;
                var (sp, cp) = MathF.SinCos(phi);
                position = new Vector3(cp * r, sp * r, 0);
                var (st, ct) = MathF.SinCos(theta);
                direction = new Vector3(st * cp, st * sp, ct);
                return;
            }
            case EmitterShape.Sphere:
            case EmitterShape.Hemisphere:
            {
                direction = RandomDirection();
                if (s.Shape == EmitterShape.Hemisphere && direction.Z < 0) direction.Z = -direction.Z;
                position = direction * (MathF.Cbrt(Next01()) * s.Radius);
                return;
            }
            case EmitterShape.Box:
                position = new Vector3((Next01() - 0.5f) * s.BoxSize.X, (Next01() - 0.5f) * s.BoxSize.Y, (Next01() - 0.5f) * s.BoxSize.Z);
                direction = Vector3.UnitZ;
                return;
            default:
                position = Vector3.Zero;
                direction = RandomDirection();
                return;
        }
    }

    private Vector3 RandomDirection()
    {
        float z = Next01() * 2f - 1f;
        float phi = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var (sp, cp) = MathF.SinCos(phi);
        return new Vector3(r * cp, r * sp, z);
    }

    private static Rgba Sample(Rgba[] keys, float t)
    {
        if (keys.Length == 1) return keys[0];
        float x = t * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return Rgba.Lerp(keys[i], keys[i + 1], x - i);
    }

    private float Next01()
    {
        // xorshift32: cheap, allocation-free and repeatable with a seed
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private void EnsureBuffers()
    {
        int capacity = Math.Max(1, Settings.MaxParticles);
        if (_particles is null || _particles.Capacity != capacity)
        {
            _particles = new ParticleBuffer(capacity);
        }
        if (_burstCyclesDone.Length != Settings.Bursts.Count) _burstCyclesDone = new int[Settings.Bursts.Count];
        if (_rng == 0) _rng = 0x9E3779B9u;
    }
}
