using System.Globalization;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Storage;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Menus.Settings;

/// <summary>A window size the settings offer.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width} x {Height}");
}

/// <summary>
/// The player's settings: music and effects volume, the on-screen control scheme, key bindings, fullscreen and
/// window size, shadows and anti-aliasing. They live in the preference store (written when changed), are applied
/// to the audio and the input at once, and the desktop window follows <see cref="Changed"/>.
/// One per engine: <see cref="For"/>.
/// </summary>
public sealed class GameSettings
{
    public const string MasterVolumeKey = "settings.masterVolume";
    public const string MutedKey = "settings.muted";
    public const string MusicVolumeKey = "settings.musicVolume";
    public const string EffectsVolumeKey = "settings.effectsVolume";
    public const string ControlSchemeKey = "settings.controlScheme";
    public const string FullscreenKey = "settings.fullscreen";
    public const string WindowWidthKey = "settings.windowWidth";
    public const string WindowHeightKey = "settings.windowHeight";
    public const string ShadowsKey = "settings.shadows";
    public const string MsaaKey = "settings.msaa";
    public const string GraphicsKey = "settings.graphics";
    public const string KeyPrefix = "settings.key.";

    /// <summary>Graphics levels: automatic (chosen from the machine and adjusted while playing), or fixed by the player.</summary>
    public const int GraphicsAuto = 0, GraphicsLow = 1, GraphicsMedium = 2, GraphicsHigh = 3;

    /// <summary>On-screen control schemes, as the vehicle package numbers them.</summary>
    public const int TouchButtons = 0, SteeringWheel = 2;

    /// <summary>The actions whose main key the player can change, in the order the panel lists them.</summary>
    public static readonly InputAction[] RebindableActions =
    [
        InputAction.Throttle, InputAction.Brake, InputAction.SteerLeft, InputAction.SteerRight,
        InputAction.Handbrake, InputAction.GearToggle, InputAction.Camera, InputAction.Reset,
    ];

    public static readonly WindowSize[] WindowSizes = [new(1280, 720), new(1600, 900), new(1920, 1080), new(2560, 1080), new(1024, 768)];

    /// <summary>The offered sizes that fit a monitor of the given size (all of them when it is not known; the
    /// smallest when none fits).</summary>
    public static WindowSize[] SizesThatFit(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return WindowSizes;
        var fit = WindowSizes.Where(s => s.Width <= monitorWidth && s.Height <= monitorHeight).ToArray();
        return fit.Length > 0 ? fit : [WindowSizes.MinBy(s => s.Width * s.Height)];
    }

    /// <summary><paramref name="size"/> when it fits the monitor, otherwise the largest offered size that does.</summary>
    public static WindowSize FitToMonitor(WindowSize size, int monitorWidth, int monitorHeight)
    {
        var fit = SizesThatFit(monitorWidth, monitorHeight);
        return Array.IndexOf(fit, size) >= 0 ? size : fit.MaxBy(s => s.Width * s.Height);
    }

    private readonly Engine _engine;
    private readonly Dictionary<InputAction, Key> _keys = new();

    private GameSettings(Engine engine)
    {
        _engine = engine;
        var p = Prefs;
        MasterVolume = Checked(p, MasterVolumeKey, p?.GetFloat(MasterVolumeKey, 1f) ?? 1f, v => v is >= 0f and <= 1f, 1f);
        Muted = Checked(p, MutedKey, p?.GetInt(MutedKey) ?? 0, v => v is 0 or 1, 0) != 0;
        MusicVolume = Checked(p, MusicVolumeKey, p?.GetFloat(MusicVolumeKey, 0.8f) ?? 0.8f, v => v is >= 0f and <= 1f, 0.8f);
        EffectsVolume = Checked(p, EffectsVolumeKey, p?.GetFloat(EffectsVolumeKey, 1f) ?? 1f, v => v is >= 0f and <= 1f, 1f);
        ControlScheme = Checked(p, ControlSchemeKey, p?.GetInt(ControlSchemeKey, TouchButtons) ?? TouchButtons, v => v is TouchButtons or SteeringWheel, TouchButtons);
        Fullscreen = Checked(p, FullscreenKey, p?.GetInt(FullscreenKey) ?? 0, v => v is 0 or 1, 0) != 0;
        var size = new WindowSize(p?.GetInt(WindowWidthKey, 1280) ?? 1280, p?.GetInt(WindowHeightKey, 720) ?? 720);
        Window = Checked(p, WindowWidthKey, size, s => Array.IndexOf(WindowSizes, s) >= 0, WindowSizes[0]);
        Shadows = Checked(p, ShadowsKey, p?.GetInt(ShadowsKey, 1) ?? 1, v => v is 0 or 1, 1) != 0;
        Msaa = Checked(p, MsaaKey, p?.GetInt(MsaaKey, 1) ?? 1, v => v is 0 or 1, 1) != 0;
        Graphics = Checked(p, GraphicsKey, p?.GetInt(GraphicsKey, GraphicsAuto) ?? GraphicsAuto, v => v is >= GraphicsAuto and <= GraphicsHigh, GraphicsAuto);
        foreach (var action in RebindableActions)
        {
            var name = p?.GetString(KeyPrefix + action, "") ?? "";
            _keys[action] = Checked(p, KeyPrefix + action, ParseKey(name), IsBindable, DefaultKey(action));
        }
        RemoveDuplicateKeys();
    }

    /// <summary>The settings of <paramref name="engine"/>, read from its preference store on first use and applied.</summary>
    public static GameSettings For(Engine engine)
    {
        if (engine.Services.Find<GameSettings>() is { } existing) return existing;
        var settings = new GameSettings(engine);
        engine.Services.Set(settings);
        settings.ApplyAudio();
        settings.ApplyBindings();
        settings.ApplyControlScheme();
        return settings;
    }

    /// <summary>The volume of everything, over the music and effects volumes.</summary>
    public float MasterVolume { get; private set; }

    /// <summary>Every sound off, the volumes kept for when it is switched back on.</summary>
    public bool Muted { get; private set; }

    public float MusicVolume { get; private set; }
    public float EffectsVolume { get; private set; }

    /// <summary><see cref="TouchButtons"/> or <see cref="SteeringWheel"/>: the on-screen driving controls of a level.</summary>
    public int ControlScheme { get; private set; }
    public bool Fullscreen { get; private set; }
    public WindowSize Window { get; private set; }
    public bool Shadows { get; private set; }
    public bool Msaa { get; private set; }

    /// <summary><see cref="GraphicsAuto"/>, <see cref="GraphicsLow"/>, <see cref="GraphicsMedium"/> or <see cref="GraphicsHigh"/>.</summary>
    public int Graphics { get; private set; }

    /// <summary>The stored graphics level (read before the window exists); anything unknown is automatic.</summary>
    public static int StoredGraphics(Preferences? p)
    {
        int g = p?.GetInt(GraphicsKey, GraphicsAuto) ?? GraphicsAuto;
        return g is >= GraphicsAuto and <= GraphicsHigh ? g : GraphicsAuto;
    }

    public static string GraphicsLabel(int level) => level switch
    {
        GraphicsLow => "LOW",
        GraphicsMedium => "MEDIUM",
        GraphicsHigh => "HIGH",
        _ => "AUTOMATIC",
    };

    /// <summary>Raised after any setting changed (the desktop applies the window and graphics ones).</summary>
    public event Action<GameSettings>? Changed;

    public Key KeyFor(InputAction action) => _keys.TryGetValue(action, out var k) ? k : Key.None;

    public void SetMasterVolume(float v)
    {
        MasterVolume = StoredVolume(MasterVolumeKey, v);
        AudioChanged();
    }

    public void SetMuted(bool on)
    {
        Muted = on;
        Prefs?.SetInt(MutedKey, on ? 1 : 0);
        AudioChanged();
    }

    // a volume from 0 to 1 (anything not a number is full), kept under its key
    private float StoredVolume(string key, float v)
    {
        v = Math.Clamp(float.IsFinite(v) ? v : 1f, 0f, 1f);
        Prefs?.SetFloat(key, v);
        return v;
    }

    private void AudioChanged()
    {
        ApplyAudio();
        Changed?.Invoke(this);
    }

    public void SetMusicVolume(float v)
    {
        MusicVolume = StoredVolume(MusicVolumeKey, v);
        AudioChanged();
    }

    public void SetEffectsVolume(float v)
    {
        EffectsVolume = StoredVolume(EffectsVolumeKey, v);
        AudioChanged();
    }

    public void SetControlScheme(int scheme)
    {
        ControlScheme = scheme == SteeringWheel ? SteeringWheel : TouchButtons;
        Prefs?.SetInt(ControlSchemeKey, ControlScheme);
        ApplyControlScheme();
        Changed?.Invoke(this);
    }

    public void SetFullscreen(bool on)
    {
        Fullscreen = on;
        Prefs?.SetInt(FullscreenKey, on ? 1 : 0);
        Changed?.Invoke(this);
    }

    public void SetWindow(WindowSize size)
    {
        Window = size;
        Prefs?.SetInt(WindowWidthKey, size.Width);
        Prefs?.SetInt(WindowHeightKey, size.Height);
        Changed?.Invoke(this);
    }

    public void SetShadows(bool on)
    {
        Shadows = on;
        Prefs?.SetInt(ShadowsKey, on ? 1 : 0);
        Changed?.Invoke(this);
    }

    public void SetGraphics(int level)
    {
        Graphics = level is >= GraphicsAuto and <= GraphicsHigh ? level : GraphicsAuto;
        Prefs?.SetInt(GraphicsKey, Graphics);
        Changed?.Invoke(this);
    }

    public void SetMsaa(bool on)
    {
        Msaa = on;
        Prefs?.SetInt(MsaaKey, on ? 1 : 0);
        Changed?.Invoke(this);
    }

    /// <summary>
    /// Makes <paramref name="key"/> the main key of <paramref name="action"/>. An action that had that key takes the
    /// old key of <paramref name="action"/>, so no key ever drives two actions. Keys the menus need are refused.
    /// </summary>
    public bool Rebind(InputAction action, Key key)
    {
        if (!IsBindable(key) || Array.IndexOf(RebindableActions, action) < 0) return false;
        var old = KeyFor(action);
        foreach (var other in RebindableActions)
            if (other != action && _keys[other] == key)
            {
                _keys[other] = old;
                Prefs?.SetString(KeyPrefix + other, old.ToString());
            }
        _keys[action] = key;
        Prefs?.SetString(KeyPrefix + action, key.ToString());
        ApplyBindings();
        Changed?.Invoke(this);
        return true;
    }

    public void ResetKeys()
    {
        foreach (var action in RebindableActions)
        {
            _keys[action] = DefaultKey(action);
            Prefs?.DeleteKey(KeyPrefix + action);
        }
        ApplyBindings();
        Changed?.Invoke(this);
    }

    /// <summary>A key by its name ("W", "Space"); numbers and unknown names give <see cref="Key.None"/>.</summary>
    public static Key ParseKey(string name) =>
        name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<Key>(name, ignoreCase: false, out var k) && Enum.IsDefined(k) ? k : Key.None;

    /// <summary>
    /// <paramref name="value"/> when <paramref name="valid"/> says it is one the game offers, else
    /// <paramref name="fallback"/>, with one log line naming the stored setting (settings are read once per run).
    /// </summary>
    private static T Checked<T>(Preferences? p, string key, T value, Func<T, bool> valid, T fallback)
    {
        if (valid(value)) return value;
        if (p is not null && p.HasKey(key))
            Log.Warning($"setting '{key}' holds {Describe(p, key)}, which the game does not offer; the default is used");
        return fallback;
    }

    private static string Describe(Preferences p, string key) =>
        p.GetString(key, "\0") is var s && s != "\0" ? $"\"{s}\""
        : p.GetFloat(key, float.NaN) is var f && !float.IsNaN(f) ? f.ToString(CultureInfo.InvariantCulture)
        : p.GetInt(key).ToString(CultureInfo.InvariantCulture);

    /// <summary>Keys that cannot be given to a driving action: the menus' own keys and the desktop's function keys.</summary>
    public static bool IsBindable(Key key) =>
        key > Key.None && key < Key.Count && Enum.IsDefined(key) && key is not (Key.None or Key.Count or Key.Escape or Key.Enter or Key.Backspace or Key.Tab)
        && !(key >= Key.F1 && key <= Key.F12);

    public static Key DefaultKey(InputAction action)
    {
        var defaults = InputBindings.Defaults().For(action);
        // the letter keys are the main ones (the arrows stay as a second binding)
        foreach (var b in defaults)
            if (b.Key is >= Key.A and <= Key.Z) return b.Key;
        foreach (var b in defaults)
            if (b.Key != Key.None) return b.Key;
        return Key.None;
    }

    /// <summary>Reads "W", "Space", "Left"... for the key a player sees on the panel.</summary>
    public static string KeyLabel(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        _ => key.ToString(),
    };

    private Preferences? Prefs => _engine.Services.Find<Preferences>();

    private void ApplyAudio()
    {
        if (_engine.Services.Find<AudioSystem>() is not { } audio) return;
        audio.MasterVolume = Muted ? 0f : MasterVolume;
        audio.MusicVolume = MusicVolume;
        audio.EffectsVolume = EffectsVolume;
    }

    /// <summary>The vehicle package's on-screen layout follows the stored choice (a level's own switch changes it
    /// for the rest of the run only).</summary>
    private void ApplyControlScheme() =>
        VehicleSettings.Of(_engine).SetMobileControls(ControlScheme == SteeringWheel ? MobileControlScheme.SteeringWheel : MobileControlScheme.Buttons);

    /// <summary>Each rebindable action gets its main key plus the default bindings no other action's main key took.</summary>
    private void ApplyBindings()
    {
        if (_engine.Services.Find<InputService>() is not { } input) return;
        var defaults = InputBindings.Defaults();
        var taken = new HashSet<Key>(_keys.Values);
        foreach (var action in RebindableActions)
        {
            var list = new List<InputBinding> { InputBinding.OfKey(_keys[action]) };
            foreach (var b in defaults.For(action))
            {
                if (b.Key != Key.None && (taken.Contains(b.Key) || b.Key == DefaultKey(action))) continue;
                list.Add(b);
            }
            input.Bindings.Rebind(action, list.ToArray());
        }
    }

    private void RemoveDuplicateKeys()
    {
        var seen = new HashSet<Key>();
        foreach (var action in RebindableActions)
            if (!seen.Add(_keys[action])) _keys[action] = Key.None;
    }
}
