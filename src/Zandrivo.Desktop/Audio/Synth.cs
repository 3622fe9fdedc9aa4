namespace Zandrivo.Desktop.Audio;

/// <summary>The game's sounds, made from oscillators, noise and envelopes: mono float samples at <see cref="Rate"/>.</summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static float[] Build(string clip, float seconds) => clip switch
    {
        "click" => Click(seconds),
        "coin" => Coin(seconds),
        "star" => Star(seconds),
        "win" => Win(seconds),
        "lose" => Lose(seconds),
        "tick" => Tick(seconds),
        "beep" => Beep(seconds),
        "crash" => Crash(seconds),
        "horn" => Horn(seconds),
        "skid" => Skid(seconds),
        "music" or "music_day" or "music_night" or "music_finale" => Music(TuneOf(clip)!, seconds),
        _ => new float[Frames(seconds)],
    };

    private static int Frames(float seconds) => Math.Max(1, (int)(seconds * Rate));

    // ---- building blocks ----

    // clips are made on worker threads and the engine voice on the audio thread: each thread has its own noise
    [ThreadStatic] private static uint _noise;

    private static float Noise()
    {
        if (_noise == 0) _noise = 0x9E3779B9;
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    private static float Sine(double phase) => (float)Math.Sin(phase * Math.Tau);
    private static float Tri(double phase) => (float)(1 - 4 * Math.Abs(phase - Math.Floor(phase + 0.5)));
    private static float Saw(double phase) => (float)(2 * (phase - Math.Floor(phase + 0.5)));
    private static float Square(double phase, double duty = 0.5) => phase - Math.Floor(phase) < duty ? 1f : -1f;

    /// <summary>Attack, then exponential decay; 0 outside the note.</summary>
    private static float Env(float t, float attack, float decay)
    {
        if (t < 0) return 0;
        return t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
    }

    private static float Note(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>Fades the ends so a clip starts and stops without a click, and keeps it within range.</summary>
    private static float[] Finish(float[] s, float peak = 0.8f, bool loop = false)
    {
        Finish(s.AsSpan(), peak, loop);
        return s;
    }

    private static void Finish(Span<float> s, float peak, bool loop)
    {
        float max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        int fade = Math.Min(s.Length / 4, loop ? 0 : 220);
        for (int i = 0; i < s.Length; i++)
        {
            float g = k;
            if (i < fade) g *= i / (float)fade;
            if (i >= s.Length - fade) g *= (s.Length - 1 - i) / (float)fade;
            s[i] *= g;
        }
    }

    private sealed class LowPass(float cutoff)
    {
        private readonly float _a = 1 - MathF.Exp(-MathF.Tau * cutoff / Rate);
        private float _y;
        public float Run(float x) => _y += _a * (x - _y);
    }

    // ---- effects ----

    private static float[] Click(float sec)
    {
        var s = new float[Frames(sec)];
        var lp = new LowPass(5000);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = (Sine(t * 1900) * 0.7f + lp.Run(Noise()) * 0.6f) * Env(t, 0.001f, 0.012f);
        }
        return Finish(s, 0.6f);
    }

    private static float[] Coin(float sec)
    {
        var s = new float[Frames(sec)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.07f ? Note(83) : Note(88);
            float tone = Square(t * f, 0.25) * 0.5f + Sine(t * f) * 0.5f;
            s[i] = tone * (t < 0.07f ? 0.8f : Env(t - 0.07f, 0.002f, 0.12f));
        }
        return Finish(s, 0.55f);
    }

    private static float[] Star(float sec)
    {
        var s = new float[Frames(sec)];
        float f = Note(88);
        float[] partials = [1f, 2.01f, 3.03f, 4.2f, 5.4f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0;
            for (int p = 0; p < partials.Length; p++) v += Sine(t * f * partials[p]) * Env(t, 0.003f, 0.35f / (p + 1)) / (p + 1);
            // a rising shimmer under the bell
            v += Sine(t * (f * 2 + 600 * t)) * 0.15f * Env(t, 0.05f, 0.15f);
            s[i] = v;
        }
        return Finish(s, 0.6f);
    }

    private static float[] Win(float sec)
    {
        var s = new float[Frames(sec)];
        (float At, int Midi, float Len)[] notes =
        [
            (0f, 72, 0.14f), (0.15f, 76, 0.14f), (0.3f, 79, 0.14f), (0.45f, 84, 0.3f),
            (0.8f, 81, 0.14f), (0.95f, 84, 0.14f), (1.1f, 88, 1.2f),
        ];
        int[] chord = [60, 64, 67, 72];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0;
            foreach (var (at, midi, len) in notes)
            {
                float nt = t - at;
                if (nt < 0 || nt > len + 0.6f) continue;
                float f = Note(midi);
                float env = nt < len ? Env(nt, 0.01f, 1f) : MathF.Exp(-(nt - len) / 0.12f);
                v += (Square(nt * f, 0.3) * 0.3f + Tri(nt * f) * 0.7f) * env * 0.5f;
            }
            if (t > 1.1f)
                foreach (var c in chord) v += Saw((t - 1.1f) * Note(c)) * 0.08f * Env(t - 1.1f, 0.05f, 0.6f);
            s[i] = v;
        }
        return Finish(s, 0.7f);
    }

    private static float[] Lose(float sec)
    {
        var s = new float[Frames(sec)];
        int[] midi = [67, 66, 65, 64];
        var lp = new LowPass(1800);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            int k = Math.Min(3, (int)(t / 0.42f));
            float nt = t - k * 0.42f;
            float f = Note(midi[k] - 12) * (k == 3 ? 1 + 0.02f * MathF.Sin(t * MathF.Tau * 6) : 1);
            if (k == 3) f *= 1 - 0.06f * Math.Clamp(nt - 0.3f, 0, 1);
            phase += f / Rate;
            float env = k < 3 ? Env(nt, 0.02f, 0.5f) : Env(nt, 0.02f, 0.6f);
            s[i] = lp.Run(Saw(phase) * 0.7f + Square(phase) * 0.3f) * env;
        }
        return Finish(s, 0.6f);
    }

    private static float[] Tick(float sec)
    {
        var s = new float[Frames(sec)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = (Sine(t * 1250) + Sine(t * 2630) * 0.3f) * Env(t, 0.0005f, 0.025f) + Noise() * Env(t, 0.0002f, 0.003f) * 0.4f;
        }
        return Finish(s, 0.6f);
    }

    /// <summary>One short sensor tone and a gap: looped, it beeps about two and a half times a second.</summary>
    private static float[] Beep(float sec)
    {
        var s = new float[Frames(sec)];
        const float tone = 0.12f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            if (t >= tone) break;
            float env = Math.Clamp(t / 0.004f, 0, 1) * Math.Clamp((tone - t) / 0.015f, 0, 1);
            s[i] = (Sine(t * 1850) * 0.8f + Sine(t * 3700) * 0.15f) * env;
        }
        return Finish(s, 0.5f, loop: true);
    }

    /// <summary>A hit that cuts through the engine: a low thud, bent metal, a plastic crack and falling bits.</summary>
    private static float[] Crash(float sec)
    {
        var s = new float[Frames(sec)];
        var lp = new LowPass(1400);
        var lp2 = new LowPass(5000);
        var hp = new LowPass(2500);
        double phase = 0;
        float[] metal = [287f, 613f, 1031f, 1577f, 2239f, 3120f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += (55 + 140 * MathF.Exp(-t / 0.04f)) / Rate;
            float thud = Sine(phase) * Env(t, 0.001f, 0.16f) * 0.9f;
            float body = lp.Run(Noise()) * Env(t, 0.0005f, 0.11f) * 2.2f;
            float clank = 0;
            for (int k = 0; k < metal.Length; k++) clank += Sine(t * metal[k] * (1 - 0.02f * t)) * Env(t - 0.004f * k, 0.0008f, 0.22f / (1 + k * 0.35f));
            clank *= 0.32f;
            float n = Noise();
            float crack = (n - hp.Run(n)) * Env(t, 0.0003f, 0.03f) * 1.1f;
            float debris = lp2.Run(Noise()) * Env(t - 0.09f, 0.01f, 0.18f) * 0.5f * (0.6f + 0.4f * Square(t * 23));
            // driven into a soft clip: the blow stays dense for its first tenth of a second instead of one sharp
            // peak, so it is heard over an engine at full throttle without going past the ceiling
            s[i] = MathF.Tanh(0.8f * (thud + body + clank + crack + debris));
        }
        return Finish(s, 0.95f);
    }

    /// <summary>A two-tone horn that loops seamlessly (whole cycles of both tones), so it sounds for as long as it is held.</summary>
    private static float[] Horn(float sec)
    {
        var s = new float[Frames(sec)];
        var lp = new LowPass(2400);
        // whole numbers of cycles in the loop keep the seam clean
        float f1 = MathF.Round(415 * sec) / sec, f2 = MathF.Round(520 * sec) / sec;
        for (int pass = 0; pass < 2; pass++) // the first pass settles the filter so the loop starts where it ends
            for (int i = 0; i < s.Length; i++)
            {
                float t = i / (float)Rate;
                float v = Saw(t * f1) + Saw(t * f2) * 0.8f + Square(t * f1) * 0.2f;
                s[i] = lp.Run(v);
            }
        return Finish(s, 0.6f, loop: true);
    }

    private static float[] Skid(float sec)
    {
        var s = new float[Frames(sec)];
        var lp = new LowPass(2600);
        var hp = new LowPass(500);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = lp.Run(Noise());
            n -= hp.Run(n);
            // the squeal wobbles a whole number of times per loop so the loop is seamless
            float squeal = Sine(t * 1150 + 0.01f * MathF.Sin(t * MathF.Tau * 7 / sec * sec)) * (0.5f + 0.2f * MathF.Sin(t * MathF.Tau * 5 / sec));
            s[i] = n * 1.3f + squeal * 0.35f;
        }
        return Finish(s, 0.55f, loop: true);
    }

    /// <summary>What makes one music loop sound unlike another: tempo, harmony, tune and how busy the band is.</summary>
    internal sealed record Tune(
        float Bpm,
        int[][] Chords,
        int[] Melody,
        int MelodyFromBar,
        float PadCutoff,
        float ArpLevel,
        float Kick,
        float Snare,
        float Hat,
        float MelodyLevel,
        bool OctaveHarmony);

    /// <summary>The menus: bright and friendly, I-V-vi-IV in C.</summary>
    internal static readonly Tune MenuTune = new(120f,
        [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]],
        [76, 74, 72, 74, 76, 76, 76, -1, 74, 74, 74, -1, 76, 79, 79, -1, 76, 74, 72, 74, 76, 76, 76, 76, 74, 74, 76, 74, 72, -1, -1, -1],
        8, 1400f, 0.12f, 0.45f, 0.16f, 0.05f, 0.16f, false);

    /// <summary>A level by day: livelier, in D, the tune from the fifth bar.</summary>
    internal static readonly Tune DayTune = new(120f,
        [[62, 66, 69], [57, 61, 64], [59, 62, 66], [55, 59, 62]],
        [74, -1, 78, 76, 74, 73, 71, -1, 69, 71, 73, 74, 76, -1, 73, -1, 74, -1, 78, 81, 79, 78, 76, -1, 74, 73, 71, 73, 74, -1, -1, -1],
        4, 1800f, 0.14f, 0.5f, 0.18f, 0.07f, 0.14f, false);

    /// <summary>Night and dusk: slower, in A minor, soft drums and a sparse tune.</summary>
    internal static readonly Tune NightTune = new(100f,
        [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]],
        [76, -1, -1, 74, 72, -1, 71, -1, 69, -1, -1, -1, 72, -1, 71, 69, 67, -1, -1, 69, 71, -1, 72, -1, 71, -1, 69, -1, -1, -1, -1, -1],
        8, 900f, 0.09f, 0.3f, 0.0f, 0.035f, 0.13f, false);

    /// <summary>The last level: faster, every instrument in, the tune doubled an octave up.</summary>
    internal static readonly Tune FinaleTune = new(133.333f,
        [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]],
        [72, 76, 79, 84, 83, 79, 76, -1, 74, 77, 81, 86, 84, 81, 77, -1, 72, 76, 79, 84, 86, 84, 83, 81, 79, 77, 76, 74, 72, -1, 72, -1],
        4, 2200f, 0.13f, 0.55f, 0.22f, 0.07f, 0.13f, true);

    /// <summary>
    /// A looping tune over 16 bars: a pad, a bass, a plucked arpeggio, a melody and light drums. Every voice whose
    /// pitch moves (the melody's vibrato) runs on its own phase accumulator, so the pitch wobbles by the same small
    /// amount all through the loop; the loop's end is cross-faded into its start so it repeats without a seam.
    /// </summary>
    internal static float[] Music(Tune tune, float sec)
    {
        var s = MusicWithOverrun(tune, sec, out int n);
        Array.Resize(ref s, n);
        return s;
    }

    /// <summary>
    /// A music loop at 16 bits, as the mixer keeps it (half the memory of the float samples; the difference lies
    /// some 90 dB under the music).
    /// </summary>
    public static short[] MusicPcm16(string clip, float seconds)
    {
        var s = MusicWithOverrun(TuneOf(clip) ?? throw new ArgumentException($"'{clip}' is not a music loop", nameof(clip)), seconds, out int n);
        var pcm = new short[n];
        for (int i = 0; i < n; i++) pcm[i] = (short)MathF.Round(Math.Clamp(s[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <summary>The loop's <paramref name="n"/> samples, followed by the overrun already faded into its start.</summary>
    private static float[] MusicWithOverrun(Tune tune, float sec, out int n)
    {
        n = Frames(sec);
        int tail = Rate / 10;
        var s = new float[n + tail];
        float beat = 60f / tune.Bpm;
        var lpPad = new LowPass(tune.PadCutoff);
        var lpBass = new LowPass(600);
        double melPhase = 0, melPhase2 = 0;
        int lastMelNote = -1;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float tb = t / beat;                       // in beats
            int bar = (int)(tb / 4);
            var ch = tune.Chords[bar % tune.Chords.Length];
            float inBar = tb - bar * 4;
            float inBeat = tb - MathF.Floor(tb);

            float pad = 0;
            foreach (var note in ch) pad += Saw(t * Note(note)) + Saw(t * Note(note) * 1.003f);
            pad = lpPad.Run(pad) * 0.05f;

            int root = ch[0] - 24;
            float bassNote = Note(inBeat < 0.5f ? root : root + 12);
            float bass = lpBass.Run(Saw(t * bassNote) * 0.6f + Sine(t * bassNote) * 0.6f) * Env(inBeat % 0.5f * beat, 0.005f, 0.18f) * 0.35f;

            int step = (int)(tb * 2);
            float inStep = (tb * 2 - step) * beat / 2;
            int arpNote = ch[step % 3] + 12 + (step % 6 >= 3 ? 12 : 0);
            float arp = (Tri(t * Note(arpNote)) * 0.7f + Square(t * Note(arpNote), 0.2) * 0.15f) * Env(inStep, 0.002f, 0.09f) * tune.ArpLevel;

            float mel = 0;
            if (bar >= tune.MelodyFromBar && bar % 16 >= tune.MelodyFromBar)
            {
                int q = (int)tb - tune.MelodyFromBar * 4;
                int m = tune.Melody[((q % tune.Melody.Length) + tune.Melody.Length) % tune.Melody.Length];
                if (m > 0)
                {
                    if (m != lastMelNote) melPhase = melPhase2 = 0;
                    lastMelNote = m;
                    float nt = inBeat * beat;
                    // vibrato: a few cents, fading in over the note
                    float f = Note(m) * (1 + 0.004f * MathF.Min(1f, nt / 0.15f) * MathF.Sin(nt * MathF.Tau * 5.5f));
                    melPhase += f / Rate;
                    melPhase2 += 2 * f / Rate;
                    float env = Env(nt, 0.01f, 0.35f);
                    mel = (Tri(melPhase) * 0.8f + Sine(melPhase2) * 0.2f) * env * tune.MelodyLevel;
                    if (tune.OctaveHarmony) mel += Sine(melPhase2) * env * tune.MelodyLevel * 0.35f;
                }
                else lastMelNote = -1;
            }

            float kickT = (inBar % 2) * beat;
            float kick = Sine(kickT * (50 + 90 * MathF.Exp(-kickT / 0.03f))) * Env(kickT, 0.001f, 0.12f) * tune.Kick;
            float snareT = ((inBar + 1) % 2) * beat;
            float snare = (Noise() * 0.6f + Sine(snareT * 190) * 0.4f) * Env(snareT, 0.001f, 0.07f) * tune.Snare;
            float hat = Noise() * Env(inStep, 0.0005f, 0.015f) * tune.Hat;

            s[i] = pad + bass + arp + mel + kick + snare + hat;
        }
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * 1.2f);
        // the loop's end runs on past its length; fade that overrun into the start so the seam is smooth
        for (int i = 0; i < tail; i++)
        {
            float k = i / (float)tail;
            s[i] = s[i] * k + s[n + i] * (1 - k);
        }
        Finish(s.AsSpan(0, n), 0.7f, loop: true);
        return s;
    }

    /// <summary>
    /// The engine's voice, made a block at a time on the audio thread. The game thread sets <see cref="Pitch"/> (1
    /// at idle, rising with the revs) and <see cref="Load"/> (0 coasting to 1 under full throttle); the voice glides
    /// to them. It is a stack of the firing frequency's harmonics shaped like an exhaust's resonance, so most of its
    /// energy sits between 100 Hz and 1.5 kHz where small speakers play, plus an intake hiss that pulses with the
    /// firing and grows with the load, and a little low rumble.
    /// </summary>
    internal sealed class EngineVoice
    {
        private const int Harmonics = 14;
        private double _phase;
        private float _pitch = 1f, _load;
        private readonly LowPass _rumble = new(140);
        private readonly LowPass _intakeLow = new(3200);
        private readonly LowPass _intakeHigh = new(900);
        private readonly float[] _weights = new float[Harmonics];

        public volatile float Pitch = 1f;
        public volatile float Load;

        public void Fill(Span<float> buffer, float volume)
        {
            float targetPitch = Math.Clamp(Pitch, 0.3f, 4f);
            float targetLoad = Math.Clamp(Load, 0f, 1f);
            for (int i = 0; i < buffer.Length; i++)
            {
                if ((i & 31) == 0)
                {
                    // glide and reshape every 32 samples: smooth enough, and cheap
                    _pitch += (targetPitch - _pitch) * 0.02f;
                    _load += (targetLoad - _load) * 0.01f;
                    Weigh();
                }
                double f = 36 * _pitch;                // firing frequency of a four-cylinder at idle
                _phase += f / Rate;
                _phase -= Math.Floor(_phase);
                float tone = 0;
                for (int h = 0; h < Harmonics; h++) tone += _weights[h] * Sine(_phase * (h + 1));
                // a touch of the half-order for an uneven, mechanical beat
                tone += 0.12f * Sine(_phase * 1.5);
                float firing = 0.5f + 0.5f * Sine(_phase);
                float hiss = _intakeLow.Run(Noise());
                hiss -= _intakeHigh.Run(hiss);
                float intake = hiss * firing * (0.08f + 0.35f * _load);
                float rumble = _rumble.Run(Noise()) * 0.5f;
                buffer[i] = (tone * (0.55f + 0.45f * _load) + intake + rumble) * volume * 0.42f;
            }
        }

        private void Weigh()
        {
            float f0 = 36 * _pitch;
            float sum = 0;
            for (int h = 0; h < Harmonics; h++)
            {
                float f = f0 * (h + 1);
                // exhaust resonance around 180-700 Hz, brighter under load; very low partials kept small
                float body = MathF.Exp(-MathF.Pow(MathF.Log(f / 380f), 2) / 0.9f);
                float bright = (0.25f + 0.75f * _load) * MathF.Exp(-f / (1400f + 1200f * _load));
                float low = f < 90 ? 0.35f : 1f;
                float w = (body + bright * 0.6f) * low / MathF.Sqrt(h + 1);
                _weights[h] = w;
                sum += w;
            }
            float norm = 1f / MathF.Max(sum, 1e-3f);
            for (int h = 0; h < Harmonics; h++) _weights[h] *= norm * 1.6f;
        }
    }

    /// <summary>The music loop of a clip id, or null when the clip is not music.</summary>
    internal static Tune? TuneOf(string clip) => clip switch
    {
        "music" => MenuTune,
        "music_day" => DayTune,
        "music_night" => NightTune,
        "music_finale" => FinaleTune,
        _ => null,
    };
}
