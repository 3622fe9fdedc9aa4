using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Input;

namespace Zandrivo.Platform.Tests.Input;

public class InputActionTests
{
    [Theory]
    [InlineData(Key.W, InputAction.Throttle)]
    [InlineData(Key.Up, InputAction.Throttle)]
    [InlineData(Key.S, InputAction.Brake)]
    [InlineData(Key.Space, InputAction.Handbrake)]
    [InlineData(Key.Escape, InputAction.Pause)]
    [InlineData(Key.Escape, InputAction.Back)]
    [InlineData(Key.G, InputAction.GearToggle)]
    public void Default_keys_hold_and_press_their_actions_once(Key key, InputAction action)
    {
        var host = EngineSetup.CreateHeadless();
        var input = host.Engine.Input;
        host.Input.Press(key);
        host.Step();
        Assert.True(input.IsHeld(action));
        Assert.True(input.WasPressed(action));
        Assert.Equal(1f, input.Value(action));
        host.Step();
        Assert.True(input.IsHeld(action));
        Assert.False(input.WasPressed(action));
        host.Input.Release(key);
        host.Step();
        Assert.False(input.IsHeld(action));
        Assert.True(input.WasReleased(key));
    }

    [Theory]
    [InlineData(0.10f, 0f, false)]
    [InlineData(0.15f, 0f, false)]
    [InlineData(0.50f, 0.4118f, false)]
    [InlineData(0.60f, 0.5294f, true)]
    [InlineData(1.00f, 1f, true)]
    [InlineData(-1.00f, 0f, false)]
    public void Pad_axes_have_a_dead_zone_and_count_as_held_past_half_travel(float raw, float value, bool held)
    {
        var host = EngineSetup.CreateHeadless();
        host.Input.State.PadConnected = true;
        host.Input.State.PadAxes[(int)GamepadAxis.RightTrigger] = raw;
        host.Step();
        Assert.Equal(value, host.Engine.Input.Value(InputAction.Throttle), 3);
        Assert.Equal(held, host.Engine.Input.IsHeld(InputAction.Throttle));
    }

    [Fact]
    public void Steering_combines_both_directions_from_keys_and_stick()
    {
        var host = EngineSetup.CreateHeadless();
        host.Input.State.PadAxes[(int)GamepadAxis.LeftX] = -1f;
        host.Step();
        Assert.Equal(-1f, host.Engine.Input.Steering);
        host.Input.Press(Key.D);
        host.Step();
        Assert.Equal(0f, host.Engine.Input.Steering);
    }

    [Fact]
    public void On_screen_controls_hold_an_action_while_fed_each_frame_and_count_as_one_press()
    {
        var host = EngineSetup.CreateHeadless();
        var input = host.Engine.Input;
        input.SetVirtual(InputAction.Brake, 0.8f);
        host.Step();
        Assert.Equal(0.8f, input.Value(InputAction.Brake));
        Assert.True(input.WasPressed(InputAction.Brake));
        input.SetVirtual(InputAction.Brake, 2f); // clamped
        host.Step();
        Assert.Equal(1f, input.Value(InputAction.Brake));
        Assert.False(input.WasPressed(InputAction.Brake));
        host.Step(); // not fed: released
        Assert.Equal(0f, input.Value(InputAction.Brake));
        Assert.False(input.IsHeld(InputAction.Brake));
    }

    [Fact]
    public void Pointer_press_hold_and_release_are_seen_once_each()
    {
        var host = EngineSetup.CreateHeadless();
        var input = host.Engine.Input;
        host.Input.PointerTo(new System.Numerics.Vector2(10, 20));
        host.Input.PointerDown();
        host.Step();
        Assert.True(input.PointerPressed);
        Assert.True(input.PointerHeld);
        host.Input.PointerTo(new System.Numerics.Vector2(15, 20));
        host.Step();
        Assert.False(input.PointerPressed);
        Assert.Equal(new System.Numerics.Vector2(5, 0), input.PointerDelta);
        host.Input.PointerDown(false);
        host.Step();
        Assert.True(input.PointerReleased);
        host.Step();
        Assert.False(input.PointerReleased);
    }

    [Fact]
    public void Rebinding_replaces_the_default_keys()
    {
        var host = EngineSetup.CreateHeadless();
        var input = host.Engine.Input;
        input.Bindings.Rebind(InputAction.Horn, InputBinding.OfKey(Key.J));
        host.Input.Press(Key.H);
        host.Step();
        Assert.False(input.IsHeld(InputAction.Horn));
        host.Input.Press(Key.J);
        host.Step();
        Assert.True(input.IsHeld(InputAction.Horn));
    }
}
