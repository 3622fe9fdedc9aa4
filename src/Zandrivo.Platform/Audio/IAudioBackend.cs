namespace Zandrivo.Platform.Audio;

/// <summary>
/// Plays clips by id. The desktop backend synthesises its clips; the silent backend plays nothing but keeps
/// time, so "is playing" and clip lengths read the same with and without a sound device.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Length of a clip in seconds; 0 for an unknown clip.</summary>
    float ClipLength(string clip);

    /// <summary>Starts a voice and returns its handle (0 when it could not start).</summary>
    int Start(string clip, float volume, float pitch, bool loop);

    void Update(int voice, float volume, float pitch);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Pauses or resumes every voice (the global listener pause: adverts, the app losing focus).</summary>
    bool Paused { get; set; }

    /// <summary>Master volume for music and for effects, 0 to 1.</summary>
    float MusicVolume { get; set; }
    float EffectsVolume { get; set; }

    /// <summary>Called once per frame with the real seconds that passed.</summary>
    void Tick(float realSeconds);
}
