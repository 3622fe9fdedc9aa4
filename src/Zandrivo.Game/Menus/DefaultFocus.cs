using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

/// <summary>
/// Puts the keyboard and pad focus on a screen's main button when the screen or dialog opens (the first of
/// <see cref="Candidates"/> that can be pressed), so Enter or the pad's A presses it straight away and the first
/// arrow press moves on from there rather than from a corner.
/// </summary>
public sealed class DefaultFocus : Component
{
    public UiSelectable?[] Candidates = [];

    /// <summary>Picks the control to focus when the list is not enough (the level map's current stop).</summary>
    public Func<UiSelectable?>? Choose;

    /// <summary>True: whenever nothing has the focus while the screen is up (a press on its backdrop, a drag of the
    /// map, a cover that went), the focus goes back to the screen's main control, unseen until a key is pressed, so
    /// the keys go on from there instead of from whatever control lies top-left.</summary>
    public bool Regain;

    private bool _pending;

    private UiSelectable? _previous;

    /// <summary>The control this component put the focus on, while the player has not moved it.</summary>
    private UiSelectable? _placed;

    protected override void OnEnable()
    {
        _pending = true;
        _placed = null;
        _previous = Engine.Ui.Focused;
    }

    /// <summary>A dialog closing gives the focus back to the control that had it before (the button that opened it).</summary>
    protected override void OnDisable()
    {
        if (Object.Engine is not { } e) return;
        var ui = e.Ui;
        if (_previous is { IsDestroyed: false, IsActiveAndEnabled: true } back && ui.Focused is { } now && now.Object.IsDescendantOf(Object))
            ui.Focus(back, ui.FocusVisible);
        _previous = null;
    }

    protected override void OnLateUpdate()
    {
        var ui = Engine.Ui;
        if (_pending)
        {
            _pending = false;
            // shown at once, so the first Enter or A presses it and the first arrow moves on from it
            if (Target() is { } target) ui.Focus(target, visible: true);
            _placed = ui.Focused;
        }
        else if (Regain && ui.Focused is null && Target() is { } target) ui.Focus(target);
        else if (_placed is not null)
        {
            // a main button that shows a moment after its dialog (a video offer found after a check) takes the focus
            // from the stand-in it went to, as long as the player has not moved it
            if (ui.Focused != _placed) _placed = null;
            else if (Choose is null && Target() is { } better && Array.IndexOf(Candidates, better) < Array.IndexOf(Candidates, _placed))
            {
                ui.Focus(better, ui.FocusVisible);
                _placed = better;
            }
        }
    }

    private UiSelectable? Target()
    {
        var target = Choose?.Invoke();
        if (target is null)
            foreach (var c in Candidates)
                if (c is { IsInteractable: true }) { target = c; break; }
        return target;
    }
}
