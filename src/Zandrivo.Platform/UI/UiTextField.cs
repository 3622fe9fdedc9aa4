using Zandrivo.Platform.Input;

namespace Zandrivo.Platform.UI;

/// <summary>
/// A one-line box the player types into (a profile name). Click it (or confirm it while focused) to type;
/// Enter submits, Escape or a click elsewhere stops typing and keeps the text. Control characters are ignored and the
/// text never grows past <see cref="MaxLength"/>. <see cref="TextView"/> shows the text and
/// <see cref="PlaceholderView"/> the hint while it is empty.
/// </summary>
public sealed class UiTextField : UiSelectable, IUiClickTarget
{
    private const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;
    private string _text = "";
    private float _repeatTimer;
    private Key _repeatKey;
    private double _caretEpoch;

    public UiText? TextView;
    public UiText? PlaceholderView;

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int MaxLength;

    /// <summary>Seconds per half blink of the caret.</summary>
    public float CaretBlinkSeconds = 0.53f;

    public event Action<string>? Changed;
    public event Action<string>? Submitted;

    public bool IsEditing { get; private set; }

    /// <summary>Index in <see cref="Text"/> before which the caret stands.</summary>
    public int CaretIndex { get; private set; }

    /// <summary>True during the visible half of the caret's blink while typing.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsEditing || Object.Engine is null) return false;
            double t = Engine.Clock.RealTime - _caretEpoch;
            return CaretBlinkSeconds <= 0 || ((long)(t / CaretBlinkSeconds) & 1) == 0;
        }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: false);
    }

    public void BeginEdit()
    {
        if (!IsInteractable) return;
        var ui = UiSystem.For(Engine);
        if (ui.Focused != this) ui.Focus(this, ui.FocusVisible);
        IsEditing = true;
        CaretIndex = _text.Length;
        RestartBlink();
    }

    /// <summary>Stops typing and keeps the text.</summary>
    public void EndEdit()
    {
        IsEditing = false;
        _repeatKey = Key.None;
    }

    public void OnPointerClick(in UiPointerEvent e)
    {
        if (!IsEditing) BeginEdit();
    }

    protected internal override void OnSubmit() => BeginEdit();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    protected internal override void OnUpdate()
    {
        UpdateLook();
        if (PlaceholderView is { } p && p.Object.ActiveSelf != (_text.Length == 0)) p.Object.SetActive(_text.Length == 0);
        if (TextView is { } v)
        {
            if (!ReferenceEquals(v.Text, _text)) v.Text = _text;
            // a text wider than the box shows its end, where the caret is
            if (v.Rect is { } r && r.IsLaidOut && (!ReferenceEquals(_measured, _text) || _measuredWidth != r.RectSize.X))
            {
                _measured = _text;
                _measuredWidth = r.RectSize.X;
                bool overflows = _text.Length > 0 && v.PreferredSize().X > r.RectSize.X;
                if (overflows && v.Align != UiTextAlign.Right) { _align ??= v.Align; v.Align = UiTextAlign.Right; }
                else if (!overflows && _align is { } a) { v.Align = a; _align = null; }
            }
        }
    }

    private UiTextAlign? _align;
    private string? _measured;
    private float _measuredWidth;

    /// <summary>Reads this frame's typing (called by the UI system while this field is being edited).</summary>
    internal void HandleTyping(InputService input)
    {
        foreach (char c in input.TypedText) Insert(c);

        if (input.WasPressed(Key.Enter))
        {
            EndEdit();
            Submitted?.Invoke(_text);
            return;
        }
        if (input.WasPressed(Key.Escape))
        {
            EndEdit();
            return;
        }
        foreach (var key in EditKeys)
        {
            if (input.WasPressed(key))
            {
                Apply(key);
                _repeatKey = key;
                _repeatTimer = RepeatDelay;
            }
        }
        if (_repeatKey != Key.None)
        {
            if (!input.IsDown(_repeatKey)) _repeatKey = Key.None;
            else if ((_repeatTimer -= Engine.Clock.UnscaledDeltaTime) <= 0)
            {
                _repeatTimer = RepeatInterval;
                Apply(_repeatKey);
            }
        }
    }

    private static readonly Key[] EditKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End];

    private void Apply(Key key)
    {
        switch (key)
        {
            case Key.Backspace when CaretIndex > 0:
                CaretIndex--;
                SetText(_text.Remove(CaretIndex, 1), notify: true, keepCaret: true);
                break;
            case Key.Delete when CaretIndex < _text.Length:
                SetText(_text.Remove(CaretIndex, 1), notify: true, keepCaret: true);
                break;
            case Key.Left: CaretIndex = Math.Max(0, CaretIndex - 1); break;
            case Key.Right: CaretIndex = Math.Min(_text.Length, CaretIndex + 1); break;
            case Key.Home: CaretIndex = 0; break;
            case Key.End: CaretIndex = _text.Length; break;
        }
        RestartBlink();
    }

    private void Insert(char c)
    {
        if (char.IsControl(c) || char.IsSurrogate(c)) return;
        if (MaxLength > 0 && _text.Length >= MaxLength) return;
        int at = Math.Clamp(CaretIndex, 0, _text.Length);
        SetText(_text.Insert(at, c.ToString()), notify: true, keepCaret: true);
        CaretIndex = at + 1;
        RestartBlink();
    }

    private void SetText(string? value, bool notify, bool keepCaret = false)
    {
        value ??= "";
        // text set from code follows the same rules as typed text
        var clean = new System.Text.StringBuilder(value.Length);
        foreach (char c in value)
            if (!char.IsControl(c)) clean.Append(c);
        value = clean.ToString();
        if (MaxLength > 0 && value.Length > MaxLength) value = value[..MaxLength];
        if (value == _text) return;
        _text = value;
        if (!keepCaret) CaretIndex = _text.Length;
        CaretIndex = Math.Clamp(CaretIndex, 0, _text.Length);
        if (TextView is { } v) v.Text = _text;
        PlaceholderView?.Object.SetActive(_text.Length == 0);
        if (notify) Changed?.Invoke(_text);
    }

    private void RestartBlink()
    {
        if (Object.Engine is not null) _caretEpoch = Engine.Clock.RealTime;
    }
}
