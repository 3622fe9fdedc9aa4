namespace Zandrivo.Platform.Input;

/// <summary>The kinds of input a player can be using.</summary>
public enum InputDevice
{
    Keyboard,
    Pad,

    /// <summary>The mouse or a touch.</summary>
    Pointer,
}
