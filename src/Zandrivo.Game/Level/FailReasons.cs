namespace Zandrivo.Game.Level;

/// <summary>What the failure panel tells the player about why the level was lost.</summary>
public static class FailReasons
{
    public const string Hits = "Too many hits! Steer clear of the cones and barriers.";
    public const string TimeUp = "Time's up! Reach the goal before the clock runs out.";
    public const string Water = "Into the water! Keep the car on dry land.";
    public const string Drop = "Over the edge! Keep the car on the road.";
    public const string RivalFirst = "Your rival finished first! Beat them to the line next time.";

    /// <summary>Said when nothing more is known.</summary>
    public const string Other = "So close! Give it another go.";
}
