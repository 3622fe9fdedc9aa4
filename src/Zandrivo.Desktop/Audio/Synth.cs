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
        "music" => Music(seconds),
        _ => new float[Frames(seconds)],
    };

    private static int Frames(float seconds) => Math.Max(1, (int)(seconds * Rate));

    // ---- building blocks ----

    private static uint _noise = 0x9E3779B9;

    private static float Noise()
    {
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
        return s;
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

    private static float[] Beep(float sec)
    {
        var s = new float[Frames(sec)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = Math.Clamp(t / 0.005f, 0, 1) * Math.Clamp((sec - t) / 0.02f, 0, 1);
            s[i] = (Sine(t * 1850) * 0.8f + Sine(t * 3700) * 0.15f) * env;
        }
        return Finish(s, 0.5f);
    }

    private static float[] Crash(float sec)
    {
        var s = new float[Frames(sec)];
        var lp = new LowPass(900);
        var lp2 = new LowPass(3500);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += (40 + 110 * MathF.Exp(-t / 0.05f)) / Rate;
            float thud = Sine(phase) * Env(t, 0.001f, 0.14f);
            float body = lp.Run(Noise()) * Env(t, 0.001f, 0.09f) * 1.6f;
            float clank = (Sine(t * 523) + Sine(t * 1247) * 0.7f + Sine(t * 2113) * 0.5f) * Env(t - 0.01f, 0.001f, 0.08f) * 0.25f;
            float debris = lp2.Run(Noise()) * Env(t - 0.08f, 0.01f, 0.2f) * 0.35f;
            s[i] = thud + body + clank + debris;
        }
        return Finish(s, 0.85f);
    }

    private static float[] Horn(float sec)
    {
        var s = new float[Frames(sec)];
        var lp = new LowPass(2400);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = Math.Clamp(t / 0.02f, 0, 1) * Math.Clamp((sec - t) / 0.05f, 0, 1);
            float v = Saw(t * 415) + Saw(t * 523) * 0.8f + Square(t * 415) * 0.2f;
            s[i] = lp.Run(v) * env;
        }
        return Finish(s, 0.6f);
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

    /// <summary>A looping tune: bass, chords, a plucked arpeggio and light drums over I-V-vi-IV, 16 bars.</summary>
    private static float[] Music(float sec)
    {
        var s = new float[Frames(sec)];
        const float bpm = 120f;
        float beat = 60f / bpm;
        int[][] chords = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]]; // C G Am F
        int[] melody = [76, 74, 72, 74, 76, 76, 76, -1, 74, 74, 74, -1, 76, 79, 79, -1, 76, 74, 72, 74, 76, 76, 76, 76, 74, 74, 76, 74, 72, -1, -1, -1];
        var lpPad = new LowPass(1400);
        var lpBass = new LowPass(600);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float tb = t / beat;                       // in beats
            int bar = (int)(tb / 4);
            var ch = chords[bar % 4];
            float inBar = tb - bar * 4;
            float inBeat = tb - MathF.Floor(tb);

            // pad: the chord, soft saws
            float pad = 0;
            foreach (var n in ch) pad += Saw(t * Note(n)) + Saw(t * Note(n) * 1.003f);
            pad = lpPad.Run(pad) * 0.05f;

            // bass: root on every beat, octave on the off-beat
            int root = ch[0] - 24;
            float bassNote = Note(inBeat < 0.5f ? root : root + 12);
            float bass = lpBass.Run(Saw(t * bassNote) * 0.6f + Sine(t * bassNote) * 0.6f) * Env(inBeat % 0.5f * beat, 0.005f, 0.18f) * 0.35f;

            // arpeggio on eighths
            int step = (int)(tb * 2);
            float inStep = (tb * 2 - step) * beat / 2;
            int arpNote = ch[step % 3] + 12 + (step % 6 >= 3 ? 12 : 0);
            float arp = (Tri(t * Note(arpNote)) * 0.7f + Square(t * Note(arpNote), 0.2) * 0.15f) * Env(inStep, 0.002f, 0.09f) * 0.12f;

            // melody on quarter notes in the second half of the loop
            float mel = 0;
            if (bar >= 8)
            {
                int q = (int)tb - 32;
                int m = melody[((q % melody.Length) + melody.Length) % melody.Length];
                if (m > 0)
                {
                    float nt = inBeat * beat;
                    float f = Note(m) * (1 + 0.004f * MathF.Sin(t * MathF.Tau * 5.5f));
                    mel = (Tri(t * f) * 0.8f + Sine(t * f * 2) * 0.2f) * Env(nt, 0.01f, 0.35f) * 0.16f;
                }
            }

            // drums: kick on 1 and 3, snare on 2 and 4, hats on eighths
            float kickT = (inBar % 2) * beat;
            float kick = Sine(kickT * (50 + 90 * MathF.Exp(-kickT / 0.03f))) * Env(kickT, 0.001f, 0.12f) * 0.45f;
            float snareT = ((inBar + 1) % 2) * beat;
            float snare = (Noise() * 0.6f + Sine(snareT * 190) * 0.4f) * Env(snareT, 0.001f, 0.07f) * 0.16f;
            float hatT = inStep;
            float hat = Noise() * Env(hatT, 0.0005f, 0.015f) * 0.05f;

            s[i] = pad + bass + arp + mel + kick + snare + hat;
        }
        // soft limiter
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * 1.2f);
        return Finish(s, 0.7f, loop: true);
    }

    /// <summary>The engine's voice, made a block at a time so its pitch can follow the revs without clicks.</summary>
    internal sealed class EngineVoice
    {
        private double _phase, _phase2;
        private readonly LowPass _lp = new(900);
        private readonly LowPass _rumble = new(160);
        private float _pitch = 1f;

        /// <summary>1 at idle; the game raises it with the revs.</summary>
        public float Pitch = 1f;

        public void Fill(Span<float> buffer, float volume)
        {
            float target = Math.Clamp(Pitch, 0.3f, 4f);
            for (int i = 0; i < buffer.Length; i++)
            {
                _pitch += (target - _pitch) * 0.0005f;
                double f = 42 * _pitch;                 // firing frequency of a four-cylinder at idle
                _phase += f / Rate;
                _phase2 += f * 0.5 / Rate;
                _phase -= Math.Floor(_phase);
                _phase2 -= Math.Floor(_phase2);
                float pulse = Saw(_phase) * 0.55f + Square(_phase2, 0.35) * 0.25f + Sine(_phase * 2) * 0.2f;
                float noise = _rumble.Run(Noise()) * 0.9f;
                buffer[i] = _lp.Run(pulse + noise * (0.3f + 0.2f * _pitch)) * volume * 0.8f;
            }
        }
    }
}
