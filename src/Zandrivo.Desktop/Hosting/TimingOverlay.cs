/*
 * Smooths the frame's timings into running averages and, when switched on, draws them as a text
 * panel in the window's top left corner. Draw has to run on hidden frames too, because it measures
 * the frame from one call to the next and updates the averages before it looks at Visible.
 */
using Raylib_cs;
using Zandrivo.Desktop.Rendering;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Desktop.Hosting;

/// <summary>F3: frames per second and where each frame's time goes (logic, physics, drawing), with draw calls.</summary>
internal sealed class TimingOverlay
{
    /// <summary>
    /// Running averages in milliseconds; a tenth of the gap to the new reading is closed per call,
    /// so one 33.3 ms frame moves 16.7 only to about 18.4.
    /// </summary>
    private double _frameMs = 16.7, _logicMs, _physicsMs, _drawMs;
    private long _last = System.Diagnostics.Stopwatch.GetTimestamp();

    public bool Visible { get; set; }

    /// <summary>The graphics level in force, one line.</summary>
    public Func<string>? Graphics { get; init; }

    public void Draw(Engine engine, SceneRenderer renderer)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double frame = (now - _last) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        _last = now;
        var t = engine.LastTimings;
        // smoothed so the numbers can be read
        _frameMs += (frame - _frameMs) * 0.1;
        _logicMs += (t.LogicSeconds * 1000 - _logicMs) * 0.1;
        _physicsMs += (t.PhysicsSeconds * 1000 - _physicsMs) * 0.1;
        _drawMs += (renderer.DrawSeconds * 1000 - _drawMs) * 0.1;
        if (!Visible) return;

        // Without a particle simulator among the services the count reads 0.
        int particles = engine.Services.Find<ParticleSimulator>()?.LiveParticles ?? 0;
        string[] lines =
        [
            $"{Raylib.GetFPS()} fps   {_frameMs:0.0} ms/frame",
            $"logic    {_logicMs:0.00} ms",
            $"physics  {_physicsMs:0.00} ms  ({t.PhysicsSteps} steps)",
            $"drawing  {_drawMs:0.00} ms",
            $"draw calls {renderer.DrawCalls}   meshes {renderer.MeshesDrawn}   triangles {renderer.TrianglesDrawn}",
            $"particles {particles}   {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}",
            Graphics?.Invoke() ?? "",
        ];
        const int size = 18, pad = 10, lineH = 22;
        int w = 0;
        foreach (var l in lines) w = Math.Max(w, Raylib.MeasureText(l, size));
        // The height is seven lines of 22 plus padding, less the 4 pixels an 18-pixel text leaves
        // unused below the last line: 170.
        Raylib.DrawRectangleRounded(new Rectangle(8, 8, w + pad * 2, lines.Length * lineH + pad * 2 - 4), 0.15f, 8, new Color(10, 14, 22, 200));
        for (int i = 0; i < lines.Length; i++)
            Raylib.DrawText(lines[i], 8 + pad, 8 + pad + i * lineH, size, i == 0 ? new Color(120, 240, 140, 255) : new Color(235, 238, 245, 255));
    }
}
