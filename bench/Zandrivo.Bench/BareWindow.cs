using Raylib_cs;

namespace Zandrivo.Bench;

/// <summary>
/// The baseline for the game's cold start: a bare raylib program that opens the same window, draws one frame and
/// closes. Time it as a whole process beside `Zandrivo.Desktop --scene MainMenu --frames 1`.
/// </summary>
public static class BareWindow
{
    public static int Run(bool msaa)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(1280, 720, "Zandrivo");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawText("bare window", 40, 40, 30, Color.White);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
