using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Audio;

/// <summary>
/// Connects the audio sources of the scene to the backend: it keeps the backend's clock running on real time,
/// pushes volume and pitch changes once per frame, and holds the listener settings (global pause, master,
/// music and effects volumes).
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly List<AudioSource> _sources = new();
    private float _master = 1f, _music = 1f, _effects = 1f;

    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    public int Order => 900;

    /// <summary>
    /// The global listener pause: every sound holds where it is until it is lifted (adverts, lost focus), except the
    /// <see cref="AudioChannel.Interface"/> ones, which play on.
    /// </summary>
    public bool Paused
    {
        get => Backend.Paused;
        set => Backend.Paused = value;
    }

    public float MasterVolume { get => _master; set => SetGain(ref _master, value); }
    public float MusicVolume { get => _music; set => SetGain(ref _music, value); }
    public float EffectsVolume { get => _effects; set => SetGain(ref _effects, value); }

    /// <summary>Bumped whenever a listener volume changes, so sources know to push their volume again.</summary>
    internal int GainVersion { get; private set; }

    public float ClipLength(string clip) => string.IsNullOrEmpty(clip) ? 0f : Backend.ClipLength(clip);

    /// <summary>Plays a clip once without a source (menu clicks); returns the voice.</summary>
    public int PlayOneShot(string clip, float volume = 1f, AudioChannel channel = AudioChannel.Effects, float pitch = 1f) =>
        string.IsNullOrEmpty(clip)
            ? 0
            : Backend.Start(clip, Math.Clamp(volume, 0f, 1f) * Gain(channel), pitch, loop: false, throughPause: PlaysThroughPause(channel));

    /// <summary>Whether sounds of <paramref name="channel"/> ignore the listener pause.</summary>
    public static bool PlaysThroughPause(AudioChannel channel) => channel == AudioChannel.Interface;

    internal float Gain(AudioChannel channel) => _master * (channel == AudioChannel.Music ? _music : _effects);

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    /// <summary>Sources that are active now.</summary>
    public int SourceCount => _sources.Count;

    public void BeginFrame(Engine engine) => Backend.Tick(engine.Clock.UnscaledDeltaTime);

    public void EndFrame(Engine engine)
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Sync(this);
    }

    private void SetGain(ref float field, float value)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        if (field == value) return;
        field = value;
        GainVersion++;
    }
}
