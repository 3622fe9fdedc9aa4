namespace Zandrivo.Platform.Time;

/// <summary>
/// The computer's calendar time and run-to-run chance, in one place: for what the player's calendar decides (daily
/// rewards, notifications), for time stamps in logs, events and files, and for things meant to differ between runs
/// (the stand-in ad networks' dice). Play itself reads the engine's <see cref="Clock"/> and seeded random numbers;
/// the build bans the direct calls everywhere but here.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // the one door to the wall clock and to unseeded chance
    public static DateTime UtcNow => DateTime.UtcNow;

    public static DateTime LocalNow => DateTime.Now;

    public static DateTimeOffset Now => DateTimeOffset.Now;

    public static DateTimeOffset OffsetUtcNow => DateTimeOffset.UtcNow;

    /// <summary>A seed that differs from run to run.</summary>
    public static int FreshSeed() => Random.Shared.Next();
#pragma warning restore RS0030
}
