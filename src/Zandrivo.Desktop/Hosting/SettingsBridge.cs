using Raylib_cs;
using Zandrivo.Desktop.Rendering;
using Zandrivo.Game.Menus;
using Zandrivo.Game.Menus.Settings;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Desktop.Hosting;

/// <summary>
/// Puts the player's display settings (fullscreen, window size, shadows) on the window and the renderer, and keeps
/// the fullscreen setting in step when F11 or Alt+Enter switches it. Anti-aliasing is fixed when the window opens,
/// so a change takes effect at the next start (<see cref="StoredMsaa"/>).
/// </summary>
internal sealed class SettingsBridge
{
    private readonly GameSettings _settings;
    private readonly SceneRenderer _renderer;
    private bool _fullscreen;
    private WindowSize _window;

    /// <summary>A stored choice that is not applied (the command line chose the window, a screenshot is taken)
    /// waits until the player changes it.</summary>
    public SettingsBridge(Engine engine, SceneRenderer renderer, bool applyStoredFullscreen, bool applyStoredSize)
    {
        _settings = GameSettings.For(engine);
        _renderer = renderer;
        _fullscreen = applyStoredFullscreen ? !_settings.Fullscreen : IsFullscreen;
        if (applyStoredSize && engine.Services.Find<Platform.Device.DeviceInfo>() is { } device)
        {
            // a size saved on a bigger monitor (or offered before sizes were checked) would open cut off
            var fit = GameSettings.FitToMonitor(_settings.Window, device.MonitorWidth, device.MonitorHeight);
            if (fit != _settings.Window)
            {
                Platform.Diagnostics.Log.Debug($"saved window size {_settings.Window} does not fit the {device.MonitorWidth}x{device.MonitorHeight} monitor; using {fit}");
                _settings.SetWindow(fit);
            }
        }
        _window = applyStoredSize ? default : _settings.Window;
    }

    /// <summary>The stored anti-aliasing choice, read before the window (and the engine) exist.</summary>
    public static bool StoredMsaa(string dataDir) =>
        new Preferences(new DataFolder(dataDir)).GetInt(GameSettings.MsaaKey, 1) != 0;

    /// <summary>Once per frame, before drawing.</summary>
    public void Update()
    {
        _renderer.ShadowsEnabled = _settings.Shadows;
        bool now = IsFullscreen;
        if (_settings.Fullscreen != _fullscreen)
        {
            _fullscreen = _settings.Fullscreen;
            if (now != _fullscreen) Raylib.ToggleBorderlessWindowed();
        }
        else if (now != _fullscreen)
        {
            // the keyboard switched it: remember the player's choice
            _fullscreen = now;
            _settings.SetFullscreen(now);
        }
        if (_settings.Window != _window)
        {
            _window = _settings.Window;
            if (!IsFullscreen) Raylib.SetWindowSize(_window.Width, _window.Height);
        }
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
}
