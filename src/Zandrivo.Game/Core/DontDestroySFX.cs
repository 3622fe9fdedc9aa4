using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Core;

/// <summary>
/// A sound-effects object that can outlive the scene that made it: the first one alive keeps itself across
/// scene loads; later ones stay ordinary objects of their scenes. It plays its effects through its own audio
/// source (added when the object has none).
/// </summary>
public sealed class DontDestroySFX : Component
{
    public static DontDestroySFX? instance;

    /// <summary>The source the effects play on.</summary>
    public AudioSource? source;

    /// <summary>The surviving instance, or null when none is alive.</summary>
    public static DontDestroySFX? Live =>
        instance is { IsDestroyed: false } i && !i.Object.IsDestroyed && GameBoot.IsRunning(i.Object.Engine) ? i : null;

    protected override void OnAwake()
    {
        source ??= Object.GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        if (Live is not null) return;
        Object.KeepAcrossLoads();
        instance = this;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this object is playing.</summary>
    public void PlayEffect(string clip) => source?.PlayOneShot(clip);

    /// <summary>Destroys this object (the main menu and the level controller do so when their scenes start).</summary>
    public void DestroySFX() => Engine.Destroy(Object);

    /// <summary>Destroys the surviving instance, if any.</summary>
    public static void DestroyLive() => Live?.DestroySFX();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
