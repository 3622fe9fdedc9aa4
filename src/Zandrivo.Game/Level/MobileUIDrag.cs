using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level;

/// <summary>A screen area whose drags turn the camera round the player's car (a finger on a phone, the mouse here).</summary>
public sealed class MobileUIDrag : Component, IUiDragTarget, IUiPointerBlocker
{
    public bool BlocksPointer => true;

    public void OnBeginDrag(in UiPointerEvent e) => Pass(e);

    public void OnDrag(in UiPointerEvent e) => Pass(e);

    public void OnEndDrag(in UiPointerEvent e) { }

    private void Pass(in UiPointerEvent e) => Engine.Vehicles.ActivePlayerCamera?.Drag(e.Delta);
}
