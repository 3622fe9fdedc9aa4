/*
 * Runs GameSettings inside headless game processes and checks both its immediate effect on the
 * engine and what a restarted process reads back. Values are kept in the engine's Preferences
 * under keys that begin with "settings.", and the restart tests save them before starting the
 * second process. GameSettings.For takes an engine, so each process asks for its own settings. One
 * test writes the preferences file by hand to feed in unusable values, and the last ones work
 * SettingsPanel through its buttons and key presses.
 */
using Zandrivo.Game.Menus;
using Zandrivo.Game.Menus.Settings;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Game.Tests.Menus;

public class SettingsTests
{
    /// <summary>
    /// Both sides must fit: a 1280 x 720 monitor does not offer 1024 x 768, because 768 is more
    /// than 720. On 800 x 600 nothing fits, yet 1024 x 768 is still offered so the list is not
    /// empty. A monitor of 0 x 0 sets no limit, so the full list is offered and the saved size is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, "1280 x 720", "1280 x 720")]
    [InlineData(1920, 1080, 1920, 1080, "1920 x 1080", "1024 x 768,1280 x 720,1600 x 900,1920 x 1080")]
    [InlineData(2560, 1440, 1600, 900, "1600 x 900", "1024 x 768,1280 x 720,1600 x 900,1920 x 1080,2560 x 1080")]
    [InlineData(800, 600, 1280, 720, "1024 x 768", "1024 x 768")]
    [InlineData(0, 0, 2560, 1080, "2560 x 1080", "1024 x 768,1280 x 720,1600 x 900,1920 x 1080,2560 x 1080")]
    public void Only_window_sizes_that_fit_the_monitor_are_offered_and_a_saved_size_is_fitted(int monitorW, int monitorH, int savedW, int savedH, string fitted, string offered)
    {
        // Sorted by width so that the comparison does not depend on the order in which the sizes
        // are returned.
        var sizes = GameSettings.SizesThatFit(monitorW, monitorH).OrderBy(s => s.Width).Select(s => s.ToString());
        Assert.Equal(offered, string.Join(",", sizes));
        Assert.Equal(fitted, GameSettings.FitToMonitor(new WindowSize(savedW, savedH), monitorW, monitorH).ToString());
    }

    [Fact]
    public void Settings_apply_at_once_and_come_back_at_the_next_start()
    {
        using var first = new GameProcess();
        var settings = GameSettings.For(first.Engine);
        settings.SetMusicVolume(0.25f);
        settings.SetControlScheme(GameSettings.SteeringWheel);
        settings.SetWindow(new WindowSize(1920, 1080));
        settings.SetShadows(false);
        Assert.True(settings.Rebind(InputAction.Throttle, Key.I));
        Assert.Equal(0.25f, first.Engine.Audio.MusicVolume);
        // Puts the values on disk, where the second process can read them.
        first.Engine.Preferences.Save();

        using var second = first.Restart();
        var again = GameSettings.For(second.Engine);
        Assert.Equal(0.25f, again.MusicVolume);
        Assert.Equal(0.25f, second.Engine.Audio.MusicVolume);
        Assert.Equal(GameSettings.SteeringWheel, again.ControlScheme);
        // Reading the setting back is not enough: the saved scheme must also have reached the
        // vehicle settings of the new engine.
        Assert.Equal(Zandrivo.Platform.Vehicles.MobileControlScheme.SteeringWheel, Zandrivo.Platform.Vehicles.VehicleSettings.Of(second.Engine).MobileControls);
        Assert.Equal(new WindowSize(1920, 1080), again.Window);
        Assert.False(again.Shadows);
        Assert.Equal(Key.I, again.KeyFor(InputAction.Throttle));

        var throttle = second.Engine.Input.Bindings.For(InputAction.Throttle);
        Assert.Contains(throttle, b => b.Key == Key.I);
        Assert.DoesNotContain(throttle, b => b.Key == Key.W);
        Assert.Contains(throttle, b => b.Key == Key.Up); // the arrows and the pad stay
        again.SetControlScheme(GameSettings.TouchButtons);
        Assert.Equal(Zandrivo.Platform.Vehicles.MobileControlScheme.Buttons, Zandrivo.Platform.Vehicles.VehicleSettings.Of(second.Engine).MobileControls);
    }

    [Fact]
    public void The_master_volume_and_mute_apply_at_once_and_muting_keeps_the_volumes()
    {
        using var first = new GameProcess();
        var settings = GameSettings.For(first.Engine);
        settings.SetMasterVolume(0.5f);
        Assert.Equal(0.5f, first.Engine.Audio.MasterVolume);
        settings.SetMuted(true);
        Assert.Equal(0f, first.Engine.Audio.MasterVolume);
        // Muting sets only the engine's volume to zero. The setting keeps 0.5, which is what lets
        // SetMuted(false) bring the sound back, even after a restart.
        Assert.Equal(0.5f, settings.MasterVolume);
        first.Engine.Preferences.Save();

        using var second = first.Restart();
        var again = GameSettings.For(second.Engine);
        Assert.True(again.Muted);
        Assert.Equal(0f, second.Engine.Audio.MasterVolume);
        again.SetMuted(false);
        Assert.Equal(0.5f, second.Engine.Audio.MasterVolume);
        // Nothing here sets the music volume, so it still has its default of 0.8.
        Assert.Equal(0.8f, second.Engine.Audio.MusicVolume);
    }

    /// <summary>
    /// 99999 and -1 match no key, Escape is a real key that may not be bound, and NoSuchKey is no
    /// key's name. The last row leaves the key alone and spoils the integer settings instead.
    /// </summary>
    [Theory]
    [InlineData("\"settings.key.Throttle\": \"99999\"", "")]
    [InlineData("\"settings.key.Throttle\": \"-1\"", "")]
    [InlineData("\"settings.key.Throttle\": \"Escape\"", "")]
    [InlineData("\"settings.key.Throttle\": \"NoSuchKey\"", "")]
    [InlineData("", "\"settings.windowWidth\": 5, \"settings.controlScheme\": 9, \"settings.fullscreen\": 7")]
    public void A_setting_the_game_does_not_offer_falls_back_to_its_default_logged_once(string strings, string ints)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zandrivo-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // With two dollar signs only the double braces are filled in, and single ones stay as
        // JSON. The music volume of 7.5 is in the file for each row, so at least one warning is
        // expected every time.
        File.WriteAllText(Path.Combine(folder, Preferences.FileName), $$"""
            { "version": 1, "ints": { {{ints}} }, "floats": { "settings.musicVolume": 7.5 }, "strings": { {{strings}} } }
            """);
        var warnings = new List<string>();
        void Listen(Zandrivo.Platform.Diagnostics.LogLevel level, string text) { if (text.StartsWith("setting '", StringComparison.Ordinal)) warnings.Add(text); }
        // Listening starts before the game does, so warnings given while the settings load are
        // caught too.
        var listening = Zandrivo.Platform.Diagnostics.Log.Listen(Listen);
        try
        {
            using var game = new GameProcess(folder);
            var settings = GameSettings.For(game.Engine);
            Assert.Equal(Key.W, settings.KeyFor(InputAction.Throttle));
            Assert.Equal(0.8f, settings.MusicVolume);
            Assert.Equal(GameSettings.WindowSizes[0], settings.Window);
            Assert.Equal(GameSettings.TouchButtons, settings.ControlScheme);
            Assert.False(settings.Fullscreen);
            Assert.Contains(game.Engine.Input.Bindings.For(InputAction.Throttle), b => b.Key == Key.W);
            for (int i = 0; i < 30; i++) game.Host.Step(); // input is read every frame: nothing throws
            // No text may appear twice, although the settings are read several times and 30 frames
            // have run.
            Assert.Equal(warnings.Distinct().Count(), warnings.Count);
            Assert.Contains(warnings, w => w.Contains("settings.musicVolume"));
        }
        finally
        {
            // The log is static, so a listener left in place would go on collecting from later
            // tests.
            listening.Dispose();
        }
    }

    [Fact]
    public void A_key_outside_the_keyboard_is_never_down()
    {
        using var game = new GameProcess();
        // C# lets any integer be cast to an enum, so such values can reach the input code. They
        // must read as not pressed instead of causing an index error.
        Assert.False(game.Engine.Input.IsDown((Key)99999));
        Assert.False(game.Engine.Input.WasPressed((Key)(-1)));
    }

    [Fact]
    public void A_key_taken_by_another_action_swaps_and_menu_keys_are_refused()
    {
        using var game = new GameProcess();
        var settings = GameSettings.For(game.Engine);
        // W belongs to Throttle and A to SteerLeft. Giving W to SteerLeft hands A to Throttle, so
        // neither action is left without a key.
        Assert.True(settings.Rebind(InputAction.SteerLeft, Key.W));
        Assert.Equal(Key.W, settings.KeyFor(InputAction.SteerLeft));
        Assert.Equal(Key.A, settings.KeyFor(InputAction.Throttle));
        Assert.DoesNotContain(game.Engine.Input.Bindings.For(InputAction.Throttle), b => b.Key == Key.W);

        Assert.False(settings.Rebind(InputAction.Brake, Key.Escape));
        Assert.False(settings.Rebind(InputAction.Brake, Key.F11));
        // A refused key leaves the old binding as it was.
        Assert.Equal(Key.S, settings.KeyFor(InputAction.Brake));

        settings.ResetKeys();
        Assert.Equal(Key.W, settings.KeyFor(InputAction.Throttle));
        Assert.Equal(Key.A, settings.KeyFor(InputAction.SteerLeft));
    }

    [Fact]
    public void The_panel_captures_the_next_key_pressed()
    {
        using var game = new GameProcess();
        game.Open("MainMenu");
        // The panel is inactive until it is opened, so the search has to include inactive objects.
        var panel = game.Engine.FindComponent<SettingsPanel>(includeInactive: true)!;
        panel.Open();
        panel.ShowPage(1);
        game.Host.Step();
        var keyButton = game.Engine.Objects.All.First(o => o.Name == nameof(InputAction.Handbrake)).FindChild("Key")!.GetComponent<Zandrivo.Platform.UI.UiButton>()!;
        keyButton.Click();
        // This step lets the click take effect, so the panel is already waiting when B goes down.
        game.Host.Step();
        game.Input.Press(Key.B);
        game.Host.Step(2);
        game.Input.Release(Key.B);
        Assert.Equal(Key.B, GameSettings.For(game.Engine).KeyFor(InputAction.Handbrake));
        Assert.Equal("B", Zandrivo.Platform.UI.Ui.LabelOf(keyButton)!.Text);
        // The key is stored by its name, under the prefix followed by the action's name, the same
        // form as "settings.key.Throttle" in the hand-written file above.
        Assert.Equal("B", game.Engine.Preferences.GetString(GameSettings.KeyPrefix + nameof(InputAction.Handbrake)));
    }

    [Fact]
    public void Escape_in_the_pause_panels_settings_closes_them_and_leaves_the_level_paused()
    {
        using var game = new GameProcess(screenAds: false);
        Zandrivo.Game.Level.LevelLaunch.Choose(1, autoplay: false);
        game.Open("GamePlay");
        var level = Zandrivo.Game.Level.TVL_GameController.instance!;
        game.Host.Step(5);
        level.PauseGame();
        game.Host.Step();
        var settings = game.Engine.FindComponent<SettingsPanel>(includeInactive: true)!;
        settings.Open();
        game.Host.Step();

        game.Input.Press(Key.Escape);
        game.Host.Step();
        game.Input.Release(Key.Escape);
        // A further step after the release gives the pause panel a chance to react as well. One
        // Escape must close only the settings: if it also resumed the level, the pause panel would
        // be gone and the time scale no longer 0.
        game.Host.Step();
        Assert.False(settings.IsOpen);
        Assert.True(level.gameplay_UI.pausePanel!.ActiveSelf);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
    }
}
