/*
 * Maps player actions to the physical inputs that trigger them. Each action's numeric value picks
 * its list in InputBindings, and InputService walks that list whenever it evaluates an action,
 * taking the strongest reading. A new InputBindings binds nothing until Bind or Defaults fills it;
 * Bind adds to a list, while Rebind replaces it.
 */
namespace Zandrivo.Platform.Input;

/// <summary>Named things a player does, each bound to keys, pad buttons or pad axes.</summary>
public enum InputAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Horn,
    Lights,
    GearToggle,
    Reset,
    Camera,
    Pause,
    Back,
    Confirm,
    Up,
    Down,
    Left,
    Right,
    /// <summary>
    /// Sizes the per-action arrays here and in InputService, so it must stay last; it is no action
    /// itself, and indexing with it throws.
    /// </summary>
    Count,
}

/// <summary>One binding of an action: a key, a pad button, or a pad axis direction past a threshold.</summary>
public readonly record struct InputBinding(Key Key = Key.None, GamepadButton? Button = null, GamepadAxis? Axis = null, float AxisSign = 1f)
{
    public static InputBinding OfKey(Key k) => new(k);
    public static InputBinding OfButton(GamepadButton b) => new(Button: b);
    /// <summary>
    /// The raw axis is multiplied by sign, so -1 picks the negative half: LeftX at -0.575 becomes
    /// 0.575, which InputService scales past its 0.15 cut-off to 0.5.
    /// </summary>
    public static InputBinding OfAxis(GamepadAxis a, float sign = 1f) => new(Axis: a, AxisSign: sign);

    /// <summary>
    /// Checks key, then button, then axis, the order InputService.ValueIn uses, so the text names
    /// the part that is read: OfAxis(LeftX, -1) gives "Pad LeftX-".
    /// </summary>
    public override string ToString() =>
        Key != Key.None ? Key.ToString() : Button is { } b ? $"Pad {b}" : Axis is { } a ? $"Pad {a}{(AxisSign < 0 ? "-" : "+")}" : "none";
}

/// <summary>The action bindings; <see cref="Defaults"/> is what a new player gets.</summary>
public sealed class InputBindings
{
    private readonly List<InputBinding>[] _byAction = new List<InputBinding>[(int)InputAction.Count];

    public InputBindings()
    {
        // Every action gets its list up front, so an unbound one reads as empty, not null.
        for (int i = 0; i < _byAction.Length; i++) _byAction[i] = new List<InputBinding>(4);
    }

    /// <summary>
    /// Hands out the live list, so later Bind and Rebind calls show through it.
    /// </summary>
    public IReadOnlyList<InputBinding> For(InputAction action) => _byAction[(int)action];

    public void Bind(InputAction action, params InputBinding[] bindings) => _byAction[(int)action].AddRange(bindings);

    public void Rebind(InputAction action, params InputBinding[] bindings)
    {
        // With no bindings passed, the action stays unbound and only SetVirtual can hold it.
        _byAction[(int)action].Clear();
        Bind(action, bindings);
    }

    public static InputBindings Defaults()
    {
        var b = new InputBindings();
        // Order counts for keys: InputService.KeyFor returns the first one listed, so prompts name
        // Up here, not W.
        b.Bind(InputAction.Throttle, InputBinding.OfKey(Key.Up), InputBinding.OfKey(Key.W), InputBinding.OfAxis(GamepadAxis.RightTrigger));
        b.Bind(InputAction.Brake, InputBinding.OfKey(Key.Down), InputBinding.OfKey(Key.S), InputBinding.OfAxis(GamepadAxis.LeftTrigger));
        b.Bind(InputAction.SteerLeft, InputBinding.OfKey(Key.Left), InputBinding.OfKey(Key.A), InputBinding.OfAxis(GamepadAxis.LeftX, -1));
        b.Bind(InputAction.SteerRight, InputBinding.OfKey(Key.Right), InputBinding.OfKey(Key.D), InputBinding.OfAxis(GamepadAxis.LeftX, 1));
        b.Bind(InputAction.Handbrake, InputBinding.OfKey(Key.Space), InputBinding.OfButton(GamepadButton.West));
        b.Bind(InputAction.Horn, InputBinding.OfKey(Key.H), InputBinding.OfButton(GamepadButton.LeftStick));
        b.Bind(InputAction.Lights, InputBinding.OfKey(Key.L), InputBinding.OfButton(GamepadButton.North));
        b.Bind(InputAction.GearToggle, InputBinding.OfKey(Key.G), InputBinding.OfButton(GamepadButton.RightShoulder));
        b.Bind(InputAction.Reset, InputBinding.OfKey(Key.R), InputBinding.OfButton(GamepadButton.Back));
        b.Bind(InputAction.Camera, InputBinding.OfKey(Key.C), InputBinding.OfButton(GamepadButton.LeftShoulder));
        b.Bind(InputAction.Pause, InputBinding.OfKey(Key.Escape), InputBinding.OfKey(Key.P), InputBinding.OfButton(GamepadButton.Start));
        // Escape is bound to Pause too, so one press sets off both actions.
        b.Bind(InputAction.Back, InputBinding.OfKey(Key.Escape), InputBinding.OfKey(Key.Backspace), InputBinding.OfButton(GamepadButton.East));
        b.Bind(InputAction.Confirm, InputBinding.OfKey(Key.Enter), InputBinding.OfKey(Key.Space), InputBinding.OfButton(GamepadButton.South));
        b.Bind(InputAction.Up, InputBinding.OfKey(Key.Up), InputBinding.OfButton(GamepadButton.DpadUp), InputBinding.OfAxis(GamepadAxis.LeftY, -1));
        b.Bind(InputAction.Down, InputBinding.OfKey(Key.Down), InputBinding.OfButton(GamepadButton.DpadDown), InputBinding.OfAxis(GamepadAxis.LeftY, 1));
        b.Bind(InputAction.Left, InputBinding.OfKey(Key.Left), InputBinding.OfButton(GamepadButton.DpadLeft), InputBinding.OfAxis(GamepadAxis.LeftX, -1));
        b.Bind(InputAction.Right, InputBinding.OfKey(Key.Right), InputBinding.OfButton(GamepadButton.DpadRight), InputBinding.OfAxis(GamepadAxis.LeftX, 1));
        return b;
    }
}
