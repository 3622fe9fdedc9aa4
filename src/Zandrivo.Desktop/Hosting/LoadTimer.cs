using System.Diagnostics;
using System.Globalization;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Desktop.Hosting;

/// <summary>
/// Times every background scene load as the player sees it: from the start of the frame that asked for it (the
/// frame that took the press) to the new scene being built and to its first frame on screen, written to the log as
/// "scene 'GamePlay' after 'LevelSelection': built in 90 ms, drawn in 160 ms (...)".
/// </summary>
internal sealed class LoadTimer
{
    private SceneLoadOperation? _watched;
    private string _from = "";
    private long _frameStarted, _askedAt, _builtAt;
    private int _frames;

    /// <summary>The last load timed: the scenes and milliseconds from the press to built and to drawn.</summary>
    public (string From, string To, double BuiltMs, double DrawnMs)? Last { get; private set; }

    /// <summary>Call as a displayed frame begins, before its update.</summary>
    public void FrameStarts() => _frameStarted = Stopwatch.GetTimestamp();

    /// <summary>Call after the frame's update: notices a new load and the moment its scene was built.</summary>
    public void Updated(Engine engine)
    {
        if (_watched is null)
        {
            if (engine.Scenes.Pending is not { IsDone: false } op) return;
            _watched = op;
            _from = engine.Scenes.ActiveScene;
            _askedAt = _frameStarted;
            _builtAt = 0;
            _frames = 0;
        }
        _frames++;
        if (_builtAt == 0 && _watched.IsDone) _builtAt = Stopwatch.GetTimestamp();
    }

    /// <summary>Call once the frame is on screen.</summary>
    public void Shown(Engine engine)
    {
        if (_watched is not { } op || _builtAt == 0) return;
        _watched = null;
        double built = Stopwatch.GetElapsedTime(_askedAt, _builtAt).TotalMilliseconds;
        double drawn = Stopwatch.GetElapsedTime(_askedAt).TotalMilliseconds;
        Last = (_from, op.SceneName, built, drawn);
        var inv = CultureInfo.InvariantCulture;
        engine.Log.Write(LogLevel.Debug,
            $"scene '{op.SceneName}' after '{_from}': built in {built.ToString("0", inv)} ms, drawn in {drawn.ToString("0", inv)} ms ({_frames} frames from the one that asked for it)");
    }
}
