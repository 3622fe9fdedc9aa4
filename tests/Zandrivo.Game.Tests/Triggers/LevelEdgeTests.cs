/*
 * Checks what the game keeps, shows and restores around the end of a level. Four of the tests
 * build a small level with Start and Props, then call the controller directly or drive the car
 * into a finish; the other loads a real level and lets the autopilot reach the finish by itself.
 * Results are read from the controller, the shared GameManager, SaveData and CarManager state, and
 * the saved values, so each scenario has to start its level before it acts.
 */
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.UI;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Triggers;

/// <summary>The edges of a level's end: the hold at the finish, the save of the win, the panel's numbers.</summary>
public class LevelEdgeTests : TriggerFixture
{
    [Fact]
    public void The_unlock_is_on_disk_with_the_coins_as_soon_as_the_level_is_won()
    {
        var gc = Start(0, Props(win: 150), Props());
        // No wait separates this call from the two saved values, so the write must happen within
        // the call. Saving only when the panel opens, some 2 s later, would lose the win if the
        // game were killed in between.
        gc.CheckLevelStatus(0);
        // a kill right now, before the completion panel, keeps both
        Assert.Equal(2, Saved("levels"));
        Assert.Equal(150, Saved("Coins"));
        Wait(2.2f);
        Assert.True(gc.gameplay_UI.levelCompletePanel!.ActiveSelf);
        Assert.Equal(2, SaveData.Instance.levels);
    }

    [Fact]
    public void Reset_in_a_real_level_leaves_the_held_car_at_the_finish_and_the_level_completes_there()
    {
        Host.LoadScene(LevelLaunch.Choose(1, autoplay: true));
        Host.Step();
        var gc = Engine.FindComponent<TVL_GameController>()!;
        var car = Engine.Vehicles.ActivePlayerVehicle!;
        var body = car.Object.GetComponent<RigidBody>()!;
        // A kinematic body is the sign that the finish has taken hold of the car. The cap of 7200
        // steps keeps a run that never arrives from looping forever, and the assert below then
        // reports it.
        for (int i = 0; i < 60 * 120 && !body.IsKinematic; i++) Host.Step();
        Assert.True(body.IsKinematic, "the autopilot reached the finish");
        var held = car.Transform.Position;

        gc.ResetPosition();
        Host.Step(5);
        Assert.True(Vector3.Distance(held, car.Transform.Position) < 0.5f);

        for (int i = 0; i < 60 * 5 && !gc.EndShown; i++) Host.Step();
        Assert.True(gc.isLevelcompleted);
        // The same reset is tried again once the end is shown, because the car has to stay put
        // both during the hold and after completion.
        gc.ResetPosition();
        Host.Step(5);
        Assert.True(Vector3.Distance(held, car.Transform.Position) < 0.5f);
    }

    [Fact]
    public void Resume_brings_back_the_beep_of_a_hurdle_still_in_range()
    {
        var gc = Start(0, Props());
        // PlayOnAwake is off, so the beep sounds only when the test plays it and the state before
        // each pause is known.
        var beep = gc.soundProps.indicatorSFX = Engine.Create("Beep").AddComponent<AudioSource>(a => { a.Clip = "beep"; a.Loop = true; a.PlayOnAwake = false; });
        Host.Step();
        beep.Play();
        Assert.True(beep.IsPlaying);

        gc.PauseGame();
        Assert.False(beep.IsPlaying);
        gc.ResumeGame();
        Assert.True(beep.IsPlaying);

        // a beep that was quiet stays quiet
        beep.Stop();
        // This pause finds the beep silent. A resume that played it regardless, or still went by
        // the first pause, would fail here.
        gc.PauseGame();
        gc.ResumeGame();
        Assert.False(beep.IsPlaying);
    }

    [Fact]
    public void The_completion_panel_shows_the_hits_of_a_win_that_came_without_a_finish_zone()
    {
        var gc = Start(0, Props(chances: 5));
        gc.gameplay_UI.levelCompleteCol = Engine.Create("Complete Hits").AddComponent<UiText>();
        // Two hits out of five chances tell the counts apart: the panel must show the 2 made, not
        // the 3 left.
        CarManager.collisionsCount = 2;
        gc.LevelComplete(); // as a race's finish line or the last checkpoint of a chain does
        Assert.Equal("2", gc.gameplay_UI.levelCompleteCol.Text);
    }

    [Fact]
    public void A_finish_of_any_shape_counts_once_in_an_objective_level()
    {
        var gc = Start(0, Props(objectives: 2));
        var round = Engine.Create("Round Finish");
        round.Tag = Tags.finishTag;
        round.Transform.Position = new Vector3(0, 0, 20);
        round.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 3f; });
        Wait(0.6f);
        DriveTo(new Vector3(0, 0.05f, 20));
        Wait(2.6f);
        // Leaving the 3 m sphere and returning makes a second entry into the same finish. Counting
        // it would give two of two objectives and complete the level, so the count has to stay at
        // 1.
        DriveTo(new Vector3(0, 0.05f, 50));
        DriveTo(new Vector3(0, 0.05f, 20));
        Wait(2.6f);
        Assert.Equal(1, GameManager.Instance.objectivesAchieved);
        Assert.False(gc.isLevelcompleted);
    }
}
