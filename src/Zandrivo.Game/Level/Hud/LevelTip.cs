using Zandrivo.Platform.Input;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level.Hud;

/// <summary>
/// A tip under the level's top bar that says how to do what the level asks (back into a bay, for one), worded for
/// the input in use. It shows for a few seconds at a time and stays off while the level's panels are up.
/// </summary>
public sealed class LevelTip : Component
{
    public UiText? Text;
    public TVL_GameController? Controller;

    /// <summary>What the tip says for the input in use; null shows nothing.</summary>
    public Func<InputDevice, InputService, string>? Line;

    private float _left;
    private SceneObject? _pill;

    protected override void OnAwake()
    {
        _pill = Object.Children.Count > 0 ? Object.Children[0] : null;
        _pill?.SetActive(false);
    }

    /// <summary>Shows the tip for <paramref name="seconds"/> real seconds (or longer, if it was already showing longer).</summary>
    public void Show(float seconds) => _left = Math.Max(_left, seconds);

    private bool _wordingShown;
    private InputDevice _wordedFor;

    public bool IsShowing => _pill is { ActiveSelf: true };

    protected override void OnUpdate()
    {
        _left = Math.Max(0f, _left - Clock.UnscaledDeltaTime);
        bool ended = Controller is { isLevelcompleted: true } or { isLevelFailed: true };
        bool paused = Controller?.gameplay_UI.pausePanel is { ActiveSelf: true };
        bool show = _left > 0 && Line is not null && !ended && !paused;
        // the wording names the player's keys: written as the tip appears and when the player changes device
        // (keys are rebound only in the settings, behind the pause panel, which hides the tip)
        if (show && Engine.Services.Find<InputService>() is { } input && Text is not null && (!_wordingShown || input.LastDevice != _wordedFor))
        {
            Text.Text = Line!(input.LastDevice, input);
            _wordedFor = input.LastDevice;
        }
        _wordingShown = show;
        if (_pill is not null && _pill.ActiveSelf != show) _pill.SetActive(show);
    }
}

/// <summary>
/// The tip of a level whose bay is backed into: it shows as the level begins and again whenever the car comes near
/// the bay in drive, until the car is reversing.
/// </summary>
public sealed class ReverseBayTip : Component
{
    public LevelTip? Tip;
    public Transform? Bay;
    public float NearDistance = 14f;

    private bool _greeted;

    protected override void OnStart() => Invoke(Greet, 0.6f);

    private void Greet()
    {
        _greeted = true;
        Tip?.Show(8f);
    }

    protected override void OnUpdate()
    {
        if (!_greeted || Tip is null || Bay is null || Engine.Vehicles.ActivePlayerVehicle is not { } car) return;
        bool reversing = car.CurrentGear < 0;
        if (!reversing && System.Numerics.Vector3.Distance(car.Transform.Position, Bay.Position) < NearDistance) Tip.Show(1f);
    }

    public static string Wording(InputDevice device, InputService input) => device switch
    {
        InputDevice.Keyboard =>
            $"Back into this bay: press {HintWording.KeyName(input, InputAction.GearToggle)} for Reverse, then hold {HintWording.KeyName(input, InputAction.Throttle)} to back in",
        InputDevice.Pad => "Back into this bay: press RB for Reverse, then hold RT to back in",
        _ => "Back into this bay: tap the gear button for Reverse, then hold the green pedal",
    };
}
