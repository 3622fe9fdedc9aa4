using BenchmarkDotNet.Running;

namespace Zandrivo.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Zandrivo.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Zandrivo.Bench -- levels   (a quick timing of every level, no BenchmarkDotNet)
    // the renderer against a bare raylib loop (needs a display, e.g. under xvfb-run): ... -- render
    // a level played by the autopilot in a window, frame rate and cost per drawing pass: ... -- play 3 [--graphics low]
    // the start-up baseline: a bare raylib window that draws one frame (or N) and closes: ... -- bare-window [--msaa] [--frames N]
    // start, peak memory and level map -> driving of the windowed game beside their baselines: ... -- startup [runs]
    // one level's driving frames over and over, for a profiler to sample (level, default 5, 0 = all; seconds, default 20;
    // frames of each run, default all): ... -- drive 5 20 [300]
    // where warm levels spend their time (load, intro, driving per 5 s, after the end): ... -- split 3 5 12
    // the headless game as whole processes, each level against a boot-only process (x real time): ... -- headless [levels]
    // [--runs N] [--game PATH]
    // the procedural meshes' build time and size: ... -- art
    // the loaders against hostile files: ... -- fuzz [inputs, default 1000000] [seed, default 16] [first input, default 0]
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "fuzz") return Fuzzing.FuzzRun.Run(args[1..]);
        if (args is ["levels"])
        {
            LevelRuns.Quick();
            return 0;
        }
        if (args is ["split", ..]) return LevelRuns.Split(args[1..]);
        if (args is ["drive", ..]) return LevelRuns.Drive(args[1..]);
        if (args is ["art"])
        {
            ArtTimes.Quick();
            return 0;
        }
        if (args.Length > 0 && args[0] == "render") return RenderBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "play") return PlayBenchmark.Run(args[1..]);
        if (args is ["bare-window", ..]) return BareWindow.Run(args.Contains("--msaa"), FramesOf(args));
        if (args is ["startup", ..]) return StartupBenchmark.Run(args[1..]);
        if (args is ["headless", ..]) return HeadlessBenchmark.Run(args[1..]);
        return RunBenchmarks(args);
    }

    private static int FramesOf(string[] args)
    {
        int i = Array.IndexOf(args, "--frames");
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int n) ? n : 1;
    }

    // kept apart so that the bare window's process never loads the benchmark library
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int RunBenchmarks(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
