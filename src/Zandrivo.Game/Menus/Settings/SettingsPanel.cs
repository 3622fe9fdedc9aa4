/*
 * Builds a three-tab settings dialog in code and ties its controls directly to GameSettings. Build
 * creates the canvas, lets each page builder add its rows and put their redraw actions in one
 * shared list, exposes that list as Refresh and leaves the panel hidden. Open and Close then
 * switch the canvas object on and off, and Open redraws the controls because settings may have
 * changed in the meantime. A click stores its value first and redraws afterwards. Rebinding a key
 * goes through KeyCapture, which waits over several frames for a press, while TabKeys handles
 * sideways focus along the tab row.
 */
using System.Globalization;
using System.Numerics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus.Settings;

/// <summary>
/// The settings dialog: audio, controls (on-screen scheme and key bindings) and display (fullscreen, window size,
/// shadows, anti-aliasing). It sits on its own canvas above the screen that opened it, so the main menu and a
/// level's pause panel can both use it: <c>SettingsPanel.Build(engine).Open()</c>.
/// Every change is stored at once through <see cref="GameSettings"/>.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const int SortOrder = 40;

    /// <summary>Width of a settings row (label on the left, its control on the right), the same on every tab.</summary>
    private const float RowWidth = 1160;

    /// <summary>The three tabs' contents, in tab order.</summary>
    public SceneObject[] Pages = [];
    /// <summary>
    /// Matched to Pages by index: ShowPage gives tab i the primary colours while page i is active.
    /// </summary>
    public UiButton[] Tabs = [];

    /// <summary>Refreshes every control from the settings (run when the panel opens).</summary>
    internal Action? Refresh;

    /// <summary>Raised when the panel closes.</summary>
    public event Action? Closed;

    public bool IsOpen => Object.ActiveSelf;

    /// <summary>
    /// Frame of the last Close; -1 matches no frame, so a panel that was never closed does not
    /// count as just closed.
    /// </summary>
    private long _closedOnFrame = -1;

    /// <summary>
    /// True while a settings panel is open on <paramref name="engine"/>, and in the frame it closed: its keys belong to
    /// the panel then (the Escape that closes it must not also resume a paused level).
    /// </summary>
    public static bool IsAnyOpen(Engine engine)
    {
        // Inactive panels are searched too: a closed panel is inactive, and its closing frame
        // would otherwise be missed.
        foreach (var panel in engine.FindComponents<SettingsPanel>(includeInactive: true))
            if (panel.IsOpen || panel._closedOnFrame == engine.Clock.FrameCount) return true;
        return false;
    }

    /// <summary>
    /// Index of the page on show, kept across Close so that the next Open returns to the same tab.
    /// </summary>
    public int CurrentPage { get; private set; }

    /// <summary>
    /// Fullscreen value seen at the previous update; null before the first one, which therefore
    /// only records the value and triggers no refresh.
    /// </summary>
    private bool? _fullscreenShown;

    /// <summary>F11 or Alt+Enter can switch fullscreen while the panel is open: its switch follows.</summary>
    protected override void OnUpdate()
    {
        bool now = GameSettings.For(Engine).Fullscreen;
        if (_fullscreenShown is { } shown && shown != now) Refresh?.Invoke();
        _fullscreenShown = now;
    }

    public void Open()
    {
        Object.SetActive(true);
        ShowPage(CurrentPage);
        Refresh?.Invoke();
    }

    public void Close()
    {
        // A pending capture is cancelled while the panel is still active: Cancel runs Done, which
        // puts the key's name back over "Press a key". KeyCapture.OnDisable alone would drop the
        // capture but not restore the text.
        if (Object.GetComponentInChildren<KeyCapture>() is { IsCapturing: true } capture) capture.Cancel();
        // Stamped before Closed is raised, so a handler that asks IsAnyOpen within this frame
        // still gets true.
        _closedOnFrame = Clock.FrameCount;
        Object.SetActive(false);
        Closed?.Invoke();
    }

    public void ShowPage(int page)
    {
        // The inner Max keeps the upper bound at 0 when there are no pages, because Math.Clamp
        // throws if its maximum is below its minimum. With three pages, 7 becomes 2 and -1 becomes
        // 0.
        CurrentPage = Math.Clamp(page, 0, Math.Max(0, Pages.Length - 1));
        for (int i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == CurrentPage);
        for (int i = 0; i < Tabs.Length; i++)
        {
            var (top, bottom) = UiTheme.ButtonColors(i == CurrentPage ? UiButtonStyle.Primary : UiButtonStyle.Ghost);
            if (Tabs[i].Object.GetComponent<UiImage>() is { } bg) { bg.Color = top; bg.GradientBottom = bottom; }
        }
    }

    /// <summary>Builds the panel, hidden, on its own canvas.</summary>
    public static SettingsPanel Build(Engine engine)
    {
        var settings = GameSettings.For(engine);
        var canvas = Ui.Canvas(engine, "SettingsCanvas", SortOrder);
        var panel = canvas.Object.AddComponent<SettingsPanel>();
        canvas.Object.AddComponent<ShowFade>();
        var dim = Ui.Overlay(canvas, "Dim");
        dim.Object.AddComponent<BackHandler>(b => b.Pressed = panel.Close);
        var card = Ui.Panel(dim, "Card", UiTheme.Panel);
        // wholly opaque: over the pause panel, its buttons' words must not show through the rows
        card.GradientBottom = Rgba.FromHex("#101830FF");
        // clear of the banner advert at the bottom
        card.At(UiAnchor.Center, 1360, 880, 0, UiAdPresenter.BannerReserve / 2);

        var heading = Ui.Text(card, "SETTINGS", UiTheme.HeadingSize, bold: true, name: "Heading");
        heading.Shadow = true;
        heading.FillTop(100, 24);

        var tabRow = Ui.Rect(card, "Tabs");
        tabRow.Object.AddComponent<TabKeys>();
        // Three tabs of 320 and two gaps of 20 make a width of 1000; these literals must follow
        // the number of names and the button size used below.
        tabRow.PinTo(new Vector2(0.5f, 1), new Vector2(3 * 320 + 2 * 20, 84), new Vector2(0, -130));
        Ui.Stack(tabRow, UiAxis.Horizontal, 20);
        string[] names = ["AUDIO", "CONTROLS", "DISPLAY"];
        var tabs = new UiButton[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // A fresh copy for each pass: the lambda captures the variable itself, and i would
            // already be 3 whichever tab was clicked.
            int page = i;
            tabs[i] = Ui.Button(tabRow, names[i], () => panel.ShowPage(page), UiButtonStyle.Ghost, "Tab " + names[i]).Size(320, 84);
        }

        var body = Ui.Rect(card, "Body");
        // The tab row ends 130 + 84 = 214 below the card's top and the DONE button reaches 40 +
        // 104 = 144 above its bottom, so the insets of 236 and 150 clear both. That leaves the
        // pages 880 - 236 - 150 = 494 of height.
        body.Fill(70, 236, 70, 150);
        // Filled by the page builders and kept alive by the Refresh lambda below. A new control
        // has to add its redraw action here, or it will show an old value when the panel reopens.
        var refresh = new List<Action>();
        var pages = new[] { AudioPage(body, settings, refresh), ControlsPage(body, settings, refresh), DisplayPage(body, settings, refresh) };

        var done = Ui.Button(card, "DONE", panel.Close, UiButtonStyle.Success, "Done").At(UiAnchor.Bottom, 380, 104, 0, 40);
        canvas.Object.AddComponent<DefaultFocus>(f => f.Candidates = [done]);

        panel.Pages = pages;
        panel.Tabs = tabs;
        panel.Refresh = () => { foreach (var r in refresh) r(); };
        // Needs Pages and Tabs to be assigned already. The canvas is then switched off directly
        // instead of through Close, so building raises no Closed event and records no closing
        // frame.
        panel.ShowPage(0);
        canvas.Object.SetActive(false);
        return panel;
    }

    private static SceneObject AudioPage(UiRect body, GameSettings settings, List<Action> refresh)
    {
        // Offsets are measured down from the page's top. The last row ends at 366 + 90 = 456 and
        // the note starts at 494 - 36 = 458, so another row needs space made for it first.
        var page = Ui.Rect(body, "AudioPage");
        Section(page, "VOLUME", 0);
        VolumeRow(page, "Master", -48, () => settings.MasterVolume, settings.SetMasterVolume, refresh);
        VolumeRow(page, "Music", -138, () => settings.MusicVolume, settings.SetMusicVolume, refresh);
        VolumeRow(page, "Sound effects", -228, () => settings.EffectsVolume, settings.SetEffectsVolume, refresh);
        Section(page, "SOUND", -322);
        OnOffRow(page, "Mute all sounds", -366, () => settings.Muted, settings.SetMuted, refresh);
        Ui.Text(page, "Menu clicks, jingles and chimes follow the sound effects volume.", UiTheme.TinySize, UiTheme.TextMuted, name: "Note")
            .FillBottom(36, 0);
        return page.Object;
    }

    /// <summary>A group's heading: small capitals over a hairline across the page.</summary>
    private static void Section(UiRect page, string title, float y)
    {
        var head = Ui.Rect(page, title);
        head.PinTo(new Vector2(0.5f, 1), new Vector2(RowWidth, 40), new Vector2(0, y));
        var text = Ui.Text(head, title, UiTheme.TinySize, UiTheme.Gold, UiTextAlign.Left, "Label", bold: true);
        text.FillLeft(400);
        text.RichText = false;
        var line = Ui.Image(head, null, Rgba.FromHex("#FFFFFF1F"), "Line");
        line.RaycastTarget = false;
        line.Rect!.PinTo(new Vector2(0.5f, 0), new Vector2(RowWidth, 2), new Vector2(0, 0));
    }

    /// <summary>
    /// Links a slider from 0 to 1 with a stored volume: get supplies the value at build time and on
    /// each refresh, and set receives every change the slider reports.
    /// </summary>
    private static void VolumeRow(UiRect page, string label, float y, Func<float> get, Action<float> set, List<Action> refresh)
    {
        var row = Ui.Rect(page, label);
        row.PinTo(new Vector2(0.5f, 1), new Vector2(RowWidth, 84), new Vector2(0, y));
        Ui.Text(row, label, UiTheme.BodySize, align: UiTextAlign.Left, name: "Label").FillLeft(360);
        var percent = Ui.Text(row, "", UiTheme.BodySize, UiTheme.Gold, UiTextAlign.Right, "Percent", bold: true).FillRight(150);
        // the sliders end where the other tabs' switches end, less the percentage
        var slider = Ui.Slider(row, 0, 1, get(), null, "Slider").At(UiAnchor.Right, 600, 56, -180, 0);
        slider.KeyStep = 0.05f;
        // Rounds to a whole percentage, with exact halves going to the even number: 0.256 gives
        // 26% and 0.125 gives 12%.
        void Show(float v) => percent.Text = ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        slider.Changed += v => { set(v); Show(v); };
        // Moves the slider without raising Changed; otherwise a mere refresh would write the value
        // back through set.
        refresh.Add(() => { slider.Set(get(), notify: false); Show(get()); });
        Show(get());
    }

    private static SceneObject ControlsPage(UiRect body, GameSettings settings, List<Action> refresh)
    {
        var page = Ui.Rect(body, "ControlsPage");
        // the rows span the same width as the other tabs' rows, so the three pages line up
        var schemeRow = Ui.Rect(page, "Scheme");
        schemeRow.PinTo(new Vector2(0.5f, 1), new Vector2(RowWidth, 80), new Vector2(0, 0));
        Ui.Text(schemeRow, "On-screen controls", UiTheme.SmallSize, align: UiTextAlign.Left, name: "Label").FillLeft(400);
        var buttons = Ui.Button(schemeRow, "Buttons", null, UiButtonStyle.Ghost, "Buttons").At(UiAnchor.Right, 330, 80, -350, 0);
        var wheel = Ui.Button(schemeRow, "Steering wheel", null, UiButtonStyle.Ghost, "Wheel").At(UiAnchor.Right, 330, 80, 0, 0);
        // Both buttons are repainted together because they form one choice: selecting one has to
        // clear the other.
        void ShowScheme()
        {
            Paint(buttons, settings.ControlScheme == GameSettings.TouchButtons);
            Paint(wheel, settings.ControlScheme == GameSettings.SteeringWheel);
        }
        buttons.Clicked += () => { settings.SetControlScheme(GameSettings.TouchButtons); ShowScheme(); };
        wheel.Clicked += () => { settings.SetControlScheme(GameSettings.SteeringWheel); ShowScheme(); };
        refresh.Add(ShowScheme);

        // the hint and its button share one row and one centre line
        var keysRow = Ui.Rect(page, "KeysRow");
        keysRow.PinTo(new Vector2(0.5f, 1), new Vector2(RowWidth, 60), new Vector2(0, -96));
        Ui.Text(keysRow, "Keys: click one, then press the new key (Escape cancels)", UiTheme.TinySize, UiTheme.TextMuted, UiTextAlign.Left, "KeysHint")
            .FillLeft(RowWidth - 340);
        var grid = Ui.Rect(page, "Keys");
        // Four lines at a pitch of 74, the last one 66 high, need 3 * 74 + 66 = 288, which is the
        // grid's height.
        grid.PinTo(new Vector2(0.5f, 1), new Vector2(RowWidth, 288), new Vector2(0, -172));
        // Created before the key buttons, whose click handlers share this one capture; only one
        // action can be waiting for a key at a time.
        var capture = grid.Object.AddComponent<KeyCapture>(k => k.Settings = settings);
        var keyButtons = new List<(InputAction Action, UiButton Button)>();
        var actions = GameSettings.RebindableActions;
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            int col = i / 4, line = i % 4;
            var cell = Ui.Rect(grid, action.ToString());
            cell.PinTo(new Vector2(col, 1), new Vector2(RowWidth / 2 - 20, 66), new Vector2(0, -line * 74));
            Ui.Text(cell, ActionLabel(action), UiTheme.SmallSize, align: UiTextAlign.Left, name: "Label").FillLeft(320);
            var key = Ui.Button(cell, "", null, UiButtonStyle.Secondary, "Key").At(UiAnchor.Right, 220, 64);
            // Both action and key are declared inside the loop, so each handler keeps its own
            // pair.
            key.Clicked += () => capture.Begin(action, key);
            keyButtons.Add((action, key));
        }
        // Rereads the key of every action, not just the one edited, so the labels match the
        // settings after a rebind, a cancel or a reset.
        void ShowKeys()
        {
            foreach (var (action, button) in keyButtons)
                if (Ui.LabelOf(button) is { } label) label.Text = GameSettings.KeyLabel(settings.KeyFor(action));
        }
        capture.Done = ShowKeys;
        refresh.Add(ShowKeys);
        Ui.Button(keysRow, "Reset keys", () => { settings.ResetKeys(); ShowKeys(); }, UiButtonStyle.Ghost, "ResetKeys")
            .At(UiAnchor.Right, 300, 60);
        return page.Object;
    }

    private static SceneObject DisplayPage(UiRect body, GameSettings settings, List<Action> refresh)
    {
        var page = Ui.Rect(body, "DisplayPage");
        var full = OnOffRow(page, "Fullscreen", 0, () => settings.Fullscreen, settings.SetFullscreen, refresh);
        var sizeRow = Ui.Rect(page, "Window size");
        sizeRow.PinTo(new Vector2(0.5f, 1), new Vector2(RowWidth, 90), new Vector2(0, -92));
        Ui.Text(sizeRow, "Window size", UiTheme.BodySize, align: UiTextAlign.Left, name: "Label").FillLeft(460);
        var size = Ui.Button(sizeRow, "", null, UiButtonStyle.Secondary, "Size").At(UiAnchor.Right, 380, 80);
        void ShowSize() { if (Ui.LabelOf(size) is { } l) l.Text = settings.Window.ToString(); }
        size.Clicked += () =>
        {
            // only the sizes that fit the monitor are offered
            var device = size.Object.Engine?.Services.Find<Platform.Device.DeviceInfo>();
            // Without device information the monitor size is passed as 0 by 0.
            var sizes = GameSettings.SizesThatFit(device?.MonitorWidth ?? 0, device?.MonitorHeight ?? 0);
            int i = Array.IndexOf(sizes, settings.Window);
            // Steps to the next size and wraps after the last. A current size that is not in the
            // list gives i = -1, so the first one is chosen. The list must not be empty, as a
            // remainder by zero throws.
            settings.SetWindow(sizes[(i + 1) % sizes.Length]);
            ShowSize();
        };
        refresh.Add(ShowSize);
        var graphicsRow = Ui.Rect(page, "Graphics");
        graphicsRow.PinTo(new Vector2(0.5f, 1), new Vector2(RowWidth, 90), new Vector2(0, -184));
        Ui.Text(graphicsRow, "Graphics quality", UiTheme.BodySize, align: UiTextAlign.Left, name: "Label").FillLeft(460);
        var graphics = Ui.Button(graphicsRow, "", null, UiButtonStyle.Secondary, "Level").At(UiAnchor.Right, 380, 80);
        void ShowGraphics() { if (Ui.LabelOf(graphics) is { } l) l.Text = GameSettings.GraphicsLabel(settings.Graphics); }
        graphics.Clicked += () =>
        {
            // Cycles from 0 up to GraphicsHigh; one step beyond it the remainder is 0, so the
            // lowest level follows the highest.
            settings.SetGraphics((settings.Graphics + 1) % (GameSettings.GraphicsHigh + 1));
            ShowGraphics();
        };
        refresh.Add(ShowGraphics);
        OnOffRow(page, "Shadows", -276, () => settings.Shadows, settings.SetShadows, refresh);
        OnOffRow(page, "Anti-aliasing (MSAA, at the next start)", -368, () => settings.Msaa, settings.SetMsaa, refresh);
        Ui.Text(page, "The window size applies when the game is not fullscreen.", UiTheme.TinySize, UiTheme.TextMuted, name: "Note")
            .FillBottom(36, 0);
        _ = full;
        return page.Object;
    }

    /// <summary>
    /// Adds a switch row that holds no state of its own: a click stores the opposite of get(), then
    /// Show reads get() again, so the label and colour follow what was stored and not what was
    /// requested.
    /// </summary>
    private static UiButton OnOffRow(UiRect page, string label, float y, Func<bool> get, Action<bool> set, List<Action> refresh)
    {
        var row = Ui.Rect(page, label);
        row.PinTo(new Vector2(0.5f, 1), new Vector2(RowWidth, 90), new Vector2(0, y));
        Ui.Text(row, label, UiTheme.BodySize, align: UiTextAlign.Left, name: "Label").FillLeft(700);
        var button = Ui.Button(row, "", null, UiButtonStyle.Ghost, "Switch").At(UiAnchor.Right, 240, 80);
        void Show()
        {
            bool on = get();
            if (Ui.LabelOf(button) is { } l) l.Text = on ? "ON" : "OFF";
            Paint(button, on);
        }
        button.Clicked += () => { set(!get()); Show(); };
        refresh.Add(Show);
        return button;
    }

    private static void Paint(UiButton button, bool on)
    {
        var (top, bottom) = UiTheme.ButtonColors(on ? UiButtonStyle.Success : UiButtonStyle.Ghost);
        if (button.Object.GetComponent<UiImage>() is { } bg) { bg.Color = top; bg.GradientBottom = bottom; }
    }

    /// <summary>
    /// Gives the wording for the key grid; an action without an entry appears under its enum name.
    /// </summary>
    private static string ActionLabel(InputAction action) => action switch
    {
        InputAction.Throttle => "Accelerate",
        InputAction.Brake => "Brake",
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Handbrake => "Handbrake",
        InputAction.GearToggle => "Drive / reverse gear",
        InputAction.Camera => "Camera view",
        InputAction.Reset => "Reset car",
        _ => action.ToString(),
    };
}

/// <summary>
/// Left and Right step along the row of tabs and stop at its ends (past the last tab the nearest control to the right
/// would be a switch further down, which a press of A would then flip).
/// </summary>
public sealed class TabKeys : Component, IUiNavigator
{
    /// <summary>
    /// Returning true marks the press as handled, even at an end where focus stays put. Vertical
    /// moves, and moves from a control outside this row, return false.
    /// </summary>
    public bool Navigate(UiSelectable from, Vector2 direction)
    {
        if (direction.X == 0) return false;
        var tabs = new List<UiSelectable>();
        // The list is rebuilt on each press from the children in order, leaving out disabled or
        // inactive ones, so that steps skip them.
        foreach (var child in Object.Children)
            if (child.GetComponent<UiSelectable>() is { IsActiveAndEnabled: true } tab) tabs.Add(tab);
        int at = tabs.IndexOf(from);
        if (at < 0) return false;
        // With three tabs, Right on index 2 gives 3, clamped back to 2, so focus does not move.
        int next = Math.Clamp(at + Math.Sign(direction.X), 0, tabs.Count - 1);
        if (next != at) Engine.Ui.Focus(tabs[next], visible: true);
        return true;
    }
}

/// <summary>Waits for the next key after a key button was pressed and gives it to the action.</summary>
public sealed class KeyCapture : Component
{
    public GameSettings? Settings;
    public Action? Done;

    private InputAction _action;
    /// <summary>
    /// The button whose key is being chosen; null means that no capture is running.
    /// </summary>
    private UiButton? _button;
    private long _startedFrame;

    public bool IsCapturing => _button is not null;

    public void Begin(InputAction action, UiButton button)
    {
        _action = action;
        _button = button;
        // Remembered so that OnUpdate ignores this frame, in which the key that activated the
        // button may still count as pressed and would be bound at once.
        _startedFrame = Clock.FrameCount;
        if (Ui.LabelOf(button) is { } label) label.Text = "Press a key";
    }

    /// <summary>
    /// Ends a capture whether or not a key was chosen. The button is cleared before Done runs, so
    /// IsCapturing is already false inside the callback.
    /// </summary>
    public void Cancel()
    {
        _button = null;
        Done?.Invoke();
    }

    protected override void OnUpdate()
    {
        if (_button is null || Clock.FrameCount == _startedFrame || Engine.Services.Find<InputService>() is not { } input) return;
        // Tested before the search below, so Escape ends the capture and is never bound by it.
        if (input.WasPressed(Key.Escape)) { Cancel(); return; }
        // Goes through the keys in enum order up to, but not including, Key.Count. If two bindable
        // keys go down in one frame, the lower value wins; other keys are ignored and the wait
        // goes on.
        for (var k = Key.A; k < Key.Count; k++)
        {
            if (!input.WasPressed(k) || !GameSettings.IsBindable(k)) continue;
            Settings?.Rebind(_action, k);
            // Has to follow Rebind, because Done rereads the bindings to label the buttons.
            Cancel();
            return;
        }
    }

    /// <summary>
    /// Drops a pending capture when the grid is disabled, so a key pressed after it is shown again
    /// is not bound by surprise.
    /// </summary>
    protected override void OnDisable() => _button = null;
}
