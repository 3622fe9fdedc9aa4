using Zandrivo.Platform.Diagnostics;

namespace Zandrivo.Platform.Audio;

/// <summary>
/// The backend for headless runs and machines without a sound device: it plays nothing, but each voice runs
/// for its clip's length in real time (faster at a higher pitch, held by the listener pause unless it plays through
/// it), so "is playing",
/// clip lengths and play positions behave exactly as with sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<string, float> _lengths = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private Voice[] _voices = new Voice[32];
    private int _count;
    private int _nextId = 1;

    /// <summary>Knows the clips of <paramref name="lengths"/> (seconds each); a game adds its own table with <see cref="AddClipLengths"/>.</summary>
    public SilentAudioBackend(IReadOnlyDictionary<string, float>? lengths = null)
    {
        if (lengths is not null)
            foreach (var (k, v) in lengths) SetClipLength(k, v);
    }

    /// <summary>Learns the lengths of the clips it does not know yet; those it knows keep theirs.</summary>
    public void AddClipLengths(IReadOnlyDictionary<string, float> lengths)
    {
        foreach (var (k, v) in lengths)
            if (!_lengths.ContainsKey(k)) SetClipLength(k, v);
    }

    public bool Paused { get; set; }

    /// <summary>Voices playing now (loops included).</summary>
    public int PlayingCount => _count;

    /// <summary>Adds or changes a clip's length in seconds (the game's own clips, such as dialogue lines).</summary>
    public void SetClipLength(string clip, float seconds) => _lengths[clip] = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;

    public float ClipLength(string clip) => _lengths.TryGetValue(clip, out var s) ? s : 0f;

    public int Start(string clip, float volume, float pitch, bool loop, bool throughPause = false)
    {
        if (!_lengths.TryGetValue(clip, out var length))
        {
            if (_warned.Add(clip)) Log.Warning($"audio clip '{clip}' is unknown; it does not play");
            return 0;
        }
        if (_count == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        int id = _nextId++;
        _voices[_count++] = new Voice { Id = id, Length = length, Pitch = ClampPitch(pitch), Volume = volume, Loop = loop && length > 0, ThroughPause = throughPause };
        return id;
    }

    public void Update(int voice, float volume, float pitch)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        _voices[i].Volume = volume;
        _voices[i].Pitch = ClampPitch(pitch);
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i >= 0) RemoveAt(i);
    }

    public bool IsPlaying(int voice) => IndexOf(voice) >= 0;

    public float Time(int voice)
    {
        int i = IndexOf(voice);
        return i < 0 ? 0f : _voices[i].Time;
    }

    public void Tick(float realSeconds)
    {
        if (!(realSeconds > 0)) return;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var v = ref _voices[i];
            if (Paused && !v.ThroughPause) continue;
            v.Time += realSeconds * v.Pitch;
            if (v.Time < v.Length) continue;
            if (v.Loop) v.Time %= v.Length;
            else RemoveAt(i);
        }
    }

    private int IndexOf(int voice)
    {
        if (voice == 0) return -1;
        for (int i = 0; i < _count; i++)
            if (_voices[i].Id == voice) return i;
        return -1;
    }

    private void RemoveAt(int i)
    {
        _voices[i] = _voices[--_count];
        _voices[_count] = default;
    }

    private static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.01f, 4f) : 1f;

    private struct Voice
    {
        public int Id;
        public float Length;
        public float Time;
        public float Pitch;
        public float Volume;
        public bool Loop;
        public bool ThroughPause;
    }
}
