using System.Numerics;

namespace Zandrivo.Platform.UI;

public enum UiSliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value picked along a track by pressing or dragging (volume, a colour channel). <see cref="Fill"/> stretches
/// from the start of the track to the value and <see cref="Handle"/> sits on it. Focused, the arrow keys along its
/// direction step the value.
/// </summary>
public sealed class UiSlider : UiSelectable, IUiDragTarget
{
    public float Min;
    public float Max = 1f;
    public bool WholeNumbers;
    public UiSliderDirection Direction = UiSliderDirection.LeftToRight;

    /// <summary>Stretched from the track's start to the value (anchors are set by the slider).</summary>
    public UiRect? Fill;

    /// <summary>Placed on the value (anchors are set by the slider).</summary>
    public UiRect? Handle;

    /// <summary>The rectangle the pointer is measured against; null uses the slider's own.</summary>
    public UiRect? Track;

    /// <summary>Value change per key press; 0 takes a tenth of the range (or 1 for whole numbers).</summary>
    public float KeyStep;

    private float _value;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? Changed;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float Normalized
    {
        get => Max > Min ? (_value - Min) / (Max - Min) : 0f;
        set => Value = Min + (Max - Min) * Math.Clamp(value, 0f, 1f);
    }

    private bool IsVertical => Direction is UiSliderDirection.BottomToTop or UiSliderDirection.TopToBottom;
    private bool IsReversed => Direction is UiSliderDirection.RightToLeft or UiSliderDirection.TopToBottom;

    public void Set(float value, bool notify = true)
    {
        if (!float.IsFinite(value)) return;
        float lo = Math.Min(Min, Max), hi = Math.Max(Min, Max);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        if (value == _value) { UpdateVisuals(); return; }
        _value = value;
        UpdateVisuals();
        if (notify) Changed?.Invoke(value);
    }

    public void ClearChanged() => Changed = null;

    public override void OnPointerDown(in UiPointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(in UiPointerEvent e) { }

    public void OnDrag(in UiPointerEvent e)
    {
        if (IsInteractable) SetFromPointer(e.Position);
    }

    public void OnEndDrag(in UiPointerEvent e) { }

    protected internal override bool OnNavigate(Vector2 direction)
    {
        float along = IsVertical ? -direction.Y : direction.X;
        if (along == 0 || !IsInteractable) return false;
        if (IsReversed) along = -along;
        float step = KeyStep > 0 ? KeyStep : WholeNumbers ? 1f : (Max - Min) / 10f;
        Value = _value + MathF.Sign(along) * step;
        return true;
    }

    private void SetFromPointer(Vector2 screen)
    {
        var track = Track ?? Rect;
        if (track is null) return;
        var n = track.ScreenToNormalized(screen);
        float t = IsVertical ? n.Y : n.X;
        if (IsReversed) t = 1f - t;
        Normalized = Math.Clamp(t, 0f, 1f);
    }

    private void UpdateVisuals()
    {
        float t = Normalized;
        if (Fill is { } f)
        {
            f.AnchorMin = Direction switch
            {
                UiSliderDirection.RightToLeft => new Vector2(1 - t, 0),
                UiSliderDirection.TopToBottom => new Vector2(0, 1 - t),
                _ => Vector2.Zero,
            };
            f.AnchorMax = Direction switch
            {
                UiSliderDirection.LeftToRight => new Vector2(t, 1),
                UiSliderDirection.BottomToTop => new Vector2(1, t),
                _ => Vector2.One,
            };
        }
        if (Handle is { } h)
        {
            float p = IsReversed ? 1 - t : t;
            if (IsVertical) { h.AnchorMin = new Vector2(0.5f, p); h.AnchorMax = new Vector2(0.5f, p); }
            else { h.AnchorMin = new Vector2(p, 0.5f); h.AnchorMax = new Vector2(p, 0.5f); }
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
