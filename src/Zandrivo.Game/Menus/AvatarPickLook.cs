/*
 * Polls the saved avatar choice in each late update, so the outline follows a new pick without
 * being notified.
 */
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

/// <summary>Rings the avatar button whose picture is the one chosen.</summary>
public sealed class AvatarPickLook : Component
{
    public UiImage? Ring;
    public int Index;

    protected override void OnLateUpdate()
    {
        if (Ring is null) return;
        bool chosen = Core.SaveData.Instance.SelectedAvatar == Index;
        // With SelectedAvatar at 2, Index 2 gets width 7, others 0.
        Ring.OutlineWidth = chosen ? 7f : 0f;
        Ring.OutlineColor = UiTheme.Gold;
    }
}
