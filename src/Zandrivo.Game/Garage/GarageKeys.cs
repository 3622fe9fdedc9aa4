using System.Numerics;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Garage;

/// <summary>
/// The garage under the keys and the pad: Left and Right (or the shoulders) show the previous or next vehicle
/// while the focus is on the garage's own buttons (the workshop's swatches keep them); Up and Down still move the
/// focus among them.
/// </summary>
public sealed class GarageKeys : Component, IUiNavigator
{
    public TVL_PlayerSelection? Garage;

    public bool Navigate(UiSelectable from, Vector2 direction)
    {
        if (direction.X == 0 || Garage is null) return false;
        // the workshop's swatches and tabs keep Left and Right for themselves
        var ui = Garage.uIElements;
        bool mainButton = from == ui.buyBtn || from == ui.nextBtn || from.Object == ui.leftBtn || from.Object == ui.rightBtn;
        if (!mainButton) return false;
        Browse(direction.X > 0);
        return true;
    }

    protected override void OnUpdate()
    {
        if (Garage is null || Engine.Services.Find<InputService>() is not { } input) return;
        if (Garage.uIElements.buyingPopup is { ActiveSelf: true }) return;
        if (input.WasPressed(GamepadButton.RightShoulder)) Browse(true);
        else if (input.WasPressed(GamepadButton.LeftShoulder)) Browse(false);
    }

    private void Browse(bool next)
    {
        var ui = Garage!.uIElements;
        // the arrows hide at the ends of the list: there is nothing further that way
        if (next && ui.rightBtn is { ActiveInHierarchy: true }) Garage.RightSeletionBtn();
        if (!next && ui.leftBtn is { ActiveInHierarchy: true }) Garage.LeftSeletionBtn();
    }
}
