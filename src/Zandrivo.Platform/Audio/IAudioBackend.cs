namespace Zandrivo.Platform.Audio;

/// <summary>
/// Plays clips by id. The desktop backend synthesises its clips; the silent backend plays nothing but keeps
/// time, so "is playing" and clip lengths read the same with and without a sound device.
/// Volumes handed in are final (the audio system has already applied mute and the channel volumes).
/// </summary>
public interface IAudioBackend
{
    /// <summary>Length of a clip in seconds at pitch 1; 0 for an unknown clip.</summary>
    float ClipLength(string clip);

    /// <summary>
    /// Starts a voice and returns its handle (0 when it could not start). A voice started with
    /// <paramref name="throughPause"/> ignores the listener pause (interface sounds and jingles).
    /// </summary>
    int Start(string clip, float volume, float pitch, bool loop, bool throughPause = false);

    void Update(int voice, float volume, float pitch);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Seconds into its clip of a playing voice (pitch speeds it up); 0 for a voice that is not playing.</summary>
    float Time(int voice);

    /// <summary>Pauses or resumes every voice but those started to play through it (the global listener pause: adverts, the app losing focus).</summary>
    bool Paused { get; set; }

    /// <summary>Called once per frame with the real seconds that passed since the last call.</summary>
    void Tick(float realSeconds);
}
