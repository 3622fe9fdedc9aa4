using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

/// <summary>Runs an action each time its object is shown (refreshing a panel's contents as it opens).</summary>
public sealed class WhenShown : Component
{
    public Action? Shown;

    protected override void OnEnable() => Shown?.Invoke();
}
