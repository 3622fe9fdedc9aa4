using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// Where a frame's drawing time goes, pass by pass. A software rasteriser (and a real chip too) draws long after
/// the call that asked for it, so each mark waits for the driver to finish everything queued so far and books
/// the time since the last mark to the pass just done. Waiting costs the overlap between passes: use it to
/// compare passes, not as the frame rate.
/// </summary>
internal sealed unsafe class PassClock
{
    private readonly delegate* unmanaged<void> _finish;
    private readonly Dictionary<string, double> _seconds = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private long _last;

    public PassClock()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
            ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, "glFinish", out var address))
            _finish = (delegate* unmanaged<void>)address;
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Frames counted since the last <see cref="Clear"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts a frame: time before it belongs to no pass.</summary>
    public void BeginFrame()
    {
        Frames++;
        Finish();
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Books the time since the last mark to <paramref name="pass"/>.</summary>
    public void Mark(string pass)
    {
        Finish();
        long now = Stopwatch.GetTimestamp();
        if (!_seconds.ContainsKey(pass))
        {
            _seconds[pass] = 0;
            _order.Add(pass);
        }
        _seconds[pass] += (now - _last) / (double)Stopwatch.Frequency;
        _last = now;
    }

    /// <summary>Mean milliseconds per frame of each pass, in the order the passes first ran.</summary>
    public IEnumerable<(string Pass, double Milliseconds)> PerFrame()
    {
        foreach (var pass in _order) yield return (pass, _seconds[pass] * 1000 / Math.Max(1, Frames));
    }

    public void Clear()
    {
        _seconds.Clear();
        _order.Clear();
        Frames = 0;
    }

    private void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (_finish != null) _finish();
    }
}
