using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zandrivo.Bench;

/// <summary>
/// The headless game as a whole process: each level played by the autopilot from a fresh data folder, beside a
/// process that only boots (one frame of the first scene), alternated so that a shared machine's load falls on both.
/// A level's own time is its process minus the boot-only one; game seconds over that is how many times faster than
/// real time the level runs (goal: at least 500x). Needs the Release game built (or --game PATH).
/// </summary>
public static partial class HeadlessBenchmark
{
    public static int Run(string[] args)
    {
        int runs = 15;
        string? game = null;
        var levels = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--game" && i + 1 < args.Length) game = args[++i];
            else if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out int r) && r > 0) runs = r;
            else if (int.TryParse(args[i], out int n) && n > 0) levels.Add(n);
        }
        if (levels.Count == 0) levels.AddRange([3, 5, 12]);
        game ??= StartupBenchmark.FindGame();
        if (game is null || !File.Exists(game))
        {
            Console.WriteLine("the Release game is not built: dotnet build src/Zandrivo.Desktop -c Release (or pass --game PATH)");
            return 2;
        }
        Console.WriteLine($"{game}: {runs} alternated runs of boot-only and levels {string.Join(", ", levels)}");
        var boot = new List<double>();
        var wall = levels.ToDictionary(l => l, _ => new List<double>());
        var gameSeconds = new Dictionary<int, double>();
        var loads = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            loads.Add(LoadAverage());
            boot.Add(Time(game, ["--headless", "--frames", "1"], out _));
            foreach (int level in i % 2 == 0 ? levels : Enumerable.Reverse(levels))
            {
                wall[level].Add(Time(game, ["--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--autoplay"], out string line));
                if (GameTime().Match(line) is { Success: true } m) gameSeconds[level] = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                else Console.WriteLine($"  level {level}: no outcome line ({line.Trim()})");
            }
        }
        double bootMs = Median(boot);
        Console.WriteLine($"load average {loads.Min():0.0}-{loads.Max():0.0}");
        Console.WriteLine($"  boot only        {bootMs,7:0.0} ms");
        foreach (int level in levels)
        {
            double ms = Median(wall[level]), own = ms - bootMs;
            string times = gameSeconds.TryGetValue(level, out double s) && own > 0 ? $"{s / (own / 1000):0}x real time ({s:0.0} s of game)" : "-";
            Console.WriteLine($"  level {level,2}         {ms,7:0.0} ms   own {own,6:0.0} ms   {times}   (goal: at least 500x)");
        }
        return 0;
    }

    /// <summary>Runs the game once in a fresh data folder and returns its wall time in milliseconds.</summary>
    private static double Time(string game, string[] args, out string output)
    {
        string data = Directory.CreateTempSubdirectory("zandrivo-headless").FullName;
        try
        {
            var psi = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(data);
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            double ms = watch.Elapsed.TotalMilliseconds;
            output = stdout.Result;
            return ms;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static double LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return double.NaN;
        }
    }

    private static double Median(List<double> v)
    {
        var sorted = v.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    [GeneratedRegex(@"game time ([\d.]+) s")]
    private static partial Regex GameTime();
}
