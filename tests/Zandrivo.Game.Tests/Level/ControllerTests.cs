/*
 * Drives the level controller through a level's life: its clock, its start, its end with the coins
 * paid, and the controls. The tests build a small table of level properties, start one entry by
 * its zero-based index, let game time pass and then read the controller, the screen texts and the
 * save. SaveData and GameManager are shared state, so a test sets the tutorial phase, unlocked
 * levels or coins it needs before the step that reads them. Waits are chosen to land shortly
 * before or after a timed event, so changing a delay in the controller means changing them too.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;

namespace Zandrivo.Game.Tests.Level;

public class ClockTests : LevelFixture
{
    /// <summary>
    /// A whole number of minutes is written as one minute less and sixty seconds: 120 gives 01 : 60
    /// and not 02 : 00, while 125 gives the usual 02 : 05.
    /// </summary>
    [Theory]
    [InlineData(125, "02 : 05")]
    [InlineData(120, "01 : 60")]
    [InlineData(9, "00 : 09")]
    [InlineData(600, "09 : 60")]
    [InlineData(660, "10 : 60")]
    public void A_timed_level_starts_with_its_clock_text(int seconds, string text)
    {
        var gc = Start(0, Props(time: seconds));
        Assert.Equal(text, gc.levelTime);
        Assert.Equal(text, gc.gameplay_UI.levelTime!.Text);
    }

    [Fact]
    public void The_clock_borrows_a_minute_when_the_seconds_reach_zero()
    {
        var gc = Start(0, Props(time: 62));
        Assert.Equal("01 : 02", gc.levelTime);
        WaitForControl();
        // The extra hundredth puts this check just past the first tick, and the whole seconds that
        // follow keep that margin. The text goes 01 : 02, 01 : 01, 00 : 60, 00 : 59, so 01 : 00 is
        // not shown.
        Wait(1.01f);
        Assert.Equal("01 : 01", gc.levelTime);
        Wait(1f);
        Assert.Equal("00 : 60", gc.levelTime);
        Wait(1f);
        Assert.Equal("00 : 59", gc.levelTime);
    }

    [Fact]
    public void The_clock_starts_when_the_player_gets_the_car_not_while_the_level_appears()
    {
        var gc = Start(0, Props(time: 30));
        // The two checks fall at 1.3 s and 1.6 s, on either side of the tick at 1.5 s.
        Wait(1.3f);
        // half a second goes to putting the car in gear; the first counted second ends 1.5 s in
        Assert.Equal("00 : 30", gc.levelTime);
        Wait(0.3f);
        Assert.Equal("00 : 29", gc.levelTime);
    }

    [Fact]
    public void Running_out_of_time_fails_a_level_that_asks_for_it_and_only_then()
    {
        var gc = Start(0, Props(time: 3, failOnTimeUp: true));
        WaitForControl();
        // With three seconds on the clock, 2.5 s is too early to fail and 3.5 s is past the end.
        Wait(2.5f);
        Assert.False(gc.isLevelFailed);
        Wait(1f);
        Assert.Equal("00 : 00", gc.levelTime);
        Assert.True(gc.isLevelFailed);
        Assert.Equal(FailReasons.TimeUp, gc.gameplay_UI.levelFailReason!.Text);
        Assert.True(GameManager.Instance.showStats);
        // The failure is recorded at once, but the panel and the frozen time scale come later, so
        // they are checked after a further wait.
        Wait(1.2f);
        Assert.True(gc.gameplay_UI.levelFailPanel!.ActiveSelf);
        Assert.Equal(0f, Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_level_without_the_fail_flag_keeps_running_at_zero()
    {
        var gc = Start(0, Props(time: 2));
        // Half a second for the gear and two counted seconds end at 2.5 s; the rest of the wait
        // shows that the clock stops at zero and does not go below it.
        Wait(4f);
        Assert.Equal("00 : 00", gc.levelTime);
        Assert.False(gc.isLevelFailed);
    }

    [Fact]
    public void Pausing_stops_the_clock_and_the_world_and_resuming_brings_both_back()
    {
        var gc = Start(0, Props(time: 60, failOnTimeUp: true));
        WaitForControl();
        Wait(1.01f);
        Assert.Equal("00 : 59", gc.levelTime);
        gc.PauseGame();
        Assert.Equal(0f, Engine.Clock.TimeScale);
        Assert.True(gc.gameplay_UI.pausePanel!.ActiveSelf);
        // Ten seconds is far longer than one tick, so a clock that ignored the pause would show
        // here. After resuming, one more second takes off exactly one.
        Wait(10f);
        Assert.Equal("00 : 59", gc.levelTime);
        gc.ResumeGame();
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Assert.False(gc.timerPaused);
        Wait(1f);
        Assert.Equal("00 : 58", gc.levelTime);
    }
}

public class LevelStartTests : LevelFixture
{
    [Fact]
    public void Only_the_chosen_level_stays_and_its_number_and_hits_are_shown()
    {
        // The index 1 is shown to the player as level 2. The hits shown are also 2, but they come
        // from the chances of that entry; the first entry has 5, so reading the wrong one would
        // show.
        var gc = Start(1, Props(chances: 5), Props(chances: 2), Props());
        Host.Step();
        Assert.True(gc.car_Level_Props[1].gameLevel!.ActiveInHierarchy);
        Assert.True(gc.car_Level_Props[0].gameLevel!.IsDestroyed);
        Assert.True(gc.car_Level_Props[2].gameLevel!.IsDestroyed);
        Assert.Equal("2", gc.gameplay_UI.gameLevel!.Text);
        Assert.Equal("2", gc.gameplay_UI.hitChances!.Text);
        // This level has no time set, so the parent that holds the clock text is hidden.
        Assert.False(gc.gameplay_UI.levelTime!.Object.Parent!.ActiveSelf);
    }

    [Fact]
    public void The_reset_point_and_forward_gear_come_half_a_second_in_and_reset_before_then_does_nothing()
    {
        var gc = Start(0, Props());
        Car.Transform.Position = new System.Numerics.Vector3(5, 0.1f, 5);
        // The reset point does not exist yet, so the call must leave the car at X = 5 and must not
        // throw.
        gc.ResetPosition();
        Assert.Equal(5f, Car.Transform.Position.X, 2);
        Assert.Null(gc.reset);
        Wait(0.6f);
        Assert.NotNull(gc.reset);
        Assert.True(gc.isForward);
    }

    [Fact]
    public void An_instruction_at_tutorial_step_three_freezes_the_game_until_play_is_pressed()
    {
        // The freeze needs both the phase and the level's instruction flag; the next test keeps
        // the flag, moves the phase to 4 and gets no panel.
        SaveData.Instance.GamePlayTutorialPhase = 3;
        var gc = Start(0, Props(time: 30, failOnTimeUp: true, instruction: true));
        Assert.Equal(0f, Engine.Clock.TimeScale);
        Assert.True(gc.gameplay_UI.instructionPanel!.ActiveSelf);
        Assert.False(gc.gameplay_UI.levelTime!.Object.Parent!.ActiveSelf);
        // At time scale zero this second counts for neither the clock nor the half second before
        // the reset point, so both are unchanged below.
        Wait(1f);
        Assert.Equal("Park in the bay.", gc.gameplay_UI.startInstruction!.Text);
        Assert.Equal("00 : 30", gc.levelTime);
        Assert.Null(gc.reset);

        gc.StartPlaying();
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Assert.False(gc.gameplay_UI.instructionPanel.ActiveSelf);
        Assert.True(gc.gameplay_UI.levelTime.Object.Parent.ActiveSelf);
        Wait(0.6f);
        Assert.NotNull(gc.reset);
        // Together with the wait above, 1.1 s have passed since play was pressed, enough for one
        // counted second.
        Wait(0.5f);
        Assert.Equal("00 : 29", gc.levelTime);
    }

    [Fact]
    public void The_same_level_at_tutorial_step_four_shows_no_instruction()
    {
        SaveData.Instance.GamePlayTutorialPhase = 4;
        var gc = Start(0, Props(instruction: true));
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Assert.False(gc.gameplay_UI.instructionPanel!.ActiveSelf);
    }
}

public class LevelEndTests : LevelFixture
{
    /// <summary>
    /// The phase goes up by one when it is 1, 2 or 3 and the level index is one less than it. Phase
    /// 2 on level index 0 stays 2, and phase 4 on index 3 stays 4, although the numbers line up
    /// there as well.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2)]
    [InlineData(2, 1, 3)]
    [InlineData(3, 2, 4)]
    [InlineData(2, 0, 2)]
    [InlineData(4, 3, 4)]
    [InlineData(7, 5, 7)]
    public void Completing_a_level_moves_the_tutorial_on_only_at_its_own_level(int phase, int level, int after)
    {
        SaveData.Instance.GamePlayTutorialPhase = phase;
        var gc = Start(level, Props(), Props(), Props(), Props(), Props(), Props());
        gc.LevelComplete();
        Assert.Equal(after, SaveData.Instance.GamePlayTutorialPhase);
        // Hiding of ads starts in the first of these cases alone, when the first level is
        // completed in phase 1.
        Assert.Equal(phase == 1 && level == 0, GameManager.Instance.startHidingAds);
    }

    [Fact]
    public void Completing_the_highest_level_pays_unlocks_and_saves_then_shows_the_panel_two_real_seconds_later()
    {
        var gc = Start(0, Props(win: 150), Props());
        // This level has no objectives to count, so a single report completes it, whatever index
        // is passed.
        gc.CheckLevelStatus(2);
        Assert.True(gc.isLevelcompleted);
        Assert.Equal(150, SaveData.Instance.Coins);
        Assert.Equal("150", gc.gameplay_UI.levelCompleteCoins!.Text);
        Assert.False(gc.gameplay_UI.levelCompletePanel!.ActiveSelf);
        // The world is stopped to prove that the panel's delay runs on real time: on scaled time
        // it would not appear.
        Engine.Clock.TimeScale = 0f;
        Wait(2.05f);
        Assert.True(gc.gameplay_UI.levelCompletePanel.ActiveSelf);
        Assert.Equal(2, SaveData.Instance.levels);
        Assert.Equal(2, Saved("levels"));
        Assert.Equal(150, Saved("Coins"));
    }

    [Fact]
    public void Replaying_an_earlier_level_unlocks_nothing_but_its_coins_are_saved()
    {
        // Five levels are open and the second is replayed, so completing it must not move the
        // count, while the 120 coins still have to reach the save.
        SaveData.Instance.levels = 5;
        var gc = Start(1, Props(), Props(win: 120), Props());
        gc.LevelComplete();
        Wait(2.1f);
        Assert.Equal(5, SaveData.Instance.levels);
        Assert.Equal(120, Saved("Coins"));
        Assert.Equal(5, Saved("levels"));
    }

    [Theory]
    [InlineData(30, 30)]
    [InlineData(31, 31)]
    public void Nothing_unlocks_beyond_thirty(int unlocked, int after)
    {
        SaveData.Instance.levels = unlocked;
        var gc = Start(0, Props(), Props());
        // The current level is set by hand to index 29, the thirtieth, so that two table entries
        // are enough to reach the upper limit.
        GameManager.Instance.currentLevel = 29;
        gc.UpdateLevel();
        Assert.Equal(after, SaveData.Instance.levels);
    }

    [Theory]
    [InlineData(29)]
    [InlineData(30)]
    public void The_last_level_with_every_other_level_open_ends_the_game(int unlocked)
    {
        SaveData.Instance.levels = unlocked;
        // The end of the game is reached from the last entry of a full table of thirty. The
        // game-complete panel then takes the place of the usual one, and the unlocked count stays
        // as it was, even at 29.
        var table = Enumerable.Range(0, 30).Select(_ => Props()).ToArray();
        var gc = Start(29, table);
        gc.LevelComplete();
        Wait(2.1f);
        Assert.True(gc.gameplay_UI.gameCompletePanel!.ActiveSelf);
        Assert.False(gc.gameplay_UI.levelCompletePanel!.ActiveSelf);
        Assert.Equal(unlocked, SaveData.Instance.levels);
    }

    [Fact]
    public void The_first_end_of_a_level_wins()
    {
        var gc = Start(0, Props(win: 100, time: 10, failOnTimeUp: true));
        gc.LevelComplete();
        // The failure arrives after the completion and must change nothing: the flag stays clear
        // and the 100 coins stay paid.
        gc.LevelFailed();
        Assert.True(gc.isLevelcompleted);
        Assert.False(gc.isLevelFailed);
        Assert.Equal(100, SaveData.Instance.Coins);
    }

    [Fact]
    public void A_failed_level_cannot_complete_afterwards()
    {
        var gc = Start(0, Props(win: 100));
        gc.LevelFailed();
        gc.CheckLevelStatus(0);
        Assert.False(gc.isLevelcompleted);
        Assert.Equal(0, SaveData.Instance.Coins);
        Wait(1.1f);
        Assert.True(gc.gameplay_UI.levelFailPanel!.ActiveSelf);
        Assert.False(gc.gameplay_UI.pauseBtn!.ActiveSelf);
        // After the end, pausing and resuming must not set the time scale back to 1, or the world
        // would run on behind the fail panel.
        gc.PauseGame();
        gc.ResumeGame();
        Assert.Equal(0f, Engine.Clock.TimeScale);
    }

    [Fact]
    public void An_objective_level_completes_when_its_last_objective_is_counted()
    {
        var gc = Start(0, Props(objectives: 3));
        gc.CheckLevelStatus(0);
        // Reports are counted by call and not by index: index 1 is reported twice and the second
        // report still makes the third of three.
        gc.CheckLevelStatus(1);
        Assert.False(gc.isLevelcompleted);
        gc.CheckLevelStatus(1);
        Assert.True(gc.isLevelcompleted);
    }

    [Fact]
    public void Completing_with_half_the_clock_left_pays_the_win_reward_and_the_time_bonus_in_float32_in_one_save()
    {
        var gc = Start(0, Props(win: 100, time: 60, timeReward: 50));
        WaitForControl();
        // The text reads 30, yet the bonus is worked out from 29 seconds. With 30 it would be 25
        // and the total 125, so this test pins the one-second difference as well as the rounding
        // down.
        Wait(30.05f);
        Assert.Equal("00 : 30", gc.levelTime);
        gc.LevelComplete();
        // floor((29 / 60) x 100 x 50 / 100) = 24, on top of the win reward
        Assert.Equal(124, SaveData.Instance.Coins);
        Assert.Equal(124, Saved("Coins"));
        Assert.Equal("124", gc.gameplay_UI.levelCompleteCoins!.Text);
    }

    /// <summary>
    /// A completed level pays its win reward plus count times reward: 100 + 2 x 30 = 160 for
    /// deliveries, 50 + 3 x 10 = 80 for kills. The failed cases use the same levels, so that an
    /// early payment of any part would show.
    /// </summary>
    public static TheoryData<string, Gameplay_Level_Props, int, int> RewardCases => new()
    {
        // what happened, the level, objectives reported before the end (-1: the level failed), coins paid
        { "a timed level failed with its clock running pays nothing", Props(win: 100, time: 60, timeReward: 50), -1, 0 },
        { "an objective level failed after one delivery pays nothing", Objectives(100, 2, 30), -1, 0 },
        { "an objective level completed pays each delivery", Objectives(100, 2, 30), 2, 160 },
        { "a level without bonuses pays its win reward", Props(win: 80), 1, 80 },
        { "a kill level completed pays each kill", Kills(50, 3, 10), 1, 80 },
        { "a kill level failed pays nothing", Kills(50, 3, 10), -1, 0 },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void Bonuses_are_paid_with_the_completion_and_never_for_a_failure(string what, Gameplay_Level_Props level, int objectives, int paid)
    {
        _ = what;
        var gc = Start(0, level);
        // The kills are set after the level has started and before it ends, as the payment at the
        // end reads them.
        GameManager.Instance.totalKills = level.isKillingIncluded ? 3 : 0;
        if (objectives < 0)
        {
            // One delivery is made before the failure, so there is a reward that could wrongly be
            // paid.
            if (level.isObjecttiveIncluded) gc.CheckLevelStatus(0);
            gc.LevelFailed();
        }
        else
        {
            for (int i = 0; i < objectives; i++) gc.CheckLevelStatus(0);
        }
        Wait(1.2f);
        Assert.Equal(paid, SaveData.Instance.Coins);
        // A failed level may have saved no coins entry at all, which counts as zero here.
        Assert.Equal(paid, Saved("Coins") ?? 0);
    }

    private static Gameplay_Level_Props Objectives(int win, int count, int each)
    {
        var p = Props(win: win, objectives: count);
        p.perObjectiveReward = each;
        return p;
    }

    /// <summary>
    /// The kill flag is what makes the reward test report three kills, which matches the target
    /// passed in its cases.
    /// </summary>
    private static Gameplay_Level_Props Kills(int win, int kills, int each)
    {
        var p = Props(win: win);
        p.isKillingIncluded = true;
        p.targetsToKill = kills;
        p.perKillReward = each;
        return p;
    }

    [Fact]
    public void A_clock_that_ran_out_pays_nothing()
    {
        // Starting from 10 coins tells an untouched balance apart from one that was reset to zero.
        SaveData.Instance.Coins = 10;
        var gc = Start(0, Props(time: 1, timeReward: 50, failOnTimeUp: true));
        WaitForControl();
        Wait(1.1f);
        Assert.True(gc.isLevelFailed);
        Assert.Equal(10, SaveData.Instance.Coins);
    }

    [Fact]
    public void Doubling_pays_the_win_reward_once_and_only_after_a_completion()
    {
        var gc = Start(0, Props(win: 100));
        // Before a completion the call does nothing. Afterwards the first call adds the win reward
        // again, 100 to 200, and the second finds it already used.
        gc.DoubleYourCoins();
        Assert.Equal(0, SaveData.Instance.Coins);
        gc.LevelComplete();
        gc.DoubleYourCoins();
        gc.DoubleYourCoins();
        Assert.Equal(200, SaveData.Instance.Coins);
        Assert.Equal("200", gc.gameplay_UI.levelCompleteCoins!.Text);
        Assert.Equal(200, Saved("Coins"));
    }

    [Fact]
    public void Next_level_at_the_end_of_the_table_plays_the_last_level_again()
    {
        var gc = Start(1, Props(), Props());
        // Index 1 is the last of two entries, so the index must stay there and not run past the
        // table.
        gc.NextLevel();
        Assert.Equal(1, GameManager.Instance.currentLevel);
    }
}

public class ControlTests : LevelFixture
{
    [Fact]
    public void The_gear_button_toggles_and_reverse_shows_the_mirror()
    {
        var gc = Start(0, Props());
        Wait(0.6f);
        Assert.True(gc.isForward);
        gc.Forward();
        Assert.False(gc.isForward);
        Assert.True(gc.gameplay_UI.mirrorImg!.ActiveSelf);
        gc.Forward();
        Assert.True(gc.isForward);
        Assert.False(gc.gameplay_UI.mirrorImg.ActiveSelf);
        // Reverse shows the mirror but leaves isForward true, which is why the Forward call after
        // it toggles to false.
        gc.Reverse();
        Assert.True(gc.gameplay_UI.mirrorImg.ActiveSelf);
        gc.Forward();
        Assert.False(gc.isForward);
    }

    [Fact]
    public void Control_schemes_alternate_between_buttons_and_the_wheel()
    {
        var gc = Start(0, Props());
        var first = gc.ControlScheme;
        gc.ChangeControls();
        Assert.NotEqual(first, gc.ControlScheme);
        gc.ChangeControls();
        Assert.Equal(first, gc.ControlScheme);
    }

    [Fact]
    public void The_loading_text_runs_from_zero_through_whole_percentages_to_one_hundred()
    {
        var gc = Start(0, Props());
        gc.ShowLoadProgress(0f);
        Assert.Equal("0%", gc.gameplay_UI.loadProgressText!.Text);
        // The percentage is cut and not rounded, so 45.6 gives 45. A progress of 0.9 already
        // counts as fully loaded and shows 100.
        gc.ShowLoadProgress(0.456f);
        Assert.Equal("45%", gc.gameplay_UI.loadProgressText.Text);
        gc.ShowLoadProgress(0.9f);
        Assert.Equal("100%", gc.gameplay_UI.loadProgressText.Text);
    }

    /// <summary>
    /// Both conditions are needed for the menu: phase 4 and level index 2 or, in the player's
    /// count, the third level. That case also moves the phase to 5; missing either one leads to the
    /// level selection and leaves the phase alone.
    /// </summary>
    [Theory]
    [InlineData(4, 2, "MainMenu", 5)]
    [InlineData(4, 1, "LevelSelection", 4)]
    [InlineData(3, 2, "LevelSelection", 3)]
    public void The_main_menu_button_at_tutorial_step_four_goes_to_the_menu_from_the_third_level(int phase, int level, string scene, int after)
    {
        SaveData.Instance.GamePlayTutorialPhase = phase;
        // The target scene is registered with an empty builder, so that it can become active
        // without content of its own.
        Engine.Scenes.Register(scene, _ => { });
        var gc = Start(level, Props(), Props(), Props());
        gc.MainMenu();
        Assert.Equal(after, SaveData.Instance.GamePlayTutorialPhase);
        Host.StepUntil(() => Engine.Scenes.ActiveScene == scene, $"scene {scene}", 300);
        Assert.Equal(scene, Engine.Scenes.ActiveScene);
    }
}
