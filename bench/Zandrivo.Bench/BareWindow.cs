using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Zandrivo.Bench;

/// <summary>
/// The baseline for the game's cold start and memory: a bare raylib program that opens the same window, draws
/// (one frame by default) and closes. It prints when its first frame was on screen, counted from the process's
/// start the way the game's own start-up line counts it. Time it as a whole process beside
/// `Zandrivo.Desktop --scene MainMenu --frames 1` (the `startup` command does both).
/// </summary>
public static class BareWindow
{
    public static int Run(bool msaa, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(1280, 720, "Zandrivo");
        Raylib.SetTargetFPS(frames > 1 ? 60 : 0);
        for (int i = 0; i < Math.Max(1, frames); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.DrawText("bare window", 40, 40, 30, Color.White);
            Raylib.EndDrawing();
            if (i == 0) Console.WriteLine($"first frame shown at {SinceProcessStart().ToString("0", CultureInfo.InvariantCulture)} ms");
        }
        Raylib.CloseWindow();
        return 0;
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (Zandrivo.Platform.Time.WallClock.LocalNow - self.StartTime).TotalMilliseconds;
    }
}
