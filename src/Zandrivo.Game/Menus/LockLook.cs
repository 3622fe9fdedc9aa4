using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

/// <summary>Shows one object while a button cannot be pressed (a padlock) and, optionally, another while it can.</summary>
public sealed class LockLook : Component
{
    public UiButton? Button;
    public SceneObject? Locked;
    public SceneObject? Unlocked;

    protected override void OnLateUpdate()
    {
        if (Button is null) return;
        bool locked = !Button.Interactable;
        if (Locked is not null && Locked.ActiveSelf != locked) Locked.SetActive(locked);
        if (Unlocked is not null && Unlocked.ActiveSelf == locked) Unlocked.SetActive(!locked);
    }
}
