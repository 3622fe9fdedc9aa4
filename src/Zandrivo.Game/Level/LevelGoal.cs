using System.Globalization;

namespace Zandrivo.Game.Level;

/// <summary>The one line that tells a player what a level asks of them, read from its file.</summary>
public static class LevelGoal
{
    /// <summary>What to do, then the clock and the hit allowance: "Park in the marked bay · 50 s on the clock · 3 hits left" (the hits as the HUD counts them).</summary>
    public static string Line(LevelFile level)
    {
        var parts = new List<string>(3) { Task(level) };
        var props = level.props;
        if (props.isTimeBased && props.timeInSeconds > 0)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{ClockText(props.timeInSeconds)} on the clock"));
        if (props.levelSurviveChances > 0)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{props.levelSurviveChances} hits left"));
        return string.Join("  ·  ", parts);
    }

    /// <summary>The task alone, by the level's main feature.</summary>
    public static string Task(LevelFile level)
    {
        if (level.transport is { } t)
        {
            return t.kind switch
            {
                TransportKind.Unload => "Drive both cars off the truck and park them",
                TransportKind.Load => "Drive both cars up onto the truck",
                TransportKind.Carrier => "Load both cars onto the car carrier",
                _ => "Drive the truck to its marked place",
            };
        }
        if (level.ship is not null) return "Drive aboard the ferry";
        if (level.race is not null) return level.bays.Any(b => b.target) ? "Beat the rival into the bay" : "Beat the rival to the finish";
        if (level.stops.Any(s => s.kind == StopKind.Drop)) return "Pick up your passengers and drop them off";
        if (level.checkpointChain.Count > 0) return "Drive through every checkpoint";
        if (level.bays.FirstOrDefault(b => b.target) is { } bay) return bay.reverse ? "Back into the marked bay" : "Park in the marked bay";
        return "Follow the arrows to the finish";
    }

    private static string ClockText(int seconds) =>
        seconds < 60 ? $"{seconds} s" : seconds % 60 == 0 ? $"{seconds / 60} min" : $"{seconds / 60}:{seconds % 60:00}";
}
