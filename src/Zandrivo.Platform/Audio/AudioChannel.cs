namespace Zandrivo.Platform.Audio;

/// <summary>Which volume slider a sound follows.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
