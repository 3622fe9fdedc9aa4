using System.Numerics;

namespace Zandrivo.Platform.Input;

/// <summary>One frame's raw input as a backend read it: keys, the primary pointer, the first gamepad and typed text.</summary>
public sealed class InputState
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] PadButtons = new bool[(int)GamepadButton.Count];
    public readonly float[] PadAxes = new float[(int)GamepadAxis.Count];

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition;
    public bool PointerDown;
    public bool SecondaryDown;
    public float WheelDelta;
    public bool PadConnected;

    /// <summary>Characters typed this frame, in order.</summary>
    public readonly List<char> Typed = new();

    public void CopyTo(InputState other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(PadButtons, other.PadButtons, PadButtons.Length);
        Array.Copy(PadAxes, other.PadAxes, PadAxes.Length);
        other.PointerPosition = PointerPosition;
        other.PointerDown = PointerDown;
        other.SecondaryDown = SecondaryDown;
        other.WheelDelta = WheelDelta;
        other.PadConnected = PadConnected;
        other.Typed.Clear();
        other.Typed.AddRange(Typed);
    }
}

/// <summary>Where raw input comes from: the window's keyboard, mouse and pads, or a script in tests.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="state"/> with the input of the frame that starts now.</summary>
    void Poll(InputState state);
}

/// <summary>Input set by code: tests and the headless mode press keys and move the pointer through it.</summary>
public sealed class ScriptedInput : IInputBackend
{
    public InputState State { get; } = new();

    public void Press(Key key) => State.Keys[(int)key] = true;
    public void Release(Key key) => State.Keys[(int)key] = false;

    public void PointerTo(Vector2 position) => State.PointerPosition = position;
    public void PointerDown(bool down = true) => State.PointerDown = down;

    public void Type(string text) => State.Typed.AddRange(text);

    public void Poll(InputState state)
    {
        State.CopyTo(state);
        State.Typed.Clear();
        State.WheelDelta = 0;
    }
}
