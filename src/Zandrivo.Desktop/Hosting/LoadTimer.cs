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
    private string _from = "", _to = "", _lastScene = "";
    private long _frameStarted, _askedAt, _builtAt;
    private int _frames, _scenesBuilt = -1;
    private bool _timing;

    /// <summary>The last load timed: the scenes and milliseconds from the press to built and to drawn.</summary>
    public (string From, string To, double BuiltMs, double DrawnMs)? Last { get; private set; }

    /// <summary>Call as a displayed frame begins, before its update.</summary>
    public void FrameStarts() => _frameStarted = Stopwatch.GetTimestamp();

    /// <summary>Call after the frame's update: notices a new load and the moment its scene was built.</summary>
    public void Updated(Engine engine)
    {
        var scenes = engine.Scenes;
        bool switched = _scenesBuilt >= 0 && scenes.ScenesBuilt != _scenesBuilt;
        _scenesBuilt = scenes.ScenesBuilt;
        string last = _lastScene;
        _lastScene = scenes.ActiveScene;
        if (!_timing)
        {
            if (scenes.Pending is { IsDone: false } op)
            {
                _watched = op;
                _timing = true;
                _from = scenes.ActiveScene;
                _to = op.SceneName;
                _askedAt = _frameStarted;
                _builtAt = 0;
                _frames = 0;
            }
            else if (switched)
            {
                // asked for and built within this frame (a quick load that needed no loading screen)
                _timing = true;
                _from = last;
                _to = scenes.ActiveScene;
                _askedAt = _frameStarted;
                _builtAt = Stopwatch.GetTimestamp();
                _frames = 1;
                return;
            }
            else return;
        }
        _frames++;
        if (_builtAt == 0 && _watched is { IsDone: true }) _builtAt = Stopwatch.GetTimestamp();
    }

    /// <summary>Call once the frame is on screen.</summary>
    public void Shown(Engine engine)
    {
        if (!_timing || _builtAt == 0) return;
        _watched = null;
        _timing = false;
        double built = Stopwatch.GetElapsedTime(_askedAt, _builtAt).TotalMilliseconds;
        double drawn = Stopwatch.GetElapsedTime(_askedAt).TotalMilliseconds;
        Last = (_from, _to, built, drawn);
        var inv = CultureInfo.InvariantCulture;
        engine.Log.Write(LogLevel.Debug,
            $"scene '{_to}' after '{_from}': built in {built.ToString("0", inv)} ms, drawn in {drawn.ToString("0", inv)} ms ({_frames} frames from the one that asked for it)");
    }
}
