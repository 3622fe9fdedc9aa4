using System.Numerics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.UI;

/// <summary>The look a control shows.</summary>
public enum UiControlState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// What buttons, toggles, sliders and text fields share: the interactable switch, hover, press and disabled tints on
/// a target graphic, a little shrink while pressed, and keyboard or pad focus. Looks change in real time, so they
/// keep working on a pause panel while the game's time stands still.
/// </summary>
public abstract class UiSelectable : Component, IUiPointerBlocker, IUiHoverTarget, IUiPressTarget
{
    public bool Interactable = true;

    /// <summary>The graphic that shows the tints; null uses the image on the same object.</summary>
    public UiGraphic? Target;

    public Rgba NormalTint = Rgba.White;
    public Rgba HoverTint = new(1.1f, 1.1f, 1.1f);
    public Rgba PressedTint = new(0.8f, 0.8f, 0.8f);
    public Rgba DisabledTint = new(0.62f, 0.64f, 0.7f);

    /// <summary>Alpha of the whole control (label included) while it is not interactable.</summary>
    public float DisabledAlpha = 0.6f;

    /// <summary>Seconds a tint change takes (0 for at once).</summary>
    public float TintFadeSeconds = 0.08f;

    /// <summary>Scale while pressed (1 for none).</summary>
    public float PressScale = 0.94f;

    /// <summary>Can take focus from the arrow keys and the pad.</summary>
    public bool Navigable = true;

    private bool _hovered;
    private bool _pointerDown;
    private float _submitFlash;
    private Rgba _tint = Rgba.White;

    public bool IsHovered => _hovered;

    /// <summary>Held down by the pointer (which started the press here).</summary>
    public bool IsPressed => _pointerDown;

    /// <summary>Interactable here and in every group above.</summary>
    public bool IsInteractable => Interactable && (Object.GetComponent<UiRect>()?.GroupInteractable ?? true) && IsActiveAndEnabled;

    public bool IsFocused => Object.Engine is { } e && UiSystem.Find(e)?.Focused == this;

    public UiControlState State =>
        !IsInteractable ? UiControlState.Disabled
        : (_pointerDown && _hovered) || _submitFlash > 0 ? UiControlState.Pressed
        : _hovered || (IsFocused && (UiSystem.Find(Engine)?.FocusVisible ?? false)) ? UiControlState.Hover
        : UiControlState.Normal;

    public virtual bool BlocksPointer => true;

    public UiRect? Rect => Object.GetComponent<UiRect>();

    /// <summary>The graphic tinted by the state (the explicit target or the image on this object).</summary>
    public UiGraphic? TintTarget => Target ?? Object.GetComponent<UiImage>();

    public virtual void OnPointerEnter(in UiPointerEvent e) => _hovered = true;

    public virtual void OnPointerExit(in UiPointerEvent e) => _hovered = false;

    public virtual void OnPointerDown(in UiPointerEvent e)
    {
        if (!IsInteractable) return;
        _pointerDown = true;
    }

    public virtual void OnPointerUp(in UiPointerEvent e) => _pointerDown = false;

    /// <summary>The confirm key or pad button while focused.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>An arrow or stick direction while focused; return true to keep it (a slider changes its value)
    /// instead of moving the focus.</summary>
    protected internal virtual bool OnNavigate(Vector2 direction) => false;

    /// <summary>Shows the pressed look for a moment (after a key press).</summary>
    protected void FlashPressed() => _submitFlash = 0.12f;

    /// <summary>Drops hover and press, as when the pointer is taken away (a drag began, the panel closed).</summary>
    internal void CancelPointer()
    {
        _pointerDown = false;
        _hovered = false;
    }

    protected internal override void OnDisable()
    {
        CancelPointer();
        _submitFlash = 0;
        ApplyLook(snap: true);
    }

    protected internal override void OnEnable() => ApplyLook(snap: true);

    protected internal override void OnUpdate() => UpdateLook();

    /// <summary>Moves the tint and the press scale towards the current state; controls that override
    /// <see cref="OnUpdate"/> call it.</summary>
    protected void UpdateLook()
    {
        float dt = Clock.UnscaledDeltaTime;
        if (_submitFlash > 0) _submitFlash = Math.Max(0, _submitFlash - dt);
        // nothing draws an unseen engine's controls: their look is set when they are switched on or off, not faded
        if (Engine.Unseen) return;
        ApplyLook(snap: false, dt);
    }

    private void ApplyLook(bool snap, float dt = 0)
    {
        var state = State;
        var want = state switch
        {
            UiControlState.Disabled => DisabledTint,
            UiControlState.Pressed => PressedTint,
            UiControlState.Hover => HoverTint,
            _ => NormalTint,
        };
        // each channel moves at a steady pace, so a fade ends on time instead of creeping up on its target
        float k = snap || TintFadeSeconds <= 0 ? float.MaxValue : dt / TintFadeSeconds;
        _tint = new Rgba(Towards(_tint.R, want.R, k), Towards(_tint.G, want.G, k), Towards(_tint.B, want.B, k), Towards(_tint.A, want.A, k));
        if (TintTarget is { } g) g.Tint = _tint;
        if (Rect is { } r)
        {
            float scale = state == UiControlState.Pressed ? PressScale : 1f;
            r.FeedbackScale = snap ? scale : Towards(r.FeedbackScale, scale, dt * 1.5f);
            float alpha = state == UiControlState.Disabled ? DisabledAlpha : 1f;
            r.FeedbackAlpha = snap ? alpha : Towards(r.FeedbackAlpha, alpha, k);
        }
    }

    private static float Towards(float from, float to, float step) => from < to ? Math.Min(to, from + step) : Math.Max(to, from - step);
}
