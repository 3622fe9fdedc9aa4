/*
 * Copies the window library's input into the engine's InputState, one snapshot per call to Poll.
 * Static tables pair the engine's keys, buttons and axes with raylib's; the keyboard is read
 * straight through its table, while pads go through a PadSelector that asks RaylibPads, which
 * looks up the other two. Poll has an order to keep: typed text is cleared first, held keys are
 * read next, and queued taps are laid over them last.
 */
using Raylib_cs;
using Zandrivo.Platform.Input;
using PadAxis = Zandrivo.Platform.Input.GamepadAxis;
using PadButton = Zandrivo.Platform.Input.GamepadButton;

namespace Zandrivo.Desktop.Input;

/// <summary>Reads the window's keyboard, the mouse as the primary pointer and the first connected game pad.</summary>
internal sealed class RaylibInput : IInputBackend
{
    /// <summary>
    /// Poll uses the engine key's number as an index into InputState.Keys, so a key added here
    /// needs a slot there. A key missing here is not reported by Poll.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>
    /// The reverse lookup for raylib's queue of pressed keys. Static fields are initialised in
    /// textual order, so this has to stay below KeyMap; a raylib key listed twice would make
    /// ToDictionary throw.
    /// </summary>
    private static readonly Dictionary<int, Key> KeyOf = KeyMap.ToDictionary(m => (int)m.Raylib, m => m.Key);

    private static readonly (PadButton Ours, Raylib_cs.GamepadButton Raylib)[] ButtonMap =
    [
        (PadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (PadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (PadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (PadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    ];

    private static readonly (PadAxis Ours, Raylib_cs.GamepadAxis Raylib)[] AxisMap =
    [
        (PadAxis.LeftX, Raylib_cs.GamepadAxis.LeftX),
        (PadAxis.LeftY, Raylib_cs.GamepadAxis.LeftY),
        (PadAxis.RightX, Raylib_cs.GamepadAxis.RightX),
        (PadAxis.RightY, Raylib_cs.GamepadAxis.RightY),
        (PadAxis.LeftTrigger, Raylib_cs.GamepadAxis.LeftTrigger),
        (PadAxis.RightTrigger, Raylib_cs.GamepadAxis.RightTrigger),
    ];

    /// <summary>Keys are ignored while false (the window lost focus), so nothing sticks down.</summary>
    public bool Enabled { get; set; } = true;

    public void Poll(InputState state)
    {
        // Cleared before the Enabled check, so the last frame's text is not read again while input
        // is off.
        state.Typed.Clear();
        if (!Enabled)
        {
            // Keys held when input is switched off would otherwise stay true, since the reads
            // below are skipped. PointerPosition keeps its last value.
            Array.Clear(state.Keys);
            Array.Clear(state.PadButtons);
            Array.Clear(state.PadAxes);
            state.PointerDown = state.SecondaryDown = false;
            state.WheelDelta = 0;
            return;
        }
        // This assigns both true and false, so it has to run before the queue loop or it would
        // wipe the taps; on the next poll it also releases them.
        foreach (var (key, rk) in KeyMap) state.Keys[(int)key] = Raylib.IsKeyDown(rk);
        // A tap shorter than one frame (a quick key press while frames are slow) is pressed and released between two
        // polls, so it never shows as down; the window keeps such presses in a queue: hold each of them down for this
        // one frame, so the tap counts once.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (KeyOf.TryGetValue(k, out var tapped)) state.Keys[(int)tapped] = true;
        // Drains the queue until raylib returns 0. Control characters are dropped, and so are code
        // points that do not fit one UTF-16 char, such as the emoji U+1F600.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 32 and <= 0xFFFF) state.Typed.Add((char)c);

        state.PointerPosition = Raylib.GetMousePosition();
        state.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.SecondaryDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.WheelDelta = Raylib.GetMouseWheelMove();

        _pads.Poll(RaylibPads.Instance, state);
    }

    private readonly PadSelector _pads = new();

    /// <summary>The window library's pad slots.</summary>
    private sealed class RaylibPads : IPadDevices
    {
        public static readonly RaylibPads Instance = new();

        public int Slots => 4;
        public bool IsPresent(int slot) => Raylib.IsGamepadAvailable(slot);
        public string Name(int slot) => Raylib.GetGamepadName_(slot);

        /// <summary>
        /// A button without a table entry reads as not pressed.
        /// </summary>
        public bool IsDown(int slot, PadButton button)
        {
            foreach (var (ours, rb) in ButtonMap)
                if (ours == button) return Raylib.IsGamepadButtonDown(slot, rb);
            return false;
        }

        /// <summary>
        /// Passes raylib's value on without a dead zone or rescaling; an axis without an entry
        /// reads 0.
        /// </summary>
        public float Axis(int slot, PadAxis axis)
        {
            foreach (var (ours, ra) in AxisMap)
                if (ours == axis) return Raylib.GetGamepadAxisMovement(slot, ra);
            return 0f;
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Adding the offset relies on both enums numbering these runs consecutively: i = 2 pairs C
        // with C, and in the loops below 3 pairs with Three and 11 with F12.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        ]);
        return list.ToArray();
    }
}
