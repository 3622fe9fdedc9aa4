/*
 * Checks the level selection map in a running game: which stops can be played, where the focus and
 * the marker stand, what the card and the progress strip say, and how a level load starts. The
 * usual setup loads the progress, marks GameManager as initialized and sets the unlocked level
 * count before the scene is opened, because the map is judged by the count it finds then. Keys,
 * scrolling and banners take effect through host steps, so those checks come after Step calls.
 * GameManager, SaveData and the map are reached through static instances that belong to the game
 * just started.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Menus;

using Scenes = Zandrivo.Game.Core.Scenes;

public class LevelMapTests
{
    /// <summary>
    /// The newest unlocked level is not done yet, so 8 unlocked gives 7 done. At 30 there is no
    /// further level to unlock, and only gameCompleted tells 29 from 30. A count beyond the map,
    /// such as 45, gives 30 even without the flag.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(8, false, 7)]
    [InlineData(30, false, 29)]
    [InlineData(30, true, 30)]
    [InlineData(45, false, 30)]
    public void The_progress_strip_counts_the_levels_done(int unlocked, bool gameCompleted, int done) =>
        Assert.Equal(done, LevelMapProgress.LevelsDone(unlocked, gameCompleted));

    [Fact]
    public void The_band_under_the_level_card_shows_the_progress_until_a_banner_takes_it()
    {
        using var game = new GameProcess();
        TVL_SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
        SaveData.Instance.levels = 8;
        game.Open(nameof(Scenes.LevelSelection));
        game.Host.Step(3);
        var progress = game.Engine.FindComponent<LevelMapProgress>()!;
        Assert.True(progress.Strip!.ActiveSelf);
        Assert.Equal("7 / 30", progress.Levels!.Text);

        // IsType returns the presenter as its concrete type and fails the test if another one is
        // installed. The banner is raised directly on it, and the steps that follow let the strip
        // react.
        var screen = Assert.IsType<Zandrivo.Platform.Services.UiAdPresenter>(game.Engine.Services.Get<Zandrivo.Platform.Services.PrimaryAdNetwork>().Presenter);
        screen.ShowBanner(Zandrivo.Game.Engagement.HouseAds.Garage, Zandrivo.Platform.Services.AdPosition.Bottom);
        game.Host.Step(2);
        Assert.False(progress.Strip.ActiveSelf);
        screen.HideBanner();
        game.Host.Step(2);
        Assert.True(progress.Strip.ActiveSelf);
    }

    [Fact]
    public void Left_and_right_step_along_the_stops_page_keys_jump_and_locked_stops_scroll_into_view()
    {
        using var game = new GameProcess(screenAds: false);
        TVL_SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
        SaveData.Instance.levels = 8;
        game.Open(nameof(Scenes.LevelSelection));
        game.Host.Step(3);
        var map = TVL_LevelSelection.instance!;
        // A stop's object is named by its 1-based number, so level 8 reads as "8". With nothing in
        // focus the result is an empty string, which fails the comparison instead of throwing.
        string Focused() => game.Engine.Ui.Focused?.Object.Name ?? "";
        // The key is down for one step and up for two, so two taps of the same key arrive as
        // separate presses and the focus can settle before it is read.
        void Tap(Zandrivo.Platform.Input.Key key)
        {
            game.Input.Press(key);
            game.Host.Step();
            game.Input.Release(key);
            game.Host.Step(2);
        }

        Assert.Equal("8", Focused());
        Tap(Zandrivo.Platform.Input.Key.Left);
        Assert.Equal("7", Focused());
        Tap(Zandrivo.Platform.Input.Key.Right);
        // The first Right goes back from 7 to 8; this one aims at the locked stop 9.
        Tap(Zandrivo.Platform.Input.Key.Right);
        // stop 9 is locked: the focus stays on 8 and the map shows what comes next
        Assert.Equal("8", Focused());
        game.Host.StepSeconds(0.5f);
        var view = map.scrollRect!.Viewport!.ScreenRect;
        // LevelButtons is zero-based, so index 8 is stop 9. One unit of slack absorbs rounding at
        // the viewport's edge.
        Assert.True(map.LevelButtons[8].ScreenRect.Right <= view.Right + 1, "the locked stop was not scrolled into view");
        // The page keys move five stops and halt at the first one: 8 goes to 3, 3 goes to 1 rather
        // than below it, and PageDown then leads from 1 to 6.
        Tap(Zandrivo.Platform.Input.Key.PageUp);
        Assert.Equal("3", Focused());
        Tap(Zandrivo.Platform.Input.Key.PageUp);
        Assert.Equal("1", Focused());
        Tap(Zandrivo.Platform.Input.Key.PageDown);
        Assert.Equal("6", Focused());
    }

    /// <summary>
    /// The card follows the focus alone, without a level being started. It begins on the newest
    /// unlocked level, 5, and one Left takes it to 4. The two goals also cover a level with a clock
    /// and one without, whose text leaves the time out.
    /// </summary>
    [Fact]
    public void The_card_under_the_road_names_the_stop_in_focus_and_its_goal()
    {
        using var game = new GameProcess(screenAds: false);
        TVL_SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
        SaveData.Instance.levels = 5;
        game.Open(nameof(Scenes.LevelSelection));
        game.Host.Step(3);
        var card = game.Engine.FindComponent<LevelMapCard>()!;
        Assert.Equal("LEVEL 5  ·  BEAT THE CLOCK", card.Title!.Text);
        Assert.Equal("Park in the marked bay  ·  50 s on the clock  ·  3 hits left", card.Goal!.Text);
        game.Input.Press(Zandrivo.Platform.Input.Key.Left);
        game.Host.Step();
        game.Input.Release(Zandrivo.Platform.Input.Key.Left);
        game.Host.Step(2);
        // Shown holds the 1-based level number, not an index into the stops.
        Assert.Equal(4, card.Shown);
        Assert.Equal("Back into the marked bay  ·  4 hits left", card.Goal.Text);
    }

    /// <summary>
    /// The first two values are counts and marked is a zero-based index, so 7 levels mark index 6,
    /// which is stop 7.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(7, 7, 6)]
    [InlineData(30, 30, 29)]
    [InlineData(45, 30, 29)] // more progress than the map has stops: the last stop is marked, nothing breaks
    public void Playable_and_locked_stops_follow_the_unlocked_levels(int levels, int playable, int marked)
    {
        using var game = new GameProcess();
        TVL_SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
        SaveData.Instance.levels = levels;
        game.Open(nameof(Scenes.LevelSelection));
        var map = TVL_LevelSelection.instance!;

        Assert.Equal(30, map.LevelButtons.Count);
        for (int i = 0; i < map.LevelButtons.Count; i++)
        {
            var stop = map.LevelButtons[i].Object;
            Assert.Equal((i + 1).ToString(), stop.Name);
            Assert.Equal(i < playable, stop.GetComponent<UiButton>()!.Interactable);
            // The first child is active on playable stops only. It is found by its position, so
            // reordering a stop's children breaks this check.
            Assert.Equal(i < playable, stop.Children[0].ActiveSelf);
            // a locked stop shows its number under the padlock
            var lockedNumber = stop.SelfAndDescendants().Single(o => o.Name == "Locked Number");
            // ActiveInHierarchy takes the parents into account, so a number whose padlock group is
            // switched off counts as hidden even if its own flag is still on.
            Assert.Equal(i >= playable, lockedNumber.ActiveInHierarchy);
            Assert.Equal((i + 1).ToString(), lockedNumber.GetComponent<UiText>()!.Text);
        }
        Assert.Equal(marked, map.HighlightedIndex);

        // the marked stop is scrolled into the view, with the "you are here" car over it
        game.Host.Step(2);
        var view = map.scrollRect!.Viewport!.ScreenRect;
        var stopRect = map.LevelButtons[marked].ScreenRect;
        Assert.True(stopRect.X >= view.X - 1 && stopRect.Right <= view.Right + 1, $"stop {marked + 1} at {stopRect} is outside {view}");
        var here = game.Engine.FindComponent<CurrentStopMarker>()!.Object.GetComponent<UiRect>()!.ScreenRect;
        // Y grows downwards here. The marker must share the stop's centre to within one unit,
        // begin above its top and end no lower than its bottom, so the two may overlap.
        Assert.True(MathF.Abs(here.Center.X - stopRect.Center.X) < 1 && here.Bottom <= stopRect.Bottom && here.Y < stopRect.Y,
            $"the marker at {here} is not over stop {marked + 1} at {stopRect}");
    }

    /// <summary>
    /// The arrays are compared element by element, so the places must agree in level order too.
    /// Changing the place in a level file therefore means changing LevelMapScenery.Places with it.
    /// </summary>
    [Fact]
    public void The_map_shows_each_stop_on_the_place_its_level_plays_in()
    {
        var places = Zandrivo.Game.Level.LevelFileReader.ReadEach(Zandrivo.Game.Level.LevelFileReader.DefaultFolder)
            .Select(r => r.Level!.place).ToArray();
        Assert.Equal(GameInfo.CarLevels, places.Length);
        Assert.Equal(places, LevelMapScenery.Places);
    }

    [Fact]
    public void A_level_press_loads_the_level_once_and_ignores_presses_while_loading()
    {
        using var game = new GameProcess();
        game.Open(nameof(Scenes.LevelSelection));
        SaveData.Instance.levels = 4;
        var map = TVL_LevelSelection.instance!;
        // The gameplay name is registered with a scene of one object, so the load can finish
        // without a real level being built.
        game.Engine.Scenes.Register(nameof(Scenes.GamePlay), e => e.Create("level stand-in"));

        map.PlayLevel(4);
        // The load handle is kept so that a second load would show up as a different object.
        var loading = map.async;
        // PlayLevel takes the 1-based number and currentLevel holds the zero-based index, so 4
        // becomes 3. Had the later PlayLevel(2) been obeyed, it would read 1.
        Assert.Equal(3, GameManager.Instance.currentLevel);
        Assert.True(map.LoadingScreen!.ActiveSelf);
        map.PlayLevel(2);
        map.BackBtn();
        Assert.Same(loading, map.async);
        Assert.Equal(3, GameManager.Instance.currentLevel);
        Assert.True(game.StepUntilScene(nameof(Scenes.GamePlay), 3));
    }
    [Fact]
    public void After_a_click_beside_the_stops_the_keys_start_from_the_current_stop_not_the_first()
    {
        using var game = new GameProcess(screenAds: false);
        TVL_SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
        SaveData.Instance.levels = 12;
        game.Open(nameof(Scenes.LevelSelection));
        game.Host.StepSeconds(0.5f);
        var map = TVL_LevelSelection.instance!;
        game.Engine.Scenes.Register(nameof(Scenes.GamePlay), e => e.Create("level stand-in"));
        void Tap(Zandrivo.Platform.Input.Key key)
        {
            game.Input.Press(key);
            game.Host.Step();
            game.Input.Release(key);
            game.Host.Step(2);
        }

        // a press on the map between the stops takes the focus away, as a drag of the map does
        game.Input.PointerTo(new System.Numerics.Vector2(640, 650));
        // Moving, pressing and releasing each get a step of their own, so the click is seen as a
        // sequence of frames and not as one change.
        game.Host.Step();
        game.Input.PointerDown(true);
        game.Host.Step();
        game.Input.PointerDown(false);
        game.Host.Step(2);
        Tap(Zandrivo.Platform.Input.Key.Right); // shows where the focus is
        Tap(Zandrivo.Platform.Input.Key.Enter);
        Assert.NotNull(map.async);
        // Index 11 is level 12, the newest unlocked one. Had the keys started from the first stop,
        // Enter would have loaded an index near 0. Right cannot pass 12, because stop 13 is
        // locked.
        Assert.Equal(11, GameManager.Instance.currentLevel);
    }
}
