using System.Numerics;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Input;

/// <summary>
/// The input the game reads each frame: keys, the primary pointer, the pad and named actions.
/// On-screen controls (gas and brake buttons, a steering wheel) feed actions through <see cref="SetVirtual"/>.
/// </summary>
public sealed class InputService : IEngineSystem
{
    private const float AxisPressThreshold = 0.5f;
    private InputState _now = new();
    private InputState _before = new();
    private readonly float[] _virtual = new float[(int)InputAction.Count];
    private readonly float[] _virtualBefore = new float[(int)InputAction.Count];
    private readonly float[] _virtualNext = new float[(int)InputAction.Count];

    public InputService(IInputBackend backend, InputBindings? bindings = null)
    {
        Backend = backend;
        Bindings = bindings ?? InputBindings.Defaults();
    }

    public IInputBackend Backend { get; set; }
    public InputBindings Bindings { get; set; }

    public int Order => -1000;

    /// <summary>Set by the UI while the pointer is over a panel that blocks it, so driving code can ignore those presses.</summary>
    public bool PointerOverUi { get; set; }

    /// <summary>The kind of input the player used last (the keyboard until something else is touched, or the pad
    /// when one is plugged in from the start); hints and prompts name this one's keys or buttons.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    private bool _deviceSeen;

    public void BeginFrame(Engine engine)
    {
        (_before, _now) = (_now, _before);
        Backend.Poll(_now);
        NoteDevice();
        Array.Copy(_virtual, _virtualBefore, _virtual.Length);
        Array.Copy(_virtualNext, _virtual, _virtual.Length);
        Array.Clear(_virtualNext);
    }

    private void NoteDevice()
    {
        if (!_deviceSeen && _now.PadConnected) LastDevice = InputDevice.Pad;
        if (_now.PointerDown && !_before.PointerDown) { LastDevice = InputDevice.Pointer; _deviceSeen = true; return; }
        for (int i = 1; i < _now.Keys.Length; i++)
            if (_now.Keys[i] && !_before.Keys[i]) { LastDevice = InputDevice.Keyboard; _deviceSeen = true; return; }
        if (!_now.PadConnected) return;
        for (int i = 0; i < _now.PadButtons.Length; i++)
            if (_now.PadButtons[i] && !_before.PadButtons[i]) { LastDevice = InputDevice.Pad; _deviceSeen = true; return; }
        for (int i = 0; i < _now.PadAxes.Length; i++)
            if (MathF.Abs(_now.PadAxes[i]) > AxisPressThreshold && MathF.Abs(_before.PadAxes[i]) <= AxisPressThreshold)
            {
                LastDevice = InputDevice.Pad;
                _deviceSeen = true;
                return;
            }
    }

    /// <summary>The first key bound to <paramref name="action"/>, for prompts ("press G"); None when only pad bindings exist.</summary>
    public Key KeyFor(InputAction action)
    {
        foreach (var b in Bindings.For(action))
            if (b.Key != Key.None) return b.Key;
        return Key.None;
    }

    // ---- keys ----
    // a key outside the table (a binding from a damaged file) is simply never down
    public bool IsDown(Key k) => Known(k) && _now.Keys[(int)k];
    public bool WasPressed(Key k) => Known(k) && _now.Keys[(int)k] && !_before.Keys[(int)k];
    public bool WasReleased(Key k) => Known(k) && !_now.Keys[(int)k] && _before.Keys[(int)k];

    private static bool Known(Key k) => (uint)k < (uint)Key.Count;

    // ---- pointer ----
    public Vector2 PointerPosition => _now.PointerPosition;
    public Vector2 PointerDelta => _now.PointerPosition - _before.PointerPosition;
    public bool PointerHeld => _now.PointerDown;
    public bool PointerPressed => _now.PointerDown && !_before.PointerDown;
    public bool PointerReleased => !_now.PointerDown && _before.PointerDown;
    public bool SecondaryHeld => _now.SecondaryDown;
    public float WheelDelta => _now.WheelDelta;
    public IReadOnlyList<char> TypedText => _now.Typed;

    /// <summary>A key or a pad button is held, or a pad stick or trigger is pushed, this frame.</summary>
    public bool KeysOrPadInUse
    {
        get
        {
            if (Array.IndexOf(_now.Keys, true) >= 0 || Array.IndexOf(_now.PadButtons, true) >= 0) return true;
            foreach (var a in _now.PadAxes)
                if (MathF.Abs(a) > 0.3f) return true;
            return false;
        }
    }

    /// <summary>The pointer was pressed or moved this frame (a mouse or a touch).</summary>
    public bool PointerInUse => _now.PointerDown || _now.PointerPosition != _before.PointerPosition;

    /// <summary>
    /// Nothing came in this frame or left off since the last: no key, pad button or stick held now or a frame ago, the
    /// pointer neither down nor moved, no wheel turn and nothing typed.
    /// </summary>
    public bool Idle => Untouched(_now) && Untouched(_before) && _now.PointerPosition == _before.PointerPosition;

    private static bool Untouched(InputState s)
    {
        if (s.PointerDown || s.SecondaryDown || s.WheelDelta != 0 || s.Typed.Count > 0) return false;
        if (Array.IndexOf(s.Keys, true) >= 0 || Array.IndexOf(s.PadButtons, true) >= 0) return false;
        foreach (var a in s.PadAxes)
            if (a != 0) return false;
        return true;
    }

    // ---- pad ----
    public bool PadConnected => _now.PadConnected;
    public bool IsDown(GamepadButton b) => _now.PadButtons[(int)b];
    public bool WasPressed(GamepadButton b) => _now.PadButtons[(int)b] && !_before.PadButtons[(int)b];
    public float Axis(GamepadAxis a) => _now.PadAxes[(int)a];

    // ---- actions ----

    /// <summary>How strongly the action is held this frame, 0 to 1 (keys and buttons give 0 or 1, axes their travel).</summary>
    public float Value(InputAction action) => Math.Max(ValueIn(_now, action), _virtual[(int)action]);

    public bool IsHeld(InputAction action) => Value(action) >= AxisPressThreshold;

    /// <summary>How far the action is held by a pad axis alone (a trigger or a stick), 0 to 1: the part of
    /// <see cref="Value"/> that is not an on-off key or button.</summary>
    public float AnalogValue(InputAction action) => ValueIn(_now, action, axesOnly: true);

    public bool WasPressed(InputAction action) =>
        Value(action) >= AxisPressThreshold &&
        Math.Max(ValueIn(_before, action), _virtualBefore[(int)action]) < AxisPressThreshold;

    /// <summary>Holds an action from an on-screen control for the next frame (call every frame while held).</summary>
    public void SetVirtual(InputAction action, float value)
    {
        ref var slot = ref _virtualNext[(int)action];
        slot = Math.Max(slot, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Steering from -1 (left) to 1 (right) out of the two steer actions.</summary>
    public float Steering => Value(InputAction.SteerRight) - Value(InputAction.SteerLeft);

    private float ValueIn(InputState s, InputAction action, bool axesOnly = false)
    {
        float best = 0;
        var list = Bindings.For(action);
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            float v = 0;
            if (b.Key != Key.None) v = !axesOnly && s.Keys[(int)b.Key] ? 1 : 0;
            else if (b.Button is { } btn) v = !axesOnly && s.PadButtons[(int)btn] ? 1 : 0;
            else if (b.Axis is { } ax)
            {
                float raw = s.PadAxes[(int)ax] * b.AxisSign;
                v = raw > 0.15f ? Math.Min(1f, (raw - 0.15f) / 0.85f) : 0f;
            }
            if (v > best) best = v;
        }
        return best;
    }
}
