using System.Numerics;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

/// <summary>
/// The level map under the keys and the pad: Left and Right step from stop to stop along the road (the map scrolls
/// with the focus; past the last open level it scrolls on to show the locked ones), Page Up and Page Down or the
/// shoulders jump five stops. Up and Down leave the road for the buttons around it.
/// </summary>
public sealed class LevelMapKeys : Component, IUiNavigator
{
    public TVL_LevelSelection? Map;
    public int Jump = 5;

    public bool Navigate(UiSelectable from, Vector2 direction)
    {
        if (direction.X == 0 || Map is null) return false;
        int at = IndexOf(from);
        if (at < 0) return false;
        Step(at, direction.X > 0 ? 1 : -1);
        return true;
    }

    protected override void OnUpdate()
    {
        if (Map is null || Engine.Services.Find<InputService>() is not { } input) return;
        int step = 0;
        if (input.WasPressed(Key.PageDown) || input.WasPressed(GamepadButton.RightShoulder)) step = Jump;
        if (input.WasPressed(Key.PageUp) || input.WasPressed(GamepadButton.LeftShoulder)) step = -Jump;
        if (step == 0) return;
        int at = Engine.Ui.Focused is { } f ? IndexOf(f) : -1;
        if (at < 0) at = Math.Max(0, Map.HighlightedIndex);
        Step(at, step);
    }

    /// <summary>Moves <paramref name="by"/> stops from stop <paramref name="at"/>: the focus goes to the farthest open
    /// stop on the way, and the map scrolls to the stop aimed at even when it is locked.</summary>
    private void Step(int at, int by)
    {
        var stops = Map!.LevelButtons;
        int target = Math.Clamp(at + by, 0, stops.Count - 1);
        int open = target;
        while (open != at && !IsOpen(open)) open -= Math.Sign(by);
        if (open != at && Button(open) is { } button) Engine.Ui.Focus(button, visible: true);
        if (Map.scrollRect is { } scroll && target < stops.Count) scroll.ScrollIntoView(stops[target], 200f);
    }

    private int IndexOf(UiSelectable control)
    {
        var stops = Map!.LevelButtons;
        for (int i = 0; i < stops.Count; i++)
            if (stops[i] == control.Rect) return i;
        return -1;
    }

    private UiButton? Button(int i) => Map!.LevelButtons[i].Object.GetComponent<UiButton>();

    private bool IsOpen(int i) => Button(i) is { IsInteractable: true };
}
