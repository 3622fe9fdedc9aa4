namespace Zandrivo.Game.Core;

/// <summary>The game's flags in the preference store (ints; an absent key reads as 0).</summary>
public static class PreferenceKeys
{
    /// <summary>Non-zero once the player accepted the consent dialog.</summary>
    public const string IsFirsttime = "IsFirsttime";

    /// <summary>Non-zero once the rating prompt opened the store page.</summary>
    public const string RateUs = "RateUs";

    /// <summary>Non-zero once the last level has been finished and the game-complete panel shown.</summary>
    public const string GameCompleted = "GameCompleted";
}
