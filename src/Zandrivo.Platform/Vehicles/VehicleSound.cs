using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Vehicles;

/// <summary>
/// The sounds of a vehicle: the engine loop pitched by engine speed at the controller's engine volume, the tyre
/// squeal while wheels skid, the horn, and a crash on hard hits.
/// </summary>
public sealed class VehicleSound : Component
{
    public string EngineClip = ClipIds.Engine;
    public string SkidClip = ClipIds.Skid;
    public string HornClip = ClipIds.Horn;
    public string CrashClip = ClipIds.Crash;

    /// <summary>Impact speed (m/s) from which a crash sounds; full volume at four times it.</summary>
    public float CrashSpeed = 2f;

    private VehicleController? _vehicle;
    private AudioSource? _engine, _skid, _horn, _crash;

    protected internal override void OnStart()
    {
        _vehicle = Object.GetComponent<VehicleController>();
        _engine = MakeSource("Engine Sound", EngineClip, loop: true);
        _skid = MakeSource("Skid Sound", SkidClip, loop: true);
        _horn = MakeSource("Horn Sound", HornClip, loop: true);
        _crash = MakeSource("Crash Sound", CrashClip, loop: false);
    }

    private AudioSource MakeSource(string name, string clip, bool loop)
    {
        var existing = Object.FindChild(name);
        var holder = existing ?? Object.CreateChild(name);
        return holder.GetComponent<AudioSource>() ?? holder.AddComponent<AudioSource>(a =>
        {
            a.Clip = clip;
            a.Loop = loop;
            a.PlayOnAwake = false;
            a.Volume = 0;
        });
    }

    protected internal override void OnUpdate()
    {
        if (_vehicle is null || _engine is null || _skid is null || _horn is null) return;
        bool running = _vehicle.IsActiveAndEnabled && Clock.TimeScale > 0;
        _engine.Volume = running ? _vehicle.EngineVolume : 0f;
        _engine.Pitch = _vehicle.EnginePitch;
        Keep(_engine, running && _engine.Volume > 0.001f);

        float skid = _vehicle.SkidAmount;
        _skid.Volume = running ? Math.Clamp((skid - 0.2f) * 1.25f, 0f, 1f) * 0.8f : 0f;
        // the harder the tyres slide, the higher they squeal
        _skid.Pitch = 0.85f + 0.35f * Math.Clamp(skid, 0f, 1f);
        Keep(_skid, _skid.Volume > 0.01f);

        _horn.Volume = 0.9f;
        Keep(_horn, _vehicle.Horn && running);
    }

    private static void Keep(AudioSource source, bool on)
    {
        if (on && !source.IsPlaying) source.Play();
        else if (!on && source.IsPlaying) source.Stop();
    }

    protected internal override void OnCollisionEnter(CollisionContact contact)
    {
        if (_crash is null || contact.RelativeSpeed < CrashSpeed) return;
        _crash.PlayOneShot(CrashClip, Math.Clamp(contact.RelativeSpeed / (CrashSpeed * 4f), 0.2f, 1f));
    }

    protected internal override void OnCopied(Component original)
    {
        _vehicle = null;
        _engine = _skid = _horn = _crash = null;
    }
}
