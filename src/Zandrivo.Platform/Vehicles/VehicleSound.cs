using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Vehicles;

/// <summary>
/// The sounds of a vehicle: the engine loop pitched by engine speed at the controller's engine volume, the tyre
/// squeal while wheels slide or lock (a hard start only chirps), the horn, and a crash on hard hits.
/// </summary>
public sealed class VehicleSound : Component
{
    public string EngineClip = "engine";
    public string SkidClip = "skid";
    public string HornClip = "horn";
    public string CrashClip = "crash";

    /// <summary>Impact speed (m/s) from which a crash sounds; full volume at four times it.</summary>
    public float CrashSpeed = 2f;

    /// <summary>Real seconds after a crash in which a blow no harder does not crash again.</summary>
    public float CrashGap = 0.45f;

    /// <summary>How deep a full-volume crash dips the engine (0 to 1), so the blow stands out over a revving engine.</summary>
    public float CrashDuck = 0.7f;

    /// <summary>Real seconds in which the engine's dip after a crash comes back to about a third.</summary>
    public float DuckRecovery = 0.3f;

    /// <summary>The share of its loudness the engine has now: below 1 for a moment after a crash.</summary>
    public float EngineShare => 1f - _duck;

    private float _duck;
    private double _lastCrashAt = double.NegativeInfinity;
    private float _lastCrashVolume;
    private VehicleController? _vehicle;
    private AudioSource? _engine, _skid, _horn, _crash;

    protected internal override void OnStart()
    {
        _vehicle = Object.GetComponent<VehicleController>();
        MakeSources();
    }

    /// <summary>Makes the vehicle's sound sources now rather than when it first starts (see <see cref="VehicleController.Prepare"/>).</summary>
    public void Prepare() => MakeSources();

    private void MakeSources()
    {
        _engine = MakeSource("Engine Sound", EngineClip, loop: true);
        _skid = MakeSource("Skid Sound", SkidClip, loop: true);
        _horn = MakeSource("Horn Sound", HornClip, loop: true);
        // the crash's loudness rides on each one-shot (by the impact), so its source stays at full volume
        _crash = MakeSource("Crash Sound", CrashClip, loop: false, volume: 1f);
    }

    private AudioSource MakeSource(string name, string clip, bool loop, float volume = 0f)
    {
        var existing = Object.FindChild(name);
        var holder = existing ?? Object.CreateChild(name);
        return holder.GetComponent<AudioSource>() ?? holder.AddComponent<AudioSource>(a =>
        {
            a.Clip = clip;
            a.Loop = loop;
            a.PlayOnAwake = false;
            a.Volume = volume;
        });
    }

    protected internal override void OnUpdate()
    {
        _duck *= MathF.Exp(-Clock.UnscaledDeltaTime / Math.Max(0.01f, DuckRecovery));
        if (_vehicle is null || _engine is null || _skid is null || _horn is null) return;
        bool running = _vehicle.IsActiveAndEnabled && Clock.TimeScale > 0;
        _engine.Volume = running ? _vehicle.EngineVolume * EngineShare : 0f;
        _engine.Pitch = _vehicle.EnginePitch;
        Keep(_engine, running && _engine.Volume > 0.001f);

        float skid = SquealOf(_vehicle.Wheels, _vehicle.ForwardSpeed);
        _skid.Volume = running ? Math.Clamp((skid - 0.2f) * 1.25f, 0f, 1f) * 0.8f : 0f;
        // the harder the tyres slide, the higher they squeal
        _skid.Pitch = 0.85f + 0.35f * Math.Clamp(skid, 0f, 1f);
        Keep(_skid, _skid.Volume > 0.01f);

        _horn.Volume = 0.9f;
        Keep(_horn, _vehicle.Horn && running);
    }

    /// <summary>Share of full spin-up slip a squeal gets: pulling away hard chirps under the engine instead of screeching.</summary>
    public const float WheelspinShare = 0.35f;

    /// <summary>
    /// How hard the tyres squeal (0 to 1): sliding sideways and wheels locked under braking squeal in full; driven
    /// wheels spinning faster than the road (a hard start) only a little.
    /// </summary>
    internal static float SquealOf(IReadOnlyList<VehicleWheel> wheels, float forwardSpeed)
    {
        float way = forwardSpeed < 0 ? -1f : 1f, squeal = 0f;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsGrounded) continue;
            float side = (MathF.Abs(w.SidewaysSlip) - 1.2f) / 3f;
            // slip along the way of travel: above the road's speed the wheel spins, below it the wheel drags
            float along = w.ForwardSlip * way;
            float locked = (-along - 2f) / 5f;
            float spin = (along - 2f) / 5f * WheelspinShare;
            squeal = MathF.Max(squeal, MathF.Max(side, MathF.Max(locked, MathF.Min(spin, WheelspinShare))));
        }
        return Math.Clamp(squeal, 0f, 1f);
    }

    private static void Keep(AudioSource source, bool on)
    {
        if (on && !source.IsPlaying) source.Play();
        else if (!on && source.IsPlaying) source.Stop();
    }

    protected internal override void OnCollisionEnter(CollisionContact contact)
    {
        if (_crash is null || contact.RelativeSpeed < CrashSpeed) return;
        float volume = Math.Clamp(contact.RelativeSpeed / (CrashSpeed * 4f), 0.2f, 1f);
        // scraping along a wall touches it again and again: one crash, unless a new blow is clearly harder
        double now = Clock.RealTime;
        if (now - _lastCrashAt < CrashGap && volume < _lastCrashVolume * 1.5f) return;
        _lastCrashAt = now;
        _lastCrashVolume = volume;
        _crash.PlayOneShot(CrashClip, volume);
        _duck = Math.Max(_duck, CrashDuck * volume);
    }

    protected internal override void OnCopied(Component original)
    {
        _vehicle = null;
        _engine = _skid = _horn = _crash = null;
    }
}
