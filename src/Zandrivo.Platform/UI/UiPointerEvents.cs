using System.Numerics;

namespace Zandrivo.Platform.UI;

/// <summary>What the pointer did, in window pixels (origin top left, y down).</summary>
public readonly record struct UiPointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition, float Wheel = 0)
{
    /// <summary>The movement in reference pixels of <paramref name="rect"/>, y up (for dragging UI by hand).</summary>
    public Vector2 DeltaIn(UiRect rect)
    {
        float s = rect.PixelScale > 0 ? rect.PixelScale : 1f;
        return new Vector2(Delta.X / s, -Delta.Y / s);
    }
}

/// <summary>Marks a component whose object catches the pointer (so what lies behind it gets nothing).</summary>
public interface IUiPointerBlocker
{
    bool BlocksPointer { get; }
}

/// <summary>The pointer came over or left the object (or one of its children).</summary>
public interface IUiHoverTarget
{
    void OnPointerEnter(in UiPointerEvent e);
    void OnPointerExit(in UiPointerEvent e);
}

/// <summary>The pointer went down on the object, and later up again (wherever it is then).</summary>
public interface IUiPressTarget
{
    void OnPointerDown(in UiPointerEvent e);
    void OnPointerUp(in UiPointerEvent e);
}

/// <summary>The pointer went down and up on the same object without dragging.</summary>
public interface IUiClickTarget
{
    void OnPointerClick(in UiPointerEvent e);
}

/// <summary>The pointer went down on the object and moved by more than a few pixels while held.
/// A drag cancels the click of whatever the press began on.</summary>
public interface IUiDragTarget
{
    void OnBeginDrag(in UiPointerEvent e);
    void OnDrag(in UiPointerEvent e);
    void OnEndDrag(in UiPointerEvent e);
}

/// <summary>The mouse wheel turned over the object (positive away from the player).</summary>
public interface IUiWheelTarget
{
    void OnWheel(in UiPointerEvent e);
}

/// <summary>
/// Decides where an arrow or stick direction takes the focus among the controls below it (a list that steps in its
/// own order and scrolls, instead of the nearest control on screen). Return true when it moved the focus.
/// </summary>
public interface IUiNavigator
{
    bool Navigate(UiSelectable from, System.Numerics.Vector2 direction);
}

/// <summary>The back key or pad button was pressed while this component's canvas was the topmost one.</summary>
public interface IUiBackTarget
{
    void OnBack();
}
