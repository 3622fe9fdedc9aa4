using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

/// <summary>What Escape or the pad's B does while the panel this sits on is the topmost one.</summary>
public sealed class BackHandler : Component, IUiBackTarget
{
    public Action? Pressed;

    public void OnBack() => Pressed?.Invoke();
}
