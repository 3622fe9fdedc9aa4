namespace Zandrivo.Platform.Audio;

/// <summary>Which volume slider a sound follows, and whether the listener pause holds it.</summary>
public enum AudioChannel
{
    /// <summary>Sounds of the world (engines, crashes, the horn): held by the listener pause.</summary>
    Effects,

    /// <summary>The music loop: follows the music slider, held by the listener pause.</summary>
    Music,

    /// <summary>
    /// Menu clicks, jingles and chimes: they follow the effects slider and play on through the listener pause, so a
    /// pause or an advert never cuts a win jingle or a button click in half.
    /// </summary>
    Interface,
}
