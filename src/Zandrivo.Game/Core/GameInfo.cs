namespace Zandrivo.Game.Core;

/// <summary>Facts about the game every part may need.</summary>
public static class GameInfo
{
    public const string Title = "Zandrivo";

    /// <summary>How many car levels the game has: the stops on the level map, the unlock limit and the highest level file number.</summary>
    public const int CarLevels = 30;
}
