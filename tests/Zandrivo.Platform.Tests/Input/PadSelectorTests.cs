using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Input;

namespace Zandrivo.Platform.Tests.Input;

public class PadSelectorTests
{
    /// <summary>Four pad slots whose readings the test sets by hand.</summary>
    private sealed class Pads : IPadDevices
    {
        public readonly bool[] Present = new bool[4];
        public readonly string[] Names = ["", "", "", ""];
        public readonly bool[,] Buttons = new bool[4, (int)GamepadButton.Count];
        public readonly float[,] Axes = new float[4, (int)GamepadAxis.Count];

        public int Slots => 4;
        public bool IsPresent(int slot) => Present[slot];
        public string Name(int slot) => Names[slot];
        public bool IsDown(int slot, GamepadButton button) => Buttons[slot, (int)button];
        public float Axis(int slot, GamepadAxis axis) => Axes[slot, (int)axis];

        /// <summary>A pad with a known layout: its triggers rest at -1.</summary>
        public void Plug(int slot, string name)
        {
            Present[slot] = true;
            Names[slot] = name;
            Axes[slot, (int)GamepadAxis.LeftTrigger] = -1f;
            Axes[slot, (int)GamepadAxis.RightTrigger] = -1f;
        }
    }

    [Fact]
    public void A_device_without_a_layout_reads_no_half_pressed_triggers_and_is_not_used()
    {
        var pads = new Pads();
        pads.Present[0] = true; // reports 0 on every axis, triggers included
        var selector = new PadSelector();
        var state = new InputState();
        for (int frame = 0; frame < 3; frame++) selector.Poll(pads, state);
        Assert.False(state.PadConnected);
        Assert.Equal(0f, state.PadAxes[(int)GamepadAxis.LeftTrigger]);
        Assert.Equal(0f, state.PadAxes[(int)GamepadAxis.RightTrigger]);
    }

    [Fact]
    public void A_trigger_counts_once_it_has_rested_and_then_reads_zero_to_one()
    {
        var pads = new Pads();
        pads.Plug(0, "Pad");
        pads.Axes[0, (int)GamepadAxis.LeftTrigger] = 0f; // held halfway from the first frame: not yet trusted
        var selector = new PadSelector();
        var state = new InputState();
        selector.Poll(pads, state);
        Assert.True(state.PadConnected);
        Assert.Equal(0f, state.PadAxes[(int)GamepadAxis.LeftTrigger]);
        Assert.Equal(0f, state.PadAxes[(int)GamepadAxis.RightTrigger]);
        pads.Axes[0, (int)GamepadAxis.LeftTrigger] = -1f;
        selector.Poll(pads, state);
        pads.Axes[0, (int)GamepadAxis.LeftTrigger] = 1f;
        pads.Axes[0, (int)GamepadAxis.RightTrigger] = 0f;
        selector.Poll(pads, state);
        Assert.Equal(1f, state.PadAxes[(int)GamepadAxis.LeftTrigger]);
        Assert.Equal(0.5f, state.PadAxes[(int)GamepadAxis.RightTrigger]);
    }

    [Fact]
    public void The_first_connected_pad_of_any_slot_is_read_and_pads_are_followed_as_they_come_and_go()
    {
        var lines = new List<string>();
        void Capture(LogLevel level, string text) => lines.Add(text);
        var listening = Log.Listen(Capture);
        try
        {
            var pads = new Pads();
            var selector = new PadSelector();
            var state = new InputState();
            pads.Plug(0, "Left Pad");
            pads.Plug(1, "Right Pad");
            pads.Buttons[1, (int)GamepadButton.South] = true;
            selector.Poll(pads, state);
            Assert.Equal(0, selector.ActiveSlot);
            Assert.False(state.PadButtons[(int)GamepadButton.South]);

            pads.Present[0] = false;
            selector.Poll(pads, state);
            selector.Poll(pads, state);
            Assert.Equal(1, selector.ActiveSlot);
            Assert.True(state.PadButtons[(int)GamepadButton.South]);

            pads.Present[1] = false;
            selector.Poll(pads, state);
            Assert.False(state.PadConnected);
            Assert.False(state.PadButtons[(int)GamepadButton.South]);

            Assert.Single(lines, l => l.StartsWith("game pad connected: Left Pad"));
            Assert.Single(lines, l => l.StartsWith("game pad disconnected: Left Pad"));
            Assert.Single(lines, l => l.StartsWith("game pad connected: Right Pad"));
            Assert.Single(lines, l => l.StartsWith("game pad disconnected: Right Pad"));
        }
        finally
        {
            listening.Dispose();
        }
    }
}
