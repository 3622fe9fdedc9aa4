/*
 * Checks AudioSource and the engine's audio settings against a silent backend that only keeps
 * time. Host gives an engine with 0.1 s frames and known clip lengths, so the tests count frames
 * to find when a clip must still play or have ended. The last test swaps in RecordingBackend to
 * see the volume that reaches the backend.
 */
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Tests.Audio;

public class SilentAudioTests
{
    // the clips of a game, with the lengths it tells its silent backend
    private static readonly Dictionary<string, float> Clips = new()
    {
        ["win"] = 2.5f, ["lose"] = 2f, ["click"] = 0.08f, ["engine"] = 1f, ["horn"] = 0.8f, ["crash"] = 0.7f, ["music"] = 32f,
    };

    /// <summary>
    /// Clip lengths go in before any source exists, because sources play on awake by default and a
    /// clip of unknown length does not start.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        host.SilentAudio.AddClipLengths(Clips);
        return host;
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_even_with_the_game_frozen()
    {
        var host = Host();
        host.Engine.Clock.TimeScale = 0;
        var src = host.Engine.Create("sfx").AddComponent<AudioSource>(a => { a.Clip = "win"; a.PlayOnAwake = false; });
        Assert.Equal(2.5f, src.Length);
        src.Play();
        Assert.True(src.IsPlaying);
        // 24 frames make 2.4 s of the 2.5 s clip; two more pass its end, and Time then falls back
        // to 0.
        host.Step(24);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 2.3f, 2.45f);
        host.Step(2);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.Time);
    }

    [Fact]
    public void Listener_pause_holds_every_voice_and_pitch_speeds_it_up()
    {
        var host = Host();
        var src = host.Engine.Create("sfx").AddComponent<AudioSource>(a => { a.Clip = "lose"; a.Pitch = 2f; });
        Assert.True(src.IsPlaying); // play on awake
        host.Engine.Audio.Paused = true;
        // Five seconds pass, far more than the clip needs, but a paused voice keeps both its place
        // and its playing state.
        host.Step(50);
        Assert.True(src.IsPlaying);
        Assert.Equal(0, src.Time);
        host.Engine.Audio.Paused = false;
        // At pitch 2 the 2 s clip lasts 1 s, so it still plays after 9 frames and has ended after
        // 11.
        host.Step(9);
        Assert.True(src.IsPlaying);
        host.Step(2);
        Assert.False(src.IsPlaying); // 2 s clip at double speed
    }

    [Fact]
    public void Interface_sounds_play_on_through_the_listener_pause_while_the_world_holds()
    {
        var host = Host();
        var jingle = host.Engine.Create("jingle").AddComponent<AudioSource>(a => { a.Clip = "lose"; a.Channel = AudioChannel.Interface; });
        var crash = host.Engine.Create("crash").AddComponent<AudioSource>(a => { a.Clip = "lose"; });
        host.Engine.Audio.Paused = true;
        int click = host.Engine.Audio.PlayOneShot("click", channel: AudioChannel.Interface);
        // After 0.5 s the 0.08 s click is over and the jingle is half a second in, while the crash
        // voice has not moved.
        host.Step(5);
        Assert.False(host.SilentAudio.IsPlaying(click));
        Assert.InRange(jingle.Time, 0.45f, 0.55f);
        Assert.Equal(0f, crash.Time);
        // 2.5 s in total outlast the 2 s jingle, but the crash, of the same length, is still held
        // at its start.
        host.Step(20);
        Assert.False(jingle.IsPlaying);
        Assert.True(crash.IsPlaying);
    }

    [Fact]
    public void Loops_play_on_one_shots_overlap_and_stop_or_disable_silences_all()
    {
        var host = Host();
        var silent = host.SilentAudio;
        var src = host.Engine.Create("car").AddComponent<AudioSource>(a => { a.Clip = "engine"; a.Loop = true; });
        host.Step(100);
        Assert.True(src.IsPlaying);
        src.PlayOneShot("horn");
        // The one-shot gets its own voice beside the loop, and Stop on the source must end both.
        // The counts are read without a step, so they change at once.
        Assert.Equal(2, silent.PlayingCount);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, silent.PlayingCount);

        src.Play();
        src.PlayOneShot("crash");
        src.Object.SetActive(false);
        Assert.Equal(0, silent.PlayingCount);
        src.Play(); // inactive: refused, logged
        Assert.False(src.IsPlaying);
        src.Object.SetActive(true); // play on awake again
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Unknown_clips_do_not_play_and_the_game_can_add_clip_lengths()
    {
        // This host skips the shared clip table, so the clip has no length until the test sets
        // one.
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var src = host.Engine.Create("dialogue").AddComponent<AudioSource>(a => { a.Clip = "well_done"; a.PlayOnAwake = false; });
        src.Play();
        Assert.False(src.IsPlaying);
        host.SilentAudio.SetClipLength("well_done", 1f);
        src.Play();
        Assert.True(src.IsPlaying);
        host.StepSeconds(1.05f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Mute_and_channel_volumes_reach_the_backend_as_one_volume()
    {
        var backend = new RecordingBackend();
        var engine = EngineSetup.Create(new EngineOptions { Input = new Platform.Input.ScriptedInput(), Audio = backend, DataDir = EngineSetup.FreshTemporaryFolder() });
        var host = new HeadlessHost(engine);
        var music = engine.Create("bg").AddComponent<AudioSource>(a => { a.Clip = "music"; a.Volume = 0.5f; a.Channel = AudioChannel.Music; a.Loop = true; });
        Assert.Equal(0.5f, backend.Volume);
        // A change of volume reaches the backend on the next step: 0.5 of the source times 0.5 of
        // the channel gives 0.25. The effects volume must leave this music source alone.
        engine.Audio.MusicVolume = 0.5f;
        host.Step();
        Assert.Equal(0.25f, backend.Volume);
        engine.Audio.EffectsVolume = 0f;
        host.Step();
        Assert.Equal(0.25f, backend.Volume);
        music.Mute = true;
        host.Step();
        Assert.Equal(0f, backend.Volume);
    }

    /// <summary>
    /// Keeps only the last volume it was given, which is enough for a single source. Each clip has
    /// a length and the voice always reports playing, so the source starts and keeps sending
    /// updates.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Starts at -1, which no check expects, so a source that never started would fail the
        /// first one.
        /// </summary>
        public float Volume = -1;
        public bool Paused { get; set; }
        public float ClipLength(string clip) => 10;
        public int Start(string clip, float volume, float pitch, bool loop, bool throughPause = false) { Volume = volume; return 1; }
        public void Update(int voice, float volume, float pitch) => Volume = volume;
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => true;
        public float Time(int voice) => 0;
        public void Tick(float realSeconds) { }
    }
}
