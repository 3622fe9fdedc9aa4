using Zandrivo.Desktop.Audio;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Desktop.Tests;

/// <summary>The software mix the sound device pulls from, rendered here without a device.</summary>
public class MixerTests
{
    private const int Block = 1024;

    private static Mixer.ClipSamples Clip(string id) => new() { Samples = Synth.Build(id, ClipIds.DefaultLengths[id]) };

    private static float[] Render(Mixer mixer, float seconds)
    {
        var all = new float[(int)(seconds * Synth.Rate) / Block * Block];
        for (int at = 0; at < all.Length; at += Block) mixer.Render(all.AsSpan(at, Block));
        return all;
    }

    // the audio makes music loops on workers and logs each one seconds later: into this test's own log, not onto the
    // process's console, which a whole game run in this process (the launch tests) may be reading as its output
    private static RaylibAudio QuietAudio()
    {
        var engine = new Engine(); // at work on this test's flow from now on
        engine.Log.ConsoleLevel = LogLevel.Error;
        var audio = new RaylibAudio();
        audio.OpenWithoutDevice();
        return audio;
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Fact]
    public void A_held_loop_sounds_for_as_long_as_it_is_held_and_fades_out_when_let_go()
    {
        var mixer = new Mixer();
        var horn = mixer.Start(Clip(ClipIds.Horn), null, 0.9f, 1f, loop: true, throughPause: false, paused: false);
        var held = Render(mixer, 3f); // nearly four times the clip's length
        for (int at = Block * 2; at < held.Length; at += Block)
            Assert.True(Rms(held.AsSpan(at, Block)) > 0.05f, $"the horn went quiet at {at / (float)Synth.Rate:0.00} s");
        mixer.Stop(horn);
        var after = Render(mixer, 0.1f);
        Assert.True(Rms(after.AsSpan(after.Length - Block)) < 1e-4f);
        Assert.Equal(0, mixer.BusySlots);
    }

    [Fact]
    public void The_listener_pause_holds_the_world_but_not_interface_sounds()
    {
        var world = new Mixer();
        world.Start(Clip(ClipIds.Lose), null, 1f, 1f, loop: false, throughPause: false, paused: false);
        world.SetPaused(true);
        Assert.True(Rms(Render(world, 0.5f).AsSpan(Block * 2)) < 1e-6f);
        world.SetPaused(false);
        Assert.True(Rms(Render(world, 0.5f)) > 0.02f);

        var jingle = new Mixer();
        jingle.SetPaused(true);
        jingle.Start(Clip(ClipIds.Lose), null, 1f, 1f, loop: false, throughPause: true, paused: true);
        Assert.True(Rms(Render(jingle, 0.5f)) > 0.02f);
    }

    [Fact]
    public void Pausing_and_resuming_fade_the_held_voices_instead_of_cutting_them_mid_wave()
    {
        var mixer = new Mixer();
        mixer.Start(Clip(ClipIds.Horn), null, 0.9f, 1f, loop: true, throughPause: false, paused: false);
        Render(mixer, 0.2f);
        mixer.SetPaused(true);
        var pausing = Render(mixer, 0.1f);
        int ms = Synth.Rate / 1000;
        // still sounding just after the pause (fading), silent from 30 ms on
        Assert.True(Rms(pausing.AsSpan(0, 2 * ms)) > 0.05f, "the pause cut the horn off at once");
        Assert.True(Rms(pausing.AsSpan(30 * ms)) < 1e-4f);
        mixer.SetPaused(false);
        var resuming = Render(mixer, 0.1f);
        Assert.True(MathF.Abs(resuming[0]) < 0.02f, "the resume came in at full volume mid-wave");
        Assert.True(Rms(resuming.AsSpan(30 * ms)) > 0.05f);

        // a one-shot started under the pause makes no sound until the pause ends
        var later = new Mixer();
        later.SetPaused(true);
        later.Start(Clip(ClipIds.Crash), null, 1f, 1f, loop: false, throughPause: false, paused: true);
        Assert.True(Rms(Render(later, 0.1f)) < 1e-6f);
    }

    [Fact]
    public void Many_loud_sounds_at_once_never_clip_and_one_shots_free_their_slots()
    {
        var mixer = new Mixer();
        var crash = Clip(ClipIds.Crash);
        for (int i = 0; i < 30; i++) mixer.Start(crash, null, 1f, 1f + i * 0.01f, loop: false, throughPause: false, paused: false);
        var mix = Render(mixer, 1.2f);
        Assert.True(mix.Max(MathF.Abs) <= Mixer.Ceiling + 1e-4f);
        Assert.True(Rms(mix.AsSpan(0, Block * 4)) > 0.1f);
        Assert.Equal(0, mixer.BusySlots);
    }

    [Fact]
    public void The_same_one_shot_twice_before_the_next_frame_sounds_once()
    {
        var audio = QuietAudio();
        int first = audio.Start(ClipIds.Coin, 1f, 1f, loop: false);
        int second = audio.Start(ClipIds.Coin, 1f, 1f, loop: false);
        Assert.True(audio.IsPlaying(first) && audio.IsPlaying(second)); // both keep time for their callers
        Assert.Equal(1, audio.Mixer.BusySlots);
        audio.Tick(1f / 60f);
        audio.Start(ClipIds.Coin, 1f, 1f, loop: false);
        Assert.Equal(2, audio.Mixer.BusySlots);
    }

    [Fact]
    public void A_music_loop_kept_at_16_bits_plays_as_its_float_samples_would()
    {
        const float seconds = 1.5f;
        // each on a thread of its own, so both draw the same noise (the drums')
        static T OnFreshThread<T>(Func<T> make)
        {
            T made = default!;
            var t = new Thread(() => made = make());
            t.Start();
            t.Join();
            return made;
        }
        var floats = new Mixer();
        floats.Start(new Mixer.ClipSamples { Samples = OnFreshThread(() => Synth.Build(ClipIds.MusicDay, seconds)) }, null, 1f, 1.07f, loop: true, throughPause: false, paused: false);
        var pcm = new Mixer();
        pcm.Start(new Mixer.ClipSamples { Pcm16 = OnFreshThread(() => Synth.MusicPcm16(ClipIds.MusicDay, seconds)) }, null, 1f, 1.07f, loop: true, throughPause: false, paused: false);
        var a = Render(floats, seconds * 2);
        var b = Render(pcm, seconds * 2);
        Assert.True(Rms(a) > 0.05f);
        float worst = 0;
        for (int i = 0; i < a.Length; i++) worst = MathF.Max(worst, MathF.Abs(a[i] - b[i]));
        Assert.True(worst < 1e-4f, $"the 16-bit loop strays {worst} from the float one");
    }

    [Fact]
    public void Only_the_music_loops_started_last_stay_made_once_nothing_plays_them()
    {
        var audio = QuietAudio();
        int menu = audio.Start(ClipIds.Music, 1f, 1f, loop: true);
        int held = audio.ClipsHeld;
        audio.Stop(audio.Start(ClipIds.MusicDay, 1f, 1f, loop: true));
        Assert.Equal(held + 1, audio.ClipsHeld);
        // a third loop: the oldest, the menu's, still plays, so it stays
        audio.Stop(audio.Start(ClipIds.MusicNight, 1f, 1f, loop: true));
        Assert.Equal(held + 2, audio.ClipsHeld);
        // once let go, it and the day's (no longer among the last two) go; the night's and the finale stay
        audio.Stop(menu);
        audio.Start(ClipIds.MusicFinale, 1f, 1f, loop: true);
        Assert.Equal(held + 1, audio.ClipsHeld);
    }

    [Fact]
    public void The_engine_carries_on_small_speakers_most_of_its_energy_above_100_hz()
    {
        foreach (float pitch in new[] { 1f, 2.2f })
        {
            var engine = new Synth.EngineVoice { Pitch = pitch, Load = 0.6f };
            var s = new float[Synth.Rate];
            engine.Fill(s, 1f);
            engine.Fill(s, 1f); // the second second, glided to its pitch
            double low = 0, all = 0, y = 0;
            float a = 1 - MathF.Exp(-MathF.Tau * 100f / Synth.Rate);
            foreach (var v in s)
            {
                y += a * (v - y);
                low += y * y;
                all += v * v;
            }
            Assert.True(low / all < 0.35, $"at pitch {pitch} {low / all:P0} of the engine is below 100 Hz");
        }
    }
    [Fact]
    public void A_crash_stands_out_over_an_engine_at_full_throttle()
    {
        var crash = Synth.Build(ClipIds.Crash, ClipIds.DefaultLengths[ClipIds.Crash]);
        var engine = new Synth.EngineVoice { Pitch = 2.2f, Load = 1f };
        var revving = new float[Synth.Rate];
        engine.Fill(revving, 1f);
        engine.Fill(revving, 1f);
        static double Db(float rms) => 20 * Math.Log10(rms);
        // both at full volume: the blow's first 150 ms are well over the engine, without going past the clip's peak
        double over = Db(Rms(crash.AsSpan(0, Synth.Rate * 15 / 100))) - Db(Rms(revving));
        Assert.True(over >= 7, $"the crash is only {over:0.0} dB over the engine");
        Assert.True(crash.Max(MathF.Abs) <= 0.96f);
    }
}
