using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Diagnostics;

namespace Zandrivo.Desktop.Audio;

/// <summary>
/// Plays the synthesised clips on raylib's audio device through one stream that the device pulls from our
/// <see cref="Mixer"/> on its own thread. The game thread only starts, changes and stops voices and keeps their
/// time (the same way the silent backend does, so timing reads the same with and without sound). The device opens
/// and the short clips are made on a worker as the game starts; each music loop is made on a worker thread when it
/// is wanted and fades in when ready, and only the last few loops started are kept made. The same one-shot started
/// twice before the next frame sounds once.
/// Without a sound device everything still keeps time, silently.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int DeviceBlock = 1024;

    private static readonly Dictionary<string, float> Lengths = new(ClipIds.DefaultLengths, StringComparer.Ordinal);

    // the device's callback carries no user data: it reaches the one open mixer through this
    private static Mixer? s_device;

    private readonly Mixer _mixer = new();
    private readonly Dictionary<string, Mixer.ClipSamples> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly HashSet<string> _startedThisFrame = new(StringComparer.Ordinal);
    private readonly List<int> _ended = new();
    private AudioStream _stream;
    private volatile bool _device;
    private volatile bool _mixing;
    private bool _opened;
    private Task? _opening;
    private int _nextHandle = 1;
    private bool _paused;

    private sealed class Voice
    {
        public required string Clip;
        public float Volume, Pitch, LoudestVolume;
        public bool Loop, ThroughPause;
        public double Left;          // seconds of a one-shot still to play
        public double Elapsed;       // real seconds played
        public Mixer.Handle Slot = Mixer.Handle.None;
        public Synth.EngineVoice? Engine;
    }

    public bool HasDevice => _device;

    /// <summary>The mixer, for tests that render it without a device.</summary>
    internal Mixer Mixer => _mixer;

    /// <summary>Opens the sound device (once the log is open, so what happens is in it) and makes the clips.</summary>
    public void Open(bool tryDevice = true)
    {
        OpenInBackground(tryDevice);
        _opening?.Wait();
    }

    /// <summary>
    /// Opens the sound device and makes the short clips on a worker, so the start does not wait for either. Voices
    /// started meanwhile are mixed already and sound once the device runs (a clip still in the making joins when
    /// ready, as music loops do).
    /// </summary>
    public void OpenInBackground(bool tryDevice = true)
    {
        if (_opened) return;
        _opened = true;
        if (!tryDevice)
        {
            Log.Debug("audio: off for this run");
            return;
        }
        // (set here, before any worker runs: changing the environment while another thread reads it is unsafe)
        string? headroom = AskForOutputHeadroom();
        _mixing = true;
        _opening = Task.Run(() => OpenDevice(headroom));
    }

    private void OpenDevice(string? headroom)
    {
        long started = Stopwatch.GetTimestamp();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("audio: no sound device could be opened; the game runs silently");
            _mixing = false;
            Hosting.StartupTimeline.Mark("sound device (none)", started);
            return;
        }
        var watch = Stopwatch.StartNew();
        // (music loops are made when first wanted: each is megabytes)
        foreach (var clip in Lengths.Keys)
            if (Synth.TuneOf(clip) is null) Clip(clip);
        long made = watch.ElapsedMilliseconds;
        Raylib.SetAudioStreamBufferSizeDefault(DeviceBlock);
        _stream = Raylib.LoadAudioStream(Synth.Rate, 32, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Log.Error("audio: the sound device refused the game's output stream; the game runs silently");
            _mixing = false;
            Raylib.CloseAudioDevice();
            return;
        }
        s_device = _mixer;
        Raylib.SetAudioStreamCallback(_stream, &Pull);
        Raylib.PlayAudioStream(_stream);
        _device = true;
        Log.Debug($"audio: device open at {Synth.Rate} Hz, {DeviceBlock}-sample blocks, clips made in {made} ms"
            + (headroom is null ? "" : $", {headroom} ms queued by the sound server"));
        Hosting.StartupTimeline.Mark("sound device", started);
    }

    /// <summary>Milliseconds of sound the Linux sound server is asked to keep queued for the game.</summary>
    internal const int OutputHeadroomMs = 100;

    /// <summary>
    /// On Linux the sound server (PulseAudio, or PipeWire in its place) keeps only about 30 ms queued for a new
    /// stream by default: when every core is busy (software rendering, a build beside the game) the device thread
    /// misses that and the server plays 6-25 ms of silence. Asking for <see cref="OutputHeadroomMs"/> (the server's
    /// own PULSE_LATENCY_MSEC setting, read when the stream opens) closes those holes for a delay no one hears in a
    /// driving game. 60 ms was not enough with the machine loaded ten runnable threads to a core (a 15 ms hole
    /// every 30-45 s); 100 ms is what games commonly queue. A value the player set themselves is kept.
    /// </summary>
    /// <returns>The milliseconds asked for (the player's own setting or ours), or null when nothing was asked.</returns>
    private static string? AskForOutputHeadroom()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (Environment.GetEnvironmentVariable("PULSE_LATENCY_MSEC") is { } own) return own;
        string ms = OutputHeadroomMs.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            // the native environment, which the sound library reads (the runtime keeps its own copy)
            if (SetEnv("PULSE_LATENCY_MSEC", ms, 0) == 0) return ms;
            Log.Warning("audio: could not ask the sound server for more headroom");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"audio: could not ask the sound server for more headroom: {e.Message}");
        }
        return null;
    }

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>Mixes without a sound device (tests render <see cref="Mixer"/> themselves).</summary>
    internal void OpenWithoutDevice()
    {
        _opened = true;
        _mixing = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        if (s_device is { } mixer) mixer.Render(output);
        else output.Clear();
    }

    /// <summary>The samples of a clip: short ones made now, music loops on a worker thread.</summary>
    private Mixer.ClipSamples Clip(string clip)
    {
        // the game thread and the device's opening both ask; whoever asks first makes the clip
        Mixer.ClipSamples samples;
        lock (_clips)
        {
            if (_clips.TryGetValue(clip, out var made)) return made;
            samples = new Mixer.ClipSamples();
            _clips[clip] = samples;
        }
        if (clip == ClipIds.Engine) return samples; // made live by the engine voice
        float seconds = Lengths[clip];
        if (Synth.TuneOf(clip) is null)
        {
            samples.Samples = Synth.Build(clip, seconds);
            return samples;
        }
        Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            try
            {
                samples.Pcm16 = Synth.MusicPcm16(clip, seconds);
                Log.Debug($"audio: music '{clip}' made in {watch.ElapsedMilliseconds} ms");
            }
            catch (Exception e)
            {
                samples.Samples = [];
                Log.Error($"audio: music '{clip}' could not be made: {e.Message}");
            }
        });
        return samples;
    }

    /// <summary>Music loops kept made while no voice plays them: the last ones started (the menu's and a level's, say).</summary>
    internal const int MusicKept = 2;

    // music loops, the one started last first
    private readonly List<string> _musicStarted = new();

    /// <summary>
    /// Lets go of the music loops that no voice plays beyond the <see cref="MusicKept"/> started last, so that the
    /// moods of a whole play-through are not all held at once; one wanted again is made again (and fades in).
    /// </summary>
    private void KeepRecentMusic(string started)
    {
        _musicStarted.Remove(started);
        _musicStarted.Insert(0, started);
        for (int i = _musicStarted.Count - 1; i >= MusicKept; i--)
        {
            string old = _musicStarted[i];
            if (Playing(old)) continue;
            _musicStarted.RemoveAt(i);
            lock (_clips) _clips.Remove(old);
        }
    }

    private bool Playing(string clip)
    {
        foreach (var v in _voices.Values)
            if (v.Clip == clip) return true;
        return false;
    }

    /// <summary>The clips made or in the making now (tests).</summary>
    internal int ClipsHeld
    {
        get
        {
            lock (_clips) return _clips.Count;
        }
    }

    public float ClipLength(string clip) => Lengths.GetValueOrDefault(clip);

    public int Start(string clip, float volume, float pitch, bool loop, bool throughPause = false)
    {
        if (!Lengths.TryGetValue(clip, out float length)) return 0;
        pitch = ClampPitch(pitch);
        volume = Math.Clamp(volume, 0, 1);
        var v = new Voice
        {
            Clip = clip, Volume = volume, LoudestVolume = volume, Pitch = pitch, Loop = loop, ThroughPause = throughPause,
            Left = length / pitch,
        };
        // the same one-shot twice before the next frame (two colliders crossing one trigger) sounds once
        bool echo = !loop && !_startedThisFrame.Add(clip);
        if (_mixing && !echo)
        {
            if (Synth.TuneOf(clip) is not null) KeepRecentMusic(clip);
            if (clip == ClipIds.Engine) v.Engine = new Synth.EngineVoice { Pitch = pitch, Load = 0 };
            v.Slot = _mixer.Start(v.Engine is null ? Clip(clip) : null, v.Engine, volume, pitch, loop, throughPause, _paused);
        }
        int handle = _nextHandle++;
        _voices[handle] = v;
        return handle;
    }

    public void Update(int voice, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = Math.Clamp(volume, 0, 1);
        float p = ClampPitch(pitch);
        if (!v.Loop && p != v.Pitch) v.Left = v.Left * v.Pitch / p;
        v.Pitch = p;
        if (v.Engine is not null)
        {
            // the engine's volume rises with the throttle: read it, against the loudest seen, as the engine's load
            v.LoudestVolume = MathF.Max(v.LoudestVolume * 0.9995f, v.Volume);
            v.Engine.Pitch = p;
            v.Engine.Load = v.LoudestVolume > 0 ? Math.Clamp((v.Volume / v.LoudestVolume - 0.35f) / 0.65f, 0f, 1f) : 0f;
        }
        _mixer.Set(v.Slot, v.Volume, p);
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) _mixer.Stop(v.Slot);
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            _mixer.SetPaused(value);
        }
    }

    /// <summary>Seconds into the clip (wrapping for loops).</summary>
    public float Time(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return 0;
        float length = Lengths.GetValueOrDefault(v.Clip);
        double t = v.Elapsed * v.Pitch;
        return (float)(v.Loop && length > 0 ? t % length : Math.Min(t, length));
    }

    public void Tick(float realSeconds)
    {
        _startedThisFrame.Clear();
        _ended.Clear();
        foreach (var (handle, v) in _voices)
        {
            if (_paused && !v.ThroughPause) continue;
            v.Elapsed += realSeconds;
            if (v.Loop) continue;
            v.Left -= realSeconds;
            if (v.Left <= 0) _ended.Add(handle);
        }
        foreach (var h in _ended) Stop(h);
    }

    private static float ClampPitch(float pitch) => Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.05f, 8f);

    public void Dispose()
    {
        try
        {
            _opening?.Wait();
        }
        catch (AggregateException e)
        {
            Log.Error($"audio: the sound device could not be opened: {e.InnerException?.Message}");
        }
        foreach (var v in _voices.Values) _mixer.Stop(v.Slot);
        _voices.Clear();
        _mixing = false;
        if (!_device) return;
        _device = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        s_device = null;
        Raylib.CloseAudioDevice();
        Log.Debug("audio: device closed");
    }
}
