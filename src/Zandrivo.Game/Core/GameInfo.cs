namespace Zandrivo.Game.Core;

/// <summary>Facts about the game every part may need.</summary>
public static class GameInfo
{
    public const string Title = "Zandrivo";
}
