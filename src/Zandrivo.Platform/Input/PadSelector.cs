using Zandrivo.Platform.Diagnostics;

namespace Zandrivo.Platform.Input;

/// <summary>
/// The pads a window library sees, by slot, as it reports them: sticks -1 to 1, triggers -1 at rest to 1 fully
/// pressed.
/// </summary>
public interface IPadDevices
{
    /// <summary>How many slots there are to look at.</summary>
    int Slots { get; }

    bool IsPresent(int slot);
    string Name(int slot);
    bool IsDown(int slot, GamepadButton button);
    float Axis(int slot, GamepadAxis axis);
}

/// <summary>
/// Picks the pad the game reads: the first pad of all slots that is plugged in and reads as a game pad, following
/// pads as they are plugged in and pulled out (each logged once, by name). A trigger counts only after it has shown
/// its rest value: a device the window library has no layout for reports 0 there, which would read as half pressed,
/// and such a device, whose triggers never rest, is not taken for driving at all.
/// </summary>
public sealed class PadSelector
{
    /// <summary>Raw trigger values at or below this are the trigger at rest.</summary>
    public const float TriggerRest = -0.98f;

    /// <summary>Stick travel below this reads as 0.</summary>
    public const float DeadZone = 0.08f;

    private bool[] _present = [];
    private string[] _names = [];
    private bool[] _leftRested = [], _rightRested = [];

    /// <summary>The slot read this frame, or -1 when no pad is in use.</summary>
    public int ActiveSlot { get; private set; } = -1;

    /// <summary>Fills the pad part of <paramref name="state"/> from the chosen pad (or clears it when there is none).</summary>
    public void Poll(IPadDevices pads, InputState state)
    {
        Grow(pads.Slots);
        int chosen = -1;
        for (int slot = 0; slot < pads.Slots; slot++)
        {
            bool present = pads.IsPresent(slot);
            if (present != _present[slot])
            {
                _present[slot] = present;
                _leftRested[slot] = _rightRested[slot] = false;
                if (present)
                {
                    _names[slot] = pads.Name(slot) is { Length: > 0 } name ? name : "unnamed pad";
                    Log.Debug($"game pad connected: {_names[slot]} (slot {slot})");
                }
                else
                {
                    Log.Debug($"game pad disconnected: {_names[slot]} (slot {slot})");
                }
            }
            if (!present) continue;
            if (pads.Axis(slot, GamepadAxis.LeftTrigger) <= TriggerRest) _leftRested[slot] = true;
            if (pads.Axis(slot, GamepadAxis.RightTrigger) <= TriggerRest) _rightRested[slot] = true;
            if (chosen < 0 && (_leftRested[slot] || _rightRested[slot])) chosen = slot;
        }
        if (chosen != ActiveSlot && chosen >= 0) Log.Debug($"game pad in use: {_names[chosen]} (slot {chosen})");
        ActiveSlot = chosen;

        state.PadConnected = chosen >= 0;
        if (chosen < 0)
        {
            Array.Clear(state.PadButtons);
            Array.Clear(state.PadAxes);
            return;
        }
        for (int b = 0; b < (int)GamepadButton.Count; b++) state.PadButtons[b] = pads.IsDown(chosen, (GamepadButton)b);
        for (int a = 0; a < (int)GamepadAxis.Count; a++)
        {
            var axis = (GamepadAxis)a;
            float v = pads.Axis(chosen, axis);
            if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
            {
                bool rested = axis == GamepadAxis.LeftTrigger ? _leftRested[chosen] : _rightRested[chosen];
                v = rested ? Math.Clamp((v + 1f) / 2f, 0f, 1f) : 0f;
            }
            state.PadAxes[a] = Math.Abs(v) < DeadZone ? 0f : v;
        }
    }

    private void Grow(int slots)
    {
        if (_present.Length >= slots) return;
        Array.Resize(ref _present, slots);
        Array.Resize(ref _names, slots);
        Array.Resize(ref _leftRested, slots);
        Array.Resize(ref _rightRested, slots);
        for (int i = 0; i < slots; i++) _names[i] ??= "";
    }
}
