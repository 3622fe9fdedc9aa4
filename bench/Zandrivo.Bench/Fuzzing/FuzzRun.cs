using System.Globalization;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Bench.Fuzzing;

/// <summary>The long run of the loaders' fuzzer (the test suite runs a few thousand of the same inputs).</summary>
internal static class FuzzRun
{
    public static int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1_000_000;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 16;
        int first = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0;
        // an engine of its own, so the loaders' log lines go to its log book and not to the console
        var host = EngineSetup.CreateHeadless();
        host.Engine.Log.ConsoleLevel = (Platform.Diagnostics.LogLevel)99;
        using var fuzzer = new LoaderFuzzer(LevelFileReader.DefaultFolder);
        var report = fuzzer.Run(seed, count, TimeSpan.FromSeconds(10), first,
            progress: r => Console.WriteLine($"  ... {r.Inputs} inputs, {r.Failures.Count} failure(s)"));
        Console.WriteLine(report);
        foreach (var failure in report.Failures.Take(50)) Console.WriteLine("  " + failure);
        return report.Failures.Count == 0 ? 0 : 1;
    }
}
