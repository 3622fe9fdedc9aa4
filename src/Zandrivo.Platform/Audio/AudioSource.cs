using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Audio;

/// <summary>
/// Plays a clip from a scene object: one main voice (<see cref="Play"/>, optionally looping) plus any number of
/// one-shots that overlap it. Disabling or destroying the object stops its sounds; with <see cref="PlayOnAwake"/>
/// the clip starts each time the source becomes active. Volume, pitch and mute changes apply within the frame.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Id of the clip, as the audio backend knows it.</summary>
    public string Clip = "";
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool Mute;
    public bool PlayOnAwake = true;
    public AudioChannel Channel = AudioChannel.Effects;

    /// <summary>True: plays on through the listener pause whatever its channel (music that keeps a result screen
    /// company while the world's sounds are held); <see cref="AudioChannel.Interface"/> sounds always do.</summary>
    public bool PlaysThroughPause;

    private AudioSystem? _system;
    private int _voice;
    private int[] _oneShots = new int[4];
    private int _oneShotCount;
    private float _pushedVolume = -1, _pushedPitch = -1;
    private int _pushedGainVersion = -1;
    private bool _warnedSilent;

    /// <summary>The main voice or a one-shot is sounding (also while the listener pause holds it).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_system is null) return false;
            if (_voice != 0 && _system.Backend.IsPlaying(_voice)) return true;
            for (int i = 0; i < _oneShotCount; i++)
                if (_system.Backend.IsPlaying(_oneShots[i])) return true;
            return false;
        }
    }

    /// <summary>Seconds into the clip of the main voice; 0 when it is not playing.</summary>
    public float Time => _system is not null && _voice != 0 ? _system.Backend.Time(_voice) : 0f;

    /// <summary>Length of <see cref="Clip"/> in seconds at pitch 1.</summary>
    public float Length => _system?.ClipLength(Clip) ?? 0f;

    private bool ThroughPause => PlaysThroughPause || AudioSystem.PlaysThroughPause(Channel);

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing the main voice.</summary>
    public void Play()
    {
        if (!Ready("play")) return;
        StopMain();
        if (string.IsNullOrEmpty(Clip)) return;
        _voice = _system!.Backend.Start(Clip, EffectiveVolume(_system), Pitch, Loop, ThroughPause);
        Remember(_system);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source is playing, at <see cref="Volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(string clip, float volumeScale = 1f)
    {
        if (!Ready("play a one-shot") || string.IsNullOrEmpty(clip)) return;
        float volume = Math.Clamp(EffectiveVolume(_system!) * volumeScale, 0f, 1f);
        int voice = _system!.Backend.Start(clip, volume, Pitch, loop: false, ThroughPause);
        if (voice == 0) return;
        DropFinishedOneShots();
        if (_oneShotCount == _oneShots.Length) Array.Resize(ref _oneShots, _oneShots.Length * 2);
        _oneShots[_oneShotCount++] = voice;
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_system is null) return;
        for (int i = 0; i < _oneShotCount; i++) _system.Backend.Stop(_oneShots[i]);
        _oneShotCount = 0;
    }

    protected internal override void OnAwake() => _system = Engine.Services.Find<AudioSystem>();

    protected internal override void OnEnable()
    {
        _system?.Register(this);
        if (PlayOnAwake && !string.IsNullOrEmpty(Clip)) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        _system?.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        Stop();
        _system?.Unregister(this);
    }

    protected internal override void OnCopied(Component original)
    {
        _system = null;
        _voice = 0;
        _oneShots = new int[4];
        _oneShotCount = 0;
        _pushedGainVersion = -1;
    }

    /// <summary>Once per frame: forget finished voices and push volume and pitch changes.</summary>
    internal void Sync(AudioSystem system)
    {
        DropFinishedOneShots();
        if (_voice == 0) return;
        if (!system.Backend.IsPlaying(_voice))
        {
            _voice = 0;
            return;
        }
        float volume = EffectiveVolume(system);
        if (volume != _pushedVolume || Pitch != _pushedPitch || system.GainVersion != _pushedGainVersion)
        {
            system.Backend.Update(_voice, volume, Pitch);
            Remember(system);
        }
    }

    private float EffectiveVolume(AudioSystem system) => Mute ? 0f : Math.Clamp(Volume, 0f, 1f) * system.Gain(Channel);

    private void Remember(AudioSystem system)
    {
        _pushedVolume = EffectiveVolume(system);
        _pushedPitch = Pitch;
        _pushedGainVersion = system.GainVersion;
    }

    private bool Ready(string what)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"cannot {what} on the inactive audio source of '{ObjectOrNull?.Name}'");
            return false;
        }
        _system ??= Engine.Services.Find<AudioSystem>();
        if (_system is null)
        {
            if (!_warnedSilent) Log.Warning($"no audio system: '{Object.Name}' stays silent");
            _warnedSilent = true;
            return false;
        }
        return true;
    }

    private void StopMain()
    {
        if (_voice != 0) _system?.Backend.Stop(_voice);
        _voice = 0;
    }

    private void DropFinishedOneShots()
    {
        if (_system is null) return;
        int kept = 0;
        for (int i = 0; i < _oneShotCount; i++)
            if (_system.Backend.IsPlaying(_oneShots[i])) _oneShots[kept++] = _oneShots[i];
        _oneShotCount = kept;
    }
}
