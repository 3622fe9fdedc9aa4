using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zandrivo.Bench;

/// <summary>
/// Whole-process figures of the windowed game beside their baselines, measured in the same run (the machine may be
/// shared: compare the ratios): the start to the main menu's first frame against a bare raylib window, the peak
/// memory of the menu and of a level against that window, and the level map to driving against the loader's
/// immediate load of the same level. Needs the Release game built and a display (e.g. under xvfb-run); the level
/// map press is sent with xdotool, as a player's Enter key.
/// </summary>
public static partial class StartupBenchmark
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 7;
        if (Environment.GetEnvironmentVariable("DISPLAY") is null && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null)
        {
            Console.WriteLine("no display: run it under a virtual screen, e.g. xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Zandrivo.Bench -- startup");
            return 2;
        }
        if (FindGame() is not { } game)
        {
            Console.WriteLine("the Release game is not built: dotnet build src/Zandrivo.Desktop -c Release");
            return 2;
        }
        string self = Environment.ProcessPath!;
        string data = Directory.CreateTempSubdirectory("zandrivo-startup").FullName;
        try
        {
            // a returning player: the data folder has been used once
            RunOnce(game, ["--scene", "MainMenu", "--frames", "1", "--data-dir", data]);

            var bare = new List<Sample>();
            var menu = new List<Sample>();
            for (int i = 0; i < runs; i++)
            {
                bare.Add(RunOnce(self, ["bare-window"]));
                menu.Add(RunOnce(game, ["--scene", "MainMenu", "--frames", "1", "--data-dir", data]));
            }
            double bareShown = Median(bare, s => s.FirstFrameMs), menuShown = Median(menu, s => s.FirstFrameMs);
            double bareWall = Median(bare, s => s.WallMs), menuWall = Median(menu, s => s.WallMs);
            Console.WriteLine($"start to the main menu's first frame, median of {runs}:");
            Console.WriteLine($"  game        first frame {menuShown,6:0} ms   whole process {menuWall,6:0} ms");
            Console.WriteLine($"  bare window first frame {bareShown,6:0} ms   whole process {bareWall,6:0} ms");
            Console.WriteLine($"  ratio       first frame {menuShown / bareShown,6:0.00}x   whole process {menuWall / bareWall,6:0.00}x   (goal: at most 2.0x)");

            int memoryRuns = Math.Max(1, Math.Min(runs, 3));
            var bareMemory = new List<Sample>();
            var menuMemory = new List<Sample>();
            var level = new List<Sample>();
            var levelHigh = new List<Sample>();
            for (int i = 0; i < memoryRuns; i++)
            {
                bareMemory.Add(RunOnce(self, ["bare-window", "--frames", "300"]));
                menuMemory.Add(RunOnce(game, ["--scene", "MainMenu", "--frames", "300", "--data-dir", data]));
                level.Add(RunOnce(game, ["--level", "3", "--autoplay", "--frames", "300", "--data-dir", data]));
                levelHigh.Add(RunOnce(game, ["--level", "3", "--autoplay", "--graphics", "high", "--frames", "300", "--data-dir", data]));
            }
            Console.WriteLine($"peak memory (resident high-water mark), median of {memoryRuns}:");
            Console.WriteLine($"  bare window              {Median(bareMemory, s => s.PeakMiB),6:0} MiB");
            Console.WriteLine($"  main menu                {Median(menuMemory, s => s.PeakMiB),6:0} MiB");
            Console.WriteLine($"  level 3, automatic level {Median(level, s => s.PeakMiB),6:0} MiB");
            Console.WriteLine($"  level 3, high            {Median(levelHigh, s => s.PeakMiB),6:0} MiB   (goal: at most 200 MiB windowed)");

            LevelMapToDriving(game, data, runs);
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void LevelMapToDriving(string game, string data, int runs)
    {
        if (FindOnPath("xdotool") is not { } xdotool)
        {
            Console.WriteLine("level map -> driving: skipped (xdotool presses the level map's key; install it to measure)");
            return;
        }
        var immediate = new List<double>();
        var built = new List<double>();
        var drawn = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            // the baseline: the same level built at once by the loader, as a start straight into it does
            var direct = RunOnce(game, ["--level", "1", "--frames", "1", "--data-dir", data]);
            if (direct.FirstSceneMs > 0) immediate.Add(direct.FirstSceneMs);
            // a fresh player each time, so that Enter on the map always means level 1
            string fresh = Directory.CreateTempSubdirectory("zandrivo-map").FullName;
            try
            {
                RunOnce(game, ["--scene", "MainMenu", "--frames", "1", "--data-dir", fresh]);
                if (PressOnMap(game, fresh, xdotool) is { } t)
                {
                    built.Add(t.Built);
                    drawn.Add(t.Drawn);
                }
            }
            finally
            {
                Directory.Delete(fresh, recursive: true);
            }
        }
        if (drawn.Count == 0)
        {
            Console.WriteLine("level map -> driving: no load was seen (did the window take the key?)");
            return;
        }
        Console.WriteLine($"level map -> driving (Enter on the map's level 1), median of {drawn.Count}:");
        Console.WriteLine($"  scene built {Median(built, x => x),6:0} ms   first driving frame drawn {Median(drawn, x => x),6:0} ms after the press   (goal: drawn within 150 ms)");
        if (immediate.Count > 0) Console.WriteLine($"  the loader's immediate load of the same level: {Median(immediate, x => x),6:0} ms");
    }

    /// <summary>Opens the level map, presses Enter once it is up and reads the load's line from the log.</summary>
    private static (double Built, double Drawn)? PressOnMap(string game, string data, string xdotool)
    {
        string log = Path.Combine(data, "zandrivo.log");
        long from = File.Exists(log) ? new FileInfo(log).Length : 0;
        var psi = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--scene", "LevelSelection", "--frames", "3000", "--data-dir", data }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        try
        {
            if (!WaitFor(log, from, "start-up: ", 20_000)) return null;
            Thread.Sleep(2500); // the map settles (its stops slide in) and the art for later scenes is made
            // the window takes the keyboard first (a virtual screen has no window manager to give it), then Enter;
            // a press that found the window not yet listening is sent again
            string? line = null;
            for (int attempt = 0; attempt < 3 && line is null; attempt++)
            {
                using (var key = Process.Start(xdotool, ["search", "--onlyvisible", "--name", "^Zandrivo$", "windowfocus", "--sync", "key", "Return"])) key.WaitForExit();
                line = WaitForLine(log, from, "scene 'GamePlay' after 'LevelSelection'", 4_000);
            }
            if (line is null) return null;
            var m = LoadLine().Match(line);
            return m.Success ? (Number(m.Groups[1].Value), Number(m.Groups[2].Value)) : null;
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
    }

    private static bool WaitFor(string log, long from, string text, int ms) => WaitForLine(log, from, text, ms) is not null;

    private static string? WaitForLine(string log, long from, string text, int ms)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < ms)
        {
            if (File.Exists(log))
            {
                using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (f.Length > from)
                {
                    f.Position = from;
                    using var reader = new StreamReader(f);
                    while (reader.ReadLine() is { } line)
                        if (line.Contains(text, StringComparison.Ordinal)) return line;
                }
            }
            Thread.Sleep(20);
        }
        return null;
    }

    private readonly record struct Sample(double WallMs, double FirstFrameMs, double PeakMiB, double FirstSceneMs);

    /// <summary>Runs a process to its end: wall time, the first frame it reports and its peak resident memory.</summary>
    private static Sample RunOnce(string exe, string[] args)
    {
        string? dataDir = Array.IndexOf(args, "--data-dir") is int d and >= 0 ? args[d + 1] : null;
        string? log = dataDir is null ? null : Path.Combine(dataDir, "zandrivo.log");
        long from = log is not null && File.Exists(log) ? new FileInfo(log).Length : 0;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        long peakKb = 0;
        string status = $"/proc/{p.Id}/status";
        while (!p.WaitForExit(5))
        {
            // the kernel keeps the high-water mark: the last reading before the end is the peak
            try
            {
                foreach (var line in File.ReadLines(status))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peakKb = Math.Max(peakKb, long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // it has just ended
            }
        }
        double wall = watch.Elapsed.TotalMilliseconds;
        double shown = -1, firstScene = -1;
        var text = stdout.Result;
        if (ShownLine().Match(text) is { Success: true } bare) shown = Number(bare.Groups[1].Value);
        if (log is not null && File.Exists(log))
        {
            using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete) { Position = from };
            using var reader = new StreamReader(f);
            while (reader.ReadLine() is { } line)
            {
                if (!line.Contains("start-up: ", StringComparison.Ordinal)) continue;
                if (ShownLine().Match(line) is { Success: true } m) shown = Number(m.Groups[1].Value);
                if (FirstSceneStep().Match(line) is { Success: true } s) firstScene = Number(s.Groups[2].Value) - Number(s.Groups[1].Value);
            }
        }
        return new Sample(wall, shown, peakKb / 1024.0, firstScene);
    }

    private static double Median<T>(List<T> samples, Func<T, double> value)
    {
        var v = samples.Select(value).Where(x => x >= 0).Order().ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>The Release game next to the sources, as `dotnet build src/Zandrivo.Desktop -c Release` leaves it.</summary>
    internal static string? FindGame()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Zandrivo.sln"))) continue;
            var bin = Path.Combine(dir.FullName, "src", "Zandrivo.Desktop", "bin", "Release", "net10.0");
            foreach (var name in new[] { "Zandrivo.Desktop", "Zandrivo.Desktop.exe" })
                if (File.Exists(Path.Combine(bin, name))) return Path.Combine(bin, name);
            return null;
        }
        return null;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    [GeneratedRegex(@"first frame shown at (\d+) ms")]
    private static partial Regex ShownLine();

    [GeneratedRegex(@"first scene (\d+)-(\d+) ms")]
    private static partial Regex FirstSceneStep();

    [GeneratedRegex(@"built in (\d+) ms, drawn in (\d+) ms")]
    private static partial Regex LoadLine();
}
