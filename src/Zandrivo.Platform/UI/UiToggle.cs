using System.Numerics;

namespace Zandrivo.Platform.UI;

/// <summary>
/// An on/off control (a checkbox, a switch, a tab). <see cref="Checkmark"/> is shown while on and
/// <see cref="OffMark"/> while off. In a <see cref="UiToggleGroup"/> at most one toggle is on.
/// </summary>
public sealed class UiToggle : UiSelectable, IUiClickTarget
{
    private bool _isOn;

    /// <summary>Object shown while the toggle is on (a tick, the switch knob's "on" look).</summary>
    public Scenes.SceneObject? Checkmark;

    /// <summary>Object shown while the toggle is off; optional.</summary>
    public Scenes.SceneObject? OffMark;

    /// <summary>Knob that slides from the left (off) to the right (on), for switch-style toggles; optional.</summary>
    public UiRect? Knob;

    public string? ClickSound = UiTheme.ClickSound;

    /// <summary>Raised with the new value whenever it changes (by the player or by code).</summary>
    public event Action<bool>? Changed;

    public UiToggleGroup? Group { get; private set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the value; <paramref name="notify"/> false changes it without raising <see cref="Changed"/>.</summary>
    public void Set(bool on, bool notify = true)
    {
        if (_isOn == on) { ShowMarks(); return; }
        _isOn = on;
        ShowMarks();
        if (on) Group?.TurnedOn(this);
        if (notify) Changed?.Invoke(on);
    }

    /// <summary>Puts the toggle in a group (or out of its group with null).</summary>
    public void SetGroup(UiToggleGroup? group)
    {
        if (Group == group) return;
        Group?.Remove(this);
        Group = group;
        if (IsActiveAndEnabled) group?.Add(this);
        if (_isOn) group?.TurnedOn(this);
    }

    public void ClearChanged() => Changed = null;

    public void OnPointerClick(in UiPointerEvent e) => Flip();

    protected internal override void OnSubmit()
    {
        FlashPressed();
        Flip();
    }

    private void Flip()
    {
        if (!IsInteractable) return;
        // in a group that must keep one toggle on, pressing the one that is on does nothing
        if (_isOn && Group is { AllowSwitchOff: false }) return;
        if (!string.IsNullOrEmpty(ClickSound)) UiSystem.For(Engine).PlaySound(ClickSound);
        IsOn = !_isOn;
    }

    private void ShowMarks()
    {
        Checkmark?.SetActive(_isOn);
        OffMark?.SetActive(!_isOn);
        if (Knob is { } k) k.AnchorMin = k.AnchorMax = k.Pivot = new Vector2(_isOn ? 1f : 0f, 0.5f);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Group?.Add(this);
        ShowMarks();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Group?.Remove(this);
    }

    protected internal override void OnCopied(Scenes.Component original)
    {
        // the copy joins its group when it is enabled, like any other toggle
    }
}
