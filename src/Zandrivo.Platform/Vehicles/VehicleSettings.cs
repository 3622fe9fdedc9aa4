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
/// Process-wide vehicle settings: the kind of controls and the on-screen layout. The choice lasts for the process;
/// nothing saves it.
/// </summary>
public sealed class VehicleSettings
{
    private static VehicleSettings? _instance;

    public static VehicleSettings Instance => _instance ??= new VehicleSettings();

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

    /// <summary>Back to the defaults (tests, a new game session).</summary>
    public static void Reset() => _instance = new VehicleSettings();
}
