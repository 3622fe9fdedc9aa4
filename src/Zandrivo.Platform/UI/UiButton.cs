using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.UI;

/// <summary>A control that does something when clicked, or when confirmed from the keyboard or pad while focused.</summary>
public sealed class UiButton : UiSelectable, IUiClickTarget
{
    /// <summary>Sound played on a click (a clip id for <see cref="UiSystem.PlaySound"/>); null or empty for none.</summary>
    public string? ClickSound = UiTheme.ClickSound;

    /// <summary>Raised on each click of an interactable button.</summary>
    public event Action? Clicked;

    /// <summary>Clicks the button from code, exactly as the player would (nothing happens while it is not interactable).</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        if (!string.IsNullOrEmpty(ClickSound)) UiSystem.For(Engine).PlaySound(ClickSound);
        Clicked?.Invoke();
    }

    /// <summary>Raised when the player clicks the button while it cannot be pressed (a locked card can say why).</summary>
    public event Action? ClickedWhileLocked;

    /// <summary>Drops every listener of <see cref="Clicked"/>.</summary>
    public void ClearClicked() => Clicked = null;

    public void OnPointerClick(in UiPointerEvent e)
    {
        if (!IsInteractable)
        {
            if (IsActiveAndEnabled) ClickedWhileLocked?.Invoke();
            return;
        }
        Click();
    }

    protected internal override void OnSubmit()
    {
        if (!IsInteractable) return;
        FlashPressed();
        Click();
    }
}
