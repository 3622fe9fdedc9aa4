/*
 * Runs the loader fuzzer over 2000 damaged inputs with a fixed seed, and fails if it hung,
 * reported a failure or stopped short of the full count.
 */
using Zandrivo.Bench.Fuzzing;
using Zandrivo.Game.Level;

namespace Zandrivo.Game.Tests.Core;

public class FuzzTests : FreshGame
{
    [Fact]
    public void Thousands_of_damaged_saves_preferences_level_files_and_pictures_never_escape_hang_or_reach_outside()
    {
        Engine.Log.ConsoleLevel = (Platform.Diagnostics.LogLevel)99;
        using var fuzzer = new LoaderFuzzer(LevelFileReader.DefaultFolder);
        var report = fuzzer.Run(seed: 16, count: 2000, cap: TimeSpan.FromSeconds(10));
        Assert.False(report.Hung, report.ToString());
        // Shows only the first ten failures, to keep the message readable.
        Assert.True(report.Failures.Count == 0, string.Join("\n", report.Failures.Take(10)));
        Assert.Equal(2000, report.Inputs);
    }
}
