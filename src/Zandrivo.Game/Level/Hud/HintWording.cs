using Zandrivo.Platform.Input;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level.Hud;

/// <summary>
/// Words the tutorial hints of a hint panel for the input the player is using: the keys (as bound in the settings),
/// the pad's buttons, or the on-screen controls under the mouse. Child i of the panel shows line i.
/// </summary>
public sealed class HintWording : Component
{
    /// <summary>One line per hint child: what it says for the device, given the input's bindings.</summary>
    public Func<InputDevice, InputService, string>[] Lines = [];

    private InputDevice? _worded;
    private float _sinceCheck;

    protected override void OnEnable() => _worded = null;

    protected override void OnUpdate()
    {
        if (Engine.Services.Find<InputService>() is not { } input) return;
        _sinceCheck += Clock.UnscaledDeltaTime;
        // the keys can be changed in the settings of the pause panel: reworded now and then as well
        if (_worded == input.LastDevice && _sinceCheck < 1f) return;
        _sinceCheck = 0;
        _worded = input.LastDevice;
        for (int i = 0; i < Lines.Length && i < Object.Children.Count; i++)
            if (Object.Children[i].GetComponentInChildren<UiText>(includeInactive: true) is { } text) text.Text = Lines[i](input.LastDevice, input);
    }

    /// <summary>The key bound to an action as the player reads it ("W", "Up", "Space").</summary>
    public static string KeyName(InputService input, InputAction action) => input.KeyFor(action) switch
    {
        Key.None => "?",
        var k when k >= Key.Digit0 && k <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(),
        var k => k.ToString(),
    };

    /// <summary>The lines of the first level's hints (right panel).</summary>
    public static Func<InputDevice, InputService, string>[] FirstLevel =>
    [
        (_, _) => "",
        (d, i) => d switch
        {
            InputDevice.Keyboard => $"{KeyName(i, InputAction.GearToggle)} changes gear between Drive and Reverse",
            InputDevice.Pad => "RB changes gear between Drive and Reverse",
            _ => "The gear button switches between Drive and Reverse",
        },
        (d, i) => d switch
        {
            InputDevice.Keyboard => $"Hold {KeyName(i, InputAction.Throttle)} to drive and follow the arrows",
            InputDevice.Pad => "Hold RT to drive and follow the arrows",
            _ => "Hold the green pedal and follow the arrows",
        },
        (d, i) => d switch
        {
            InputDevice.Keyboard => $"Brake! Hold {KeyName(i, InputAction.Brake)}",
            InputDevice.Pad => "Brake! Hold LT",
            _ => "Brake! Hold the red pedal",
        },
        (d, i) => d switch
        {
            InputDevice.Keyboard => $"Press {KeyName(i, InputAction.Throttle)} to begin",
            InputDevice.Pad => "Press RT to begin",
            _ => "Click the screen to begin",
        },
    ];

    /// <summary>The lines of the second level's hints (left panel).</summary>
    public static Func<InputDevice, InputService, string>[] SecondLevel =>
    [
        (_, _) => "",
        (d, i) => d switch
        {
            InputDevice.Keyboard => "Press M to see the whole place, and again to drive",
            InputDevice.Pad => "Click the right stick to see the whole place, and again to drive",
            _ => "Click the map button to see the whole place, and again to drive",
        },
        (d, i) => d switch
        {
            InputDevice.Keyboard => $"Steer with {KeyName(i, InputAction.SteerLeft)} and {KeyName(i, InputAction.SteerRight)}",
            InputDevice.Pad => "Steer with the left stick",
            _ => "Try the steering wheel: click the controls button",
        },
        (_, _) => "Follow the green arrows to the yellow bay",
        (d, i) => d switch
        {
            InputDevice.Keyboard => $"Turn here! Steer with {KeyName(i, InputAction.SteerLeft)} or {KeyName(i, InputAction.SteerRight)}",
            InputDevice.Pad => "Turn here! Steer with the left stick",
            _ => "Turn here! Steer towards the arrow",
        },
    ];
}
