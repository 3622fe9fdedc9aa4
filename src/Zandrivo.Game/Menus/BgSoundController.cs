using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Menus;

/// <summary>
/// Keeps one background-music object alive across scene loads. The first keeper becomes <see cref="instance"/>
/// and its object survives loads; a keeper arriving later destroys its own object, so the older music plays on.
/// </summary>
public sealed class BgSoundController : Component
{
    /// <summary>The surviving keeper, or null.</summary>
    public static BgSoundController? instance;

    /// <summary>The surviving keeper when its object is still alive.</summary>
    public static BgSoundController? Live => instance is { IsDestroyed: false } i && !i.Object.IsDestroyed ? i : null;

    protected override void OnAwake()
    {
        var live = Live;
        if (live is not null && live != this)
        {
            Engine.Destroy(Object);
            return;
        }
        instance = this;
        Object.KeepAcrossLoads();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Makes sure <paramref name="musicObject"/> carries an enabled keeper, adding one when it has none
    /// (what the splash, the menu and the garage do when their music should outlive the scene).
    /// </summary>
    public static void KeepAlive(SceneObject musicObject)
    {
        var keeper = musicObject.GetComponent<BgSoundController>() ?? musicObject.AddComponent<BgSoundController>();
        keeper.Enabled = true;
    }
}
