using System.Runtime.InteropServices;
using Raylib_cs;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Diagnostics;

namespace Zandrivo.Desktop.Audio;

/// <summary>
/// Plays the synthesised clips on raylib's audio device. One-shot clips are sounds with a few aliases each so
/// they can overlap; looping clips (engine, skid, music) are streams fed every frame, the engine's made live so
/// its pitch follows the revs. Without a sound device everything still keeps time, silently.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int StreamBlock = 4096;
    private const int AliasesPerClip = 4;

    private static readonly Dictionary<string, float> Lengths = new(ClipIds.DefaultLengths, StringComparer.Ordinal);
    private static readonly HashSet<string> Streamed = new(StringComparer.Ordinal) { ClipIds.Engine, ClipIds.Skid, ClipIds.Music };

    private readonly bool _device;
    private readonly Dictionary<string, Sound[]> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float[]> _loops = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly float[] _block = new float[StreamBlock];
    private int _nextHandle = 1;
    private bool _paused;

    private sealed class Voice
    {
        public required string Clip;
        public float Volume, Pitch;
        public bool Loop;
        public double Left;          // seconds of a one-shot still to play
        public Sound Sound;          // one-shots
        public AudioStream Stream;   // loops
        public bool HasStream;
        public double Cursor;        // read position in a loop's samples
        public double Elapsed;       // real seconds played
        public Synth.EngineVoice? Engine;
    }

    public RaylibAudio(bool tryDevice = true)
    {
        if (!tryDevice)
        {
            Log.Debug("audio is off for this run");
            return;
        }
        if (tryDevice)
        {
            Raylib.InitAudioDevice();
            _device = Raylib.IsAudioDeviceReady();
        }
        if (!_device)
        {
            Log.Warning("no audio device could be opened: the game runs silently");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBlock);
        foreach (var (clip, seconds) in Lengths)
        {
            if (clip == ClipIds.Engine) continue;
            var samples = Synth.Build(clip, seconds);
            if (Streamed.Contains(clip))
            {
                _loops[clip] = samples;
                continue;
            }
            var baseSound = LoadSound(samples);
            var set = new Sound[AliasesPerClip];
            set[0] = baseSound;
            for (int i = 1; i < AliasesPerClip; i++) set[i] = Raylib.LoadSoundAlias(baseSound);
            _sounds[clip] = set;
        }
    }

    public bool HasDevice => _device;

    public float ClipLength(string clip) => Lengths.GetValueOrDefault(clip);

    public int Start(string clip, float volume, float pitch, bool loop)
    {
        if (!Lengths.TryGetValue(clip, out float length)) return 0;
        pitch = Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.05f, 8f);
        var v = new Voice { Clip = clip, Volume = Math.Clamp(volume, 0, 1), Pitch = pitch, Loop = loop, Left = length / pitch };
        if (_device)
        {
            if (Streamed.Contains(clip) || (loop && clip != ClipIds.Engine))
            {
                if (Streamed.Contains(clip))
                {
                    v.Stream = Raylib.LoadAudioStream(Synth.Rate, 32, 1);
                    v.HasStream = Raylib.IsAudioStreamValid(v.Stream);
                    if (clip == ClipIds.Engine) v.Engine = new Synth.EngineVoice { Pitch = pitch };
                    if (v.HasStream)
                    {
                        Feed(v);
                        Feed(v);
                        Raylib.PlayAudioStream(v.Stream);
                        if (_paused) Raylib.PauseAudioStream(v.Stream);
                    }
                }
            }
            if (!v.HasStream && _sounds.TryGetValue(clip, out var set))
            {
                var sound = set.FirstOrDefault(s => !Raylib.IsSoundPlaying(s));
                if (sound.FrameCount == 0) sound = set[0];
                v.Sound = sound;
                Raylib.SetSoundVolume(sound, v.Volume);
                Raylib.SetSoundPitch(sound, pitch);
                Raylib.PlaySound(sound);
                if (_paused) Raylib.PauseSound(sound);
            }
        }
        int handle = _nextHandle++;
        _voices[handle] = v;
        return handle;
    }

    public void Update(int voice, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = Math.Clamp(volume, 0, 1);
        float p = Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.05f, 8f);
        if (!v.Loop && p != v.Pitch) v.Left = v.Left * v.Pitch / p;
        v.Pitch = p;
        if (v.Engine is not null) v.Engine.Pitch = p;
        if (!_device) return;
        if (v.HasStream) Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
        else if (v.Sound.FrameCount > 0)
        {
            Raylib.SetSoundVolume(v.Sound, v.Volume);
            Raylib.SetSoundPitch(v.Sound, p);
        }
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            if (!_device) return;
            foreach (var v in _voices.Values)
            {
                if (v.HasStream)
                {
                    if (value) Raylib.PauseAudioStream(v.Stream); else Raylib.ResumeAudioStream(v.Stream);
                }
                else if (v.Sound.FrameCount > 0)
                {
                    if (value) Raylib.PauseSound(v.Sound); else Raylib.ResumeSound(v.Sound);
                }
            }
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
        if (_paused) return;
        List<int>? ended = null;
        foreach (var (handle, v) in _voices)
        {
            v.Elapsed += realSeconds;
            if (v.Loop)
            {
                if (v.HasStream && Raylib.IsAudioStreamProcessed(v.Stream)) Feed(v);
                continue;
            }
            v.Left -= realSeconds;
            if (v.HasStream && v.Left > 0 && Raylib.IsAudioStreamProcessed(v.Stream)) Feed(v);
            if (v.Left <= 0) (ended ??= new()).Add(handle);
        }
        if (ended is null) return;
        foreach (var h in ended) Stop(h);
    }

    private void Feed(Voice v)
    {
        var block = _block.AsSpan();
        float gain = 1f; // the stream's own volume carries the voice's volume
        if (v.Engine is not null) v.Engine.Fill(block, gain);
        else if (_loops.TryGetValue(v.Clip, out var src))
        {
            double step = v.Pitch;
            for (int i = 0; i < block.Length; i++)
            {
                int i0 = (int)v.Cursor;
                float frac = (float)(v.Cursor - i0);
                float a = src[i0 % src.Length], b = src[(i0 + 1) % src.Length];
                block[i] = a + (b - a) * frac;
                v.Cursor += step;
                if (v.Cursor >= src.Length) v.Cursor -= src.Length;
            }
        }
        else block.Clear();
        fixed (float* p = _block) Raylib.UpdateAudioStream(v.Stream, p, StreamBlock);
        Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
    }


    private void Release(Voice v)
    {
        if (!_device) return;
        if (v.HasStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
            v.HasStream = false;
        }
        else if (v.Sound.FrameCount > 0) Raylib.StopSound(v.Sound);
    }

    private static Sound LoadSound(float[] samples)
    {
        float* pcm = (float*)NativeMemory.Alloc((nuint)(samples.Length * sizeof(float)));
        try
        {
            samples.AsSpan().CopyTo(new Span<float>(pcm, samples.Length));
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = Synth.Rate, SampleSize = 32, Channels = 1, Data = pcm };
            return Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        if (!_device) return;
        foreach (var set in _sounds.Values)
        {
            for (int i = 1; i < set.Length; i++) Raylib.UnloadSoundAlias(set[i]);
            Raylib.UnloadSound(set[0]);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
