using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Bench;

/// <summary>
/// A whole car level played headless with the autopilot, from loading the scene to its completion panel, on the
/// game's fixed 60 Hz clock. Goal: at least 200 times faster than real time (the game seconds simulated divided by
/// the wall-clock seconds it took; printed as "x real time"), and no allocation per frame once the level runs
/// (see <see cref="LevelFrameBenchmark"/>).
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmark
{
    private HeadlessHost _host = null!;
    private string _data = "";

    [Params(1, 5, 7, 12)]
    public int Level;

    [GlobalSetup]
    public void Setup() => (_host, _data) = LevelRuns.NewGame();

    [GlobalCleanup]
    public void Cleanup() => LevelRuns.Remove(_data);

    [Benchmark]
    public double WholeLevel()
    {
        var outcome = LevelLaunch.Play(_host, Level, autoplay: true);
        if (outcome.Result != LevelResult.Completed) throw new InvalidOperationException(outcome.ToString());
        return outcome.GameSeconds;
    }
}

/// <summary>
/// Frames in the middle of a level while the autopilot drives it: ten seconds of driving per invocation, after the
/// level has been loaded and has run three seconds. Reported per frame. Goal: 0 bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmark
{
    private const int Frames = 600;
    private HeadlessHost _host = null!;
    private string _data = "";

    [Params(5, 7, 12)]
    public int Level;

    [GlobalSetup]
    public void Setup() => (_host, _data) = LevelRuns.NewGame();

    [GlobalCleanup]
    public void Cleanup() => LevelRuns.Remove(_data);

    [IterationSetup]
    public void Restart()
    {
        _host.LoadScene(LevelLaunch.Choose(Level, autoplay: true));
        _host.Step(180); // past the start: the car is rolling, every routine and pool is warm
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) _host.Engine.RunFrame(1f / 60f);
    }
}

/// <summary>A fresh game for each benchmark and a plain timing run (no BenchmarkDotNet) for a quick figure.</summary>
public static class LevelRuns
{
    public static (HeadlessHost Host, string DataFolder) NewGame()
    {
        var data = Path.Combine(Path.GetTempPath(), "zandrivo-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var host = EngineSetup.CreateHeadless(data);
        GameBoot.Configure(host.Engine);
        host.Engine.Log.ConsoleLevel = Platform.Diagnostics.LogLevel.Error;
        return (host, data);
    }

    public static void Remove(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Plays every level once and prints, per level, the game time, the wall time, the multiple of real time and
    /// the bytes allocated per frame while driving (frames 3 s in up to the finish, the finish included) and the share
    /// of those frames that allocated anything at all (a frame with a level event, such as an arrow taken, may).
    /// </summary>
    public static void Quick()
    {
        var (host, data) = NewGame();
        try
        {
            int count = LevelFileReader.ReadAll(LevelFileReader.DefaultFolder).Count;
            // warm the code: every level played once first, so what is timed is the frames, not the code's first use
            // (the runtime compiles its fast code for a method only after it ran a while)
            var cold = new List<double>();
            for (int n = 1; n <= count; n++)
            {
                var sw = Stopwatch.StartNew();
                var outcome = LevelLaunch.Play(host, n);
                cold.Add(outcome.GameSeconds / sw.Elapsed.TotalSeconds);
            }
            cold.Sort();
            Console.WriteLine($"first pass (code still warming up): median {cold[cold.Count / 2]:0}x real time");
            Console.WriteLine("level  game s   wall ms   x real time   bytes/frame (driving)   frames allocating   µs/frame one by one, in a run");
            var multiples = new List<double>();
            var oneByOne = new List<double>();
            var inARun = new List<double>();
            double allBytes = 0, allFrames = 0, allAllocating = 0;
            for (int n = 1; n <= count; n++)
            {
                var sw = Stopwatch.StartNew();
                var outcome = LevelLaunch.Play(host, n);
                sw.Stop();
                double multiple = outcome.GameSeconds / sw.Elapsed.TotalSeconds;
                var (bytes, frames, allocating) = DrivingAllocations(host, n);
                multiples.Add(multiple);
                (allBytes, allFrames, allAllocating) = (allBytes + bytes, allFrames + frames, allAllocating + allocating);
                double single = FrameMicroseconds(host, n, inOneRun: false), run = FrameMicroseconds(host, n, inOneRun: true);
                oneByOne.Add(single);
                inARun.Add(run);
                Console.WriteLine($"{n,5}  {outcome.GameSeconds,6:0.0}  {sw.Elapsed.TotalMilliseconds,8:0}  {multiple,11:0}x  {bytes / (double)Math.Max(1, frames),12:0.0}   {allocating,8} of {frames,5}   {single,9:0.0} {run,7:0.0}   {outcome.Result}");
            }
            multiples.Sort();
            oneByOne.Sort();
            inARun.Sort();
            double medianSingle = oneByOne[oneByOne.Count / 2], medianRun = inARun[inARun.Count / 2];
            Console.WriteLine($"median frame while driving: {medianSingle:0.0} µs stepped one by one (laid out for drawing every frame), {medianRun:0.0} µs in one run of frames ({medianSingle / medianRun:0.00}x)");
            Console.WriteLine($"median {multiples[multiples.Count / 2]:0}x real time; driving: {allBytes / Math.Max(1, allFrames):0.0} bytes/frame, {100 * allAllocating / Math.Max(1, allFrames):0.00} % of frames allocate");
        }
        finally
        {
            Remove(data);
        }
    }

    /// <summary>
    /// The mean cost of 600 frames of driving (after the first three seconds): stepped one at a time, as a windowed
    /// game lays out its screen for drawing after every frame, or as one run of frames, as a headless run does.
    /// </summary>
    private static double FrameMicroseconds(HeadlessHost host, int level, bool inOneRun)
    {
        const int frames = 600;
        host.LoadScene(LevelLaunch.Choose(level, autoplay: true));
        host.Step(180);
        // the window lays out once per frame: each frame starts from the layout the last one was drawn with
        var ui = Platform.UI.UiSystem.Find(host.Engine)!;
        ui.ReuseLayoutBetweenFrames = !inOneRun;
        long start = Stopwatch.GetTimestamp();
        if (inOneRun) host.Step(frames);
        else for (int i = 0; i < frames; i++) host.Step();
        double each = Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
        ui.ReuseLayoutBetweenFrames = false;
        return each;
    }

    /// <summary>
    /// Drives one level's frames (from 3 s in to the end, the level loaded again each time) for a given time, so a
    /// sampling profiler sees the warm frame; prints the mean cost of a driving frame. Level 0 drives every level in turn;
    /// a third number drives only that many frames of each start (the first seconds after the intro, say).
    /// </summary>
    public static int Drive(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], out int l) ? l : 5;
        double seconds = args.Length > 1 && double.TryParse(args[1], out double s) ? s : 20;
        int limit = args.Length > 2 && int.TryParse(args[2], out int f) ? f : 60 * 60;
        var (host, data) = NewGame();
        try
        {
            int count = LevelFileReader.ReadAll(LevelFileReader.DefaultFolder).Count;
            LevelLaunch.Play(host, Math.Max(1, level));
            long frames = 0;
            int next = 0;
            var driving = TimeSpan.Zero;
            var all = Stopwatch.StartNew();
            while (all.Elapsed.TotalSeconds < seconds)
            {
                host.LoadScene(LevelLaunch.Choose(level > 0 ? level : next++ % count + 1, autoplay: true));
                host.Step(180);
                var gc = host.Engine.FindComponent<TVL_GameController>()!;
                long start = Stopwatch.GetTimestamp();
                host.TryStepUntil(() => gc.isLevelcompleted || gc.isLevelFailed || ++frames < 0, limit);
                driving += Stopwatch.GetElapsedTime(start);
            }
            Console.WriteLine($"level {(level > 0 ? level.ToString() : "1-" + count)}: {frames} driving frames, {driving.TotalMicroseconds / Math.Max(1, frames):0.0} µs a frame");
            return 0;
        }
        finally
        {
            Remove(data);
        }
    }

    /// <summary>
    /// Where a level's time goes once the code is warm (every level played once first): the load, the intro (the level
    /// held still), the driving frames (mean, and per five seconds of driving) and the frames after the end up to the
    /// completion panel.
    /// </summary>
    public static int Split(string[] args)
    {
        var (host, data) = NewGame();
        int count = LevelFileReader.ReadAll(LevelFileReader.DefaultFolder).Count;
        for (int n = 1; n <= count; n++) LevelLaunch.Play(host, n);
        foreach (var a in args)
        {
            if (!int.TryParse(a, out int n) || n < 1 || n > count) continue;
            var sw = Stopwatch.StartNew();
            host.LoadScene(LevelLaunch.Choose(n, autoplay: true));
            double load = sw.Elapsed.TotalMilliseconds;
            var gc = host.Engine.FindComponent<TVL_GameController>()!;
            var clock = host.Engine.Clock;
            int frozen = 0, driving = 0, after = 0; double tFrozen = 0, tDriving = 0, tAfter = 0, worst = 0, win = 0;
            var windows = new List<double>();
            var ui = Platform.UI.UiSystem.Find(host.Engine)!;
            while (!gc.EndShown && driving + frozen + after < 30000)
            {
                double gBefore = clock.GameTime;
                bool ended = gc.isLevelcompleted || gc.isLevelFailed;
                long t = Stopwatch.GetTimestamp();
                // as a headless run does: no layout for drawing after the frame
                ui.LayoutAtFrameEnd = false;
                host.Engine.RunFrame(1f / 60f);
                double us = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                if (ended) { after++; tAfter += us; worst = Math.Max(worst, us); }
                else if (clock.GameTime == gBefore) { frozen++; tFrozen += us; }
                else { driving++; tDriving += us; win += us; if (driving % 300 == 0) { windows.Add(win / 300); win = 0; } }
            }
            Console.WriteLine($"level {n}: load {load:0.0} ms; frozen {frozen} frames {tFrozen / 1000:0.0} ms; driving {driving} frames {tDriving / 1000:0.0} ms ({tDriving / Math.Max(1, driving):0.0} us); after the end {after} frames {tAfter / 1000:0.0} ms (worst {worst / 1000:0.0} ms); total {sw.Elapsed.TotalMilliseconds:0} ms; 5 s windows: {string.Join(" ", windows.Select(w => w.ToString("0")))}");
        }
        Remove(data);
        return 0;
    }

    private static (long Bytes, int Frames, int Allocating) DrivingAllocations(HeadlessHost host, int level)
    {
        host.LoadScene(LevelLaunch.Choose(level, autoplay: true));
        host.Step(180);
        var gc = host.Engine.FindComponent<TVL_GameController>()!;
        long start = GC.GetAllocatedBytesForCurrentThread(), before = start;
        int frames = 0, allocating = 0;
        while (!gc.isLevelcompleted && !gc.isLevelFailed && frames < 60 * 60)
        {
            host.Step();
            frames++;
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != before) allocating++;
            before = now;
        }
        return (before - start, frames, allocating);
    }
}
