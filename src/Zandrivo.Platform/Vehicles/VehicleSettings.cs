using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Vehicles;

/// <summary>Which kind of controls the vehicles listen to.</summary>
public enum ControllerType
{
    Keyboard,
    Gamepad,
    Mobile,
    Custom,
}

/// <summary>On-screen control layouts (the numbers are the ones the game stores and compares).</summary>
public enum MobileControlScheme
{
    Buttons = 0,
    Tilt = 1,
    SteeringWheel = 2,
    Joystick = 3,
}

/// <summary>
/// The vehicle settings of one engine: the kind of controls and the on-screen layout. The choice lasts as long as the
/// engine (the game's process); nothing saves it.
/// </summary>
public sealed class VehicleSettings
{
    /// <summary>The settings of <paramref name="engine"/> (made with the defaults the first time).</summary>
    public static VehicleSettings Of(Engine engine) => engine.Services.GetOrAdd(() => new VehicleSettings());

    public ControllerType ControllerType = ControllerType.Keyboard;

    public MobileControlScheme MobileControls = MobileControlScheme.Buttons;

    /// <summary>The layout as its stored number (0 buttons, 2 steering wheel).</summary>
    public int MobileControlNumber
    {
        get => (int)MobileControls;
        set => MobileControls = Enum.IsDefined(typeof(MobileControlScheme), value) ? (MobileControlScheme)value : MobileControlScheme.Buttons;
    }

    /// <summary>Raised when <see cref="MobileControls"/> is set through <see cref="SetMobileControls"/>, so on-screen controls can swap layouts.</summary>
    public event Action<MobileControlScheme>? MobileControlsChanged;

    public void SetMobileControls(MobileControlScheme scheme)
    {
        MobileControls = scheme;
        MobileControlsChanged?.Invoke(scheme);
    }
}
