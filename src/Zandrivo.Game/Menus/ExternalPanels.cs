namespace Zandrivo.Game.Menus;

/// <summary>The rating prompt a menu's rate button opens, when the scene holds one.</summary>
public interface IRatingPrompt
{
    /// <summary>Shows (true) or hides (false) the prompt.</summary>
    void ShowRateUs(bool val);
}

/// <summary>The daily-reward window the profile confirmation asks to show itself (it shows only when a reward is due).</summary>
public interface IDailyRewardWindow
{
    void ShowIfDue();
}

/// <summary>Where the menus find the rating prompt: the prompt sets <see cref="Current"/> when its scene starts.</summary>
public static class RatingPrompt
{
    public static IRatingPrompt? Current;
}
