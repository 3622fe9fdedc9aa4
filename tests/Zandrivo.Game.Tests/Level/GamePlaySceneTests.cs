/*
 * Loads the gameplay scene with good, broken, missing and not yet existing levels and checks what
 * gets built. LevelLaunch.Choose picks the level, the host loads the scene and steps it, and the
 * results are read from TVL_GameController.Live, the active player vehicle and the on-screen
 * texts. Tests that need their own level files point the static GamePlayScene.LevelFolder at a
 * folder under DataFolder and put the old value back in a finally block, because the setting
 * outlives a single test. The last class follows a finished level through the loading screen into
 * the next one.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Scenes;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Level;

public class GamePlaySceneTests : FreshGame
{

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(11)]
    public void A_level_starts_with_only_its_own_place_and_the_chosen_car_at_its_start(int number)
    {
        // Listening starts before the scene is loaded, so errors logged while the level is being
        // built are caught as well.
        var errors = new List<string>();
        void Collect(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        var listening = Log.Listen(Collect);
        try
        {
            // The car is chosen before the load because the scene places it while building; index
            // 2 must come back as taxiCars[2] below.
            GameManager.Instance.selectedCar = 2;
            Host.LoadScene(LevelLaunch.Choose(number, autoplay: false));
            Engine.FindComponent<TVL_GameController>()?.intro?.Skip();
            Host.StepSeconds(1f);
            var gc = TVL_GameController.Live!;
            // The controller counts levels from zero while the launch and the label count from
            // one: level 7 has currentLevel 6 and shows "7".
            Assert.Equal(number - 1, gc.currentLevel);
            // The pattern fails for null as well as for destroyed places, so exactly one entry may
            // still hold a living level.
            Assert.Single(gc.car_Level_Props, p => p.gameLevel is { IsDestroyed: false });
            Assert.True(gc.car_Level_Props[number - 1].gameLevel!.ActiveInHierarchy);
            var car = Engine.Vehicles.ActivePlayerVehicle!;
            Assert.Same(gc.taxiCars[2], car.Object);
            Assert.Equal(number.ToString(), gc.gameplay_UI.gameLevel!.Text);
            Assert.NotNull(gc.reset);
            Assert.True(gc.isForward);
            Assert.Empty(errors);
        }
        finally
        {
            listening.Dispose();
        }
    }

    [Fact]
    public void A_bad_level_file_shows_its_problem_and_builds_no_level()
    {
        var folder = Path.Combine(DataFolder, "levels");
        Directory.CreateDirectory(folder);
        // The file is valid JSON, but winReward holds text where a number belongs, so the failure
        // comes from reading the field and can be reported by its path.
        File.WriteAllText(Path.Combine(folder, "level01.json"), "{ \"number\": 1, \"title\": \"Broken\", \"props\": { \"winReward\": \"many\" } }");
        var saved = GamePlayScene.LevelFolder;
        GamePlayScene.LevelFolder = folder;
        try
        {
            Host.LoadScene(LevelLaunch.Choose(1, autoplay: false));
            Host.Step(3);
            Assert.Null(TVL_GameController.Live);
            Assert.Null(Engine.Vehicles.ActivePlayerVehicle);
            var problem = Engine.Find("Problem")!.GetComponent<Platform.UI.UiText>()!;
            Assert.Contains("level01.json: field 'props.winReward'", problem.Text);
        }
        finally
        {
            GamePlayScene.LevelFolder = saved;
        }
    }
}

public class OneBadLevelFileTests : FreshGame
{
    [Fact]
    public void A_bad_or_missing_level_file_costs_only_its_own_level()
    {
        var folder = Path.Combine(DataFolder, "levels");
        Directory.CreateDirectory(folder);
        // Copies the shipped level 1 under two numbers. The number inside is rewritten too, since
        // a file whose number disagrees with its name is refused.
        foreach (var n in new[] { 1, 4 })
            File.WriteAllText(Path.Combine(folder, LevelFileReader.FileName(n)),
                File.ReadAllText(Path.Combine(LevelFileReader.DefaultFolder, "level01.json")).Replace("\"number\": 1,", $"\"number\": {n},"));
        File.WriteAllText(Path.Combine(folder, "level02.json"), "{ \"number\": 2, \"title\": \"Broken\", \"props\": { \"winReward\": \"many\" } }");
        var saved = GamePlayScene.LevelFolder;
        GamePlayScene.LevelFolder = folder;
        try
        {
            // Three files exist, numbered 1, 2 and 4, yet the answer is 4: the highest number
            // counts, not the number of files, so the gap at 3 and the broken 2 do not hide level
            // 4.
            Assert.Equal(4, GamePlayScene.AvailableLevels);
            // A null problem means the level must start. The order matters: 2 follows a level that
            // ran, so its null checks also show that the old controller and car are gone, and 4
            // shows that a level still starts after two failures.
            foreach (var (n, problem) in new[] { (1, null), (2, "level02.json: field 'props.winReward'"), (3, "level03.json"), (4, null) })
            {
                Host.LoadScene(LevelLaunch.Choose(n, autoplay: false));
                Host.Step(3);
                if (problem is null)
                {
                    Assert.NotNull(TVL_GameController.Live);
                    Assert.NotNull(Engine.Vehicles.ActivePlayerVehicle);
                }
                else
                {
                    Assert.Null(TVL_GameController.Live);
                    Assert.Contains(problem, Engine.Find("Problem")!.GetComponent<Platform.UI.UiText>()!.Text);
                }
            }
        }
        finally
        {
            GamePlayScene.LevelFolder = saved;
        }
    }
}

public class LevelsBeyondTheTableTests : FreshGame
{
    [Fact]
    public void A_level_number_past_the_shipped_levels_says_it_is_coming_and_starts_nothing()
    {
        // One past the last available level, worked out at run time so the test still holds when
        // levels are added.
        int next = GamePlayScene.AvailableLevels + 1;
        var outcome = LevelLaunch.Play(Host, next, autoplay: true, maxGameSeconds: 2);
        Assert.Equal(LevelResult.NotStarted, outcome.Result);
        Assert.Contains("comes later", outcome.ToString());

        // the level map may still send the player there: the scene says so and builds no level
        Host.LoadScene(LevelLaunch.Choose(next, autoplay: false));
        Host.Step(2);
        Assert.Null(Engine.Vehicles.ActivePlayerVehicle);
        Assert.NotNull(Engine.Find("Level Coming Soon"));
    }
}

public class NextLevelTests : FreshGame
{
    [Fact]
    public void Next_goes_through_the_loading_screen_to_the_following_level()
    {
        // The level is played to its end by the autoplay first, so that NextLevel is called on a
        // controller whose level is completed.
        var outcome = LevelLaunch.Play(Host, 1, autoplay: true);
        Assert.Equal(LevelResult.Completed, outcome.Result);
        var gc = TVL_GameController.Live!;
        gc.NextLevel();
        Assert.True(gc.gameplay_UI.loadingPanel!.ActiveSelf);
        Assert.Equal("0%", gc.gameplay_UI.loadProgressText!.Text);
        var seen = new List<string>();
        // Notes the progress text only while the old controller is live and only when it differs
        // from the last one noted. Live may be null between the scenes; the pattern then fails and
        // the wait goes on until another controller appears.
        Host.StepUntil(() =>
        {
            if (TVL_GameController.Live == gc && (seen.Count == 0 || seen[^1] != gc.gameplay_UI.loadProgressText.Text)) seen.Add(gc.gameplay_UI.loadProgressText.Text);
            return TVL_GameController.Live is { } next && next != gc;
        }, "the next level's controller", 600);
        // whole percentages that only rise, up to a full bar (a quick load is not held back, so it may jump)
        var percent = seen.Select(t => int.Parse(t.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(seen.All(t => t.EndsWith('%')) && percent[^1] == 100, string.Join(",", seen));
        // Comparing the list with its sorted copy proves that the figures do not fall: 0, 40, 100
        // passes, while 0, 60, 40, 100 does not.
        Assert.Equal(percent.Order(), percent);
        Assert.Equal(1, TVL_GameController.Live!.currentLevel);
        Assert.Equal("2", TVL_GameController.Live.gameplay_UI.gameLevel!.Text);
    }
}
