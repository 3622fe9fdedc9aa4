namespace Zandrivo.Desktop.Audio;

/// <summary>
/// Mixes every sounding voice into one mono stream. <see cref="Render"/> runs on the sound device's own thread
/// whenever the device wants more samples, so a slow game frame never leaves a hole; everything else runs on the
/// game thread. The two meet only through the fixed slots below: the game thread fills a free slot and then
/// publishes it, the audio thread plays it and frees it when a one-shot ends or a released voice has faded out.
/// Nothing is locked and nothing is allocated on the audio thread.
/// </summary>
internal sealed class Mixer
{
    public const int SlotCount = 48;

    /// <summary>The mix never goes above this; louder moments are turned down smoothly instead of clipping.</summary>
    public const float Ceiling = 0.89f;

    private const int Free = 0, Playing = 1, Releasing = 2;

    private readonly Slot[] _slots = new Slot[SlotCount];
    private readonly float[] _scratch = new float[1024];
    private readonly float _glide = 1f - MathF.Exp(-1f / (0.004f * Synth.Rate));
    private readonly float _release = MathF.Exp(-1f / (0.15f * Synth.Rate));
    private float _limiter;

    public Mixer()
    {
        for (int i = 0; i < _slots.Length; i++) _slots[i] = new Slot();
    }

    /// <summary>
    /// The samples of a clip: a short clip's as floats, a music loop's at 16 bits (it is long); a music loop's may
    /// still be in the making (both null until ready).
    /// </summary>
    internal sealed class ClipSamples
    {
        public volatile float[]? Samples;
        public volatile short[]? Pcm16;
    }

    private sealed class Slot
    {
        public int State;
        public int Generation;
        public ClipSamples? Clip;
        public Synth.EngineVoice? Engine;
        public bool Loop;
        public bool ThroughPause;
        public volatile float Volume;
        public volatile float Pitch;
        public volatile bool Held;

        // the audio thread's own
        public double Cursor;
        public float Gain;
    }

    /// <summary>A playing slot as the game thread knows it; a stale one (its slot reused) is ignored everywhere.</summary>
    public readonly record struct Handle(int Slot, int Generation)
    {
        public bool IsNone => Slot < 0;
        public static readonly Handle None = new(-1, 0);
    }

    /// <summary>Game thread: starts a voice in a free slot; <see cref="Handle.None"/> when all are busy.</summary>
    public Handle Start(ClipSamples? clip, Synth.EngineVoice? engine, float volume, float pitch, bool loop, bool throughPause, bool paused)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            var s = _slots[i];
            if (Volatile.Read(ref s.State) != Free) continue;
            s.Generation++;
            s.Clip = clip;
            s.Engine = engine;
            s.Loop = loop;
            s.ThroughPause = throughPause;
            s.Volume = volume;
            s.Pitch = pitch;
            s.Held = paused && !throughPause;
            s.Cursor = 0;
            // a one-shot starts at full volume (its attack is in the clip); a loop, or a voice started under the
            // pause, fades in over a few milliseconds
            s.Gain = loop || s.Held ? 0f : volume;
            Volatile.Write(ref s.State, Playing);
            return new Handle(i, s.Generation);
        }
        return Handle.None;
    }

    public void Set(Handle h, float volume, float pitch)
    {
        if (Live(h) is not { } s) return;
        s.Volume = volume;
        s.Pitch = pitch;
    }

    /// <summary>Game thread: lets the voice fade out; the audio thread frees the slot once it is silent.</summary>
    public void Stop(Handle h)
    {
        if (Live(h) is { } s) Interlocked.CompareExchange(ref s.State, Releasing, Playing);
    }

    /// <summary>Game thread: the listener pause holds every voice except those that play through it (each fades out
    /// and back in over a few milliseconds, so neither the pause nor the resume clicks).</summary>
    public void SetPaused(bool paused)
    {
        foreach (var s in _slots)
            if (Volatile.Read(ref s.State) != Free) s.Held = paused && !s.ThroughPause;
    }

    /// <summary>Whether the slot still plays this voice (for tests and the overlay).</summary>
    public bool IsSounding(Handle h) => Live(h) is { } s && Volatile.Read(ref s.State) == Playing;

    /// <summary>Slots in use now.</summary>
    public int BusySlots
    {
        get
        {
            int n = 0;
            foreach (var s in _slots)
                if (Volatile.Read(ref s.State) != Free) n++;
            return n;
        }
    }

    private Slot? Live(Handle h)
    {
        if (h.Slot < 0 || h.Slot >= _slots.Length) return null;
        var s = _slots[h.Slot];
        return s.Generation == h.Generation && Volatile.Read(ref s.State) != Free ? s : null;
    }

    /// <summary>Audio thread: writes the next <paramref name="output"/>.Length samples of the mix.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        foreach (var s in _slots)
        {
            int state = Volatile.Read(ref s.State);
            if (state == Free) continue;
            // the pause fades a voice out over a few milliseconds (a cut mid-wave clicks), then keeps its place
            bool held = s.Held && state == Playing;
            if (held && s.Gain < 1e-4f) continue;
            float target = state == Releasing || held ? 0f : s.Volume;
            bool ended = s.Engine is not null ? MixEngine(s, output, target) : MixClip(s, output, target);
            if (ended || (state == Releasing && s.Gain < 1e-4f))
            {
                // a free slot holds on to nothing: a music loop let go by the game is gone once no slot plays it
                s.Clip = null;
                s.Engine = null;
                Volatile.Write(ref s.State, Free);
            }
        }
        Limit(output);
    }

    private bool MixEngine(Slot s, Span<float> output, float target)
    {
        for (int done = 0; done < output.Length; done += _scratch.Length)
        {
            var part = output.Slice(done, Math.Min(_scratch.Length, output.Length - done));
            var voice = _scratch.AsSpan(0, part.Length);
            s.Engine!.Fill(voice, 1f);
            float g = s.Gain;
            for (int i = 0; i < part.Length; i++)
            {
                g += (target - g) * _glide;
                part[i] += voice[i] * g;
            }
            s.Gain = g;
        }
        return false;
    }

    /// <returns>True when a one-shot has played to its end.</returns>
    private bool MixClip(Slot s, Span<float> output, float target)
    {
        var clip = s.Clip;
        if (clip is null) return true;
        if (clip.Pcm16 is { Length: > 0 } pcm) return MixSamples(s, output, target, new Pcm16Samples(pcm));
        if (clip.Samples is { Length: > 0 } samples) return MixSamples(s, output, target, new FloatSamples(samples));
        return false; // still in the making
    }

    private interface ISamples
    {
        int Length { get; }
        float this[int i] { get; }
    }

    private readonly struct FloatSamples(float[] samples) : ISamples
    {
        public int Length => samples.Length;
        public float this[int i] => samples[i];
    }

    private readonly struct Pcm16Samples(short[] samples) : ISamples
    {
        private const float Scale = 1f / short.MaxValue;
        public int Length => samples.Length;
        public float this[int i] => samples[i] * Scale;
    }

    private bool MixSamples<T>(Slot s, Span<float> output, float target, T src) where T : struct, ISamples
    {
        double step = s.Pitch;
        double cursor = s.Cursor;
        float g = s.Gain;
        int len = src.Length;
        for (int i = 0; i < output.Length; i++)
        {
            int i0 = (int)cursor;
            if (i0 >= len)
            {
                if (!s.Loop)
                {
                    s.Cursor = cursor;
                    s.Gain = g;
                    return true;
                }
                cursor -= len;
                i0 -= len;
            }
            float frac = (float)(cursor - i0);
            float a = src[i0];
            float b = i0 + 1 < len ? src[i0 + 1] : s.Loop ? src[0] : 0f;
            g += (target - g) * _glide;
            output[i] += (a + (b - a) * frac) * g;
            cursor += step;
        }
        s.Cursor = cursor;
        s.Gain = g;
        return false;
    }

    /// <summary>A peak limiter: instant attack, slow release, so the sum of many loud voices never clips.</summary>
    private void Limit(Span<float> output)
    {
        float env = _limiter;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            float a = MathF.Abs(x);
            env = a > env ? a : env * _release;
            if (env > Ceiling) output[i] = x * (Ceiling / env);
        }
        _limiter = env;
    }
}
