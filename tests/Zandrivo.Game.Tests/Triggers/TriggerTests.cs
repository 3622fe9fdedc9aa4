/*
 * Tests what happens when the player's car meets hurdles, finishes, checkpoints, fail zones, a
 * race line and the parking sensors. The base fixture here builds trigger volumes and moves the
 * car by setting its position, then steps the physics so the contact is noticed. Tests start a
 * level with chosen props, place objects, put the car on them and read the results from the
 * controller, its UI texts and the shared save and game managers. Waits are chosen just above or
 * below the delays being tested, and they go on running while the game is paused.
 */
using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Level;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Tests.Triggers;

/// <summary>The level fixture with helpers that put things in the car's way.</summary>
public abstract class TriggerFixture : LevelFixture
{
    /// <summary>
    /// The box is centred 1.5 above the object, so the default 3 high box stands on the given
    /// point. By default it is 2 deep: a volume at Z 20 spans 19 to 21, and a car put at Z 40 has
    /// clearly left it.
    /// </summary>
    protected SceneObject Volume(string name, Vector3 at, string tag = "", Vector3? size = null)
    {
        var o = Engine.Create(name);
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = size ?? new Vector3(4, 3, 2); c.Center = new Vector3(0, 1.5f, 0); });
        return o;
    }

    /// <summary>Puts the car at <paramref name="at"/> (standing still) and lets the physics notice.</summary>
    protected void DriveTo(Vector3 at, int frames = 3)
    {
        // Clearing the speed keeps the car where it is put during the frames that follow, so it
        // does not coast out of the volume.
        CarBody.Velocity = Vector3.Zero;
        Car.Transform.Position = at;
        Host.Step(frames);
    }

    /// <summary>
    /// Kept so that repeated hits in a test meet the same object. xUnit makes a new instance of the
    /// class for each test, so it starts out null every time.
    /// </summary>
    private SceneObject? _hurdle;

    /// <summary>Runs the car into a cone-like box tagged "Hurdle".</summary>
    protected void HitHurdle()
    {
        _hurdle ??= Engine.Create("Hurdle");
        _hurdle.Tag = Tags.hurdleTag;
        _hurdle.Transform.Position = new Vector3(30, 0, 30);
        if (_hurdle.GetComponent<BoxCollider>() is null)
            _hurdle.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1, 1, 1); c.Center = new Vector3(0, 0.5f, 0); });
        // The car is 4.4 m long, so its nose stands at Z 28.7 and the hurdle's near face at 29.5.
        // At 6 m/s it covers the 0.8 m in about 0.13 s.
        DriveTo(new Vector3(30, 0.05f, 26.5f), 1);
        CarBody.Velocity = new Vector3(0, 0, 6);
        Host.Step(30);
        // Taking the car back to the origin ends the contact, so the next call makes a new hit.
        // The whole method uses 1 + 30 + 2 = 33 frames of game time.
        DriveTo(new Vector3(0, 0.05f, 0), 2);
    }
}

public class HurdleTests : TriggerFixture
{
    /// <summary>
    /// The waits of 3.1 s outlast the three seconds in which further hits are ignored, so the three
    /// hits count and the counter goes 2, 1, 0. The fail panel shows hits taken, not chances left.
    /// </summary>
    [Fact]
    public void Each_counted_hit_costs_a_chance_and_the_last_fails_the_level_with_the_hits_taken()
    {
        var gc = Start(0, Props(chances: 3));
        HitHurdle();
        Assert.Equal("2", gc.gameplay_UI.hitChances!.Text);
        Wait(3.1f);
        HitHurdle();
        Assert.Equal("1", gc.gameplay_UI.hitChances.Text);
        Assert.False(gc.isLevelFailed);
        Wait(3.1f);
        HitHurdle();
        Assert.Equal("0", gc.gameplay_UI.hitChances.Text);
        Assert.True(gc.isLevelFailed);
        Assert.Equal("3", gc.gameplay_UI.levelFailCol!.Text);
        // The configured chances must still be 3 after the level is lost, since counting hits may
        // not use up the level's own settings.
        Assert.Equal(3, gc.car_Level_Props[0].levelSurviveChances);
        Assert.Equal(FailReasons.Hits, gc.gameplay_UI.levelFailReason!.Text);
    }

    /// <summary>
    /// The five paused seconds would use up a window measured in real time and the second hit would
    /// count. In game time only the frames of the hits have passed, so the count stays at 1 until
    /// another 3.1 s have run.
    /// </summary>
    [Fact]
    public void Hits_within_three_game_seconds_count_once_even_across_a_pause()
    {
        var gc = Start(0, Props(chances: 3));
        HitHurdle();
        gc.PauseGame();
        Wait(5f);
        gc.ResumeGame();
        HitHurdle();
        Assert.Equal(1, CarManager.collisionsCount);
        Wait(3.1f);
        HitHurdle();
        Assert.Equal(2, CarManager.collisionsCount);
    }

    [Fact]
    public void With_no_chances_the_first_hit_fails_without_touching_the_counter()
    {
        var gc = Start(0, Props(chances: 0));
        // A placeholder that the counter would overwrite if it were updated, so finding it
        // unchanged shows that the text was left alone.
        gc.gameplay_UI.hitChances!.Text = "x";
        HitHurdle();
        Assert.True(gc.isLevelFailed);
        Assert.Equal("x", gc.gameplay_UI.hitChances.Text);
    }
}

public class MarkerTests : TriggerFixture
{
    /// <summary>
    /// The child marker starts off, must be on while the car is held and off again at the end. A
    /// second sequence would show as two objectives or as more than the 100 coins of one win.
    /// </summary>
    [Fact]
    public void A_finish_holds_the_car_and_completes_the_level_after_two_seconds_once_only()
    {
        var gc = Start(0, Props(win: 100));
        var finish = Volume("Finish", new Vector3(0, 0, 20), Tags.finishTag);
        var marker = Engine.Create("Marker", finish);
        marker.SetActive(false);
        Wait(0.6f);
        DriveTo(new Vector3(0, 0.05f, 20));
        Assert.True(CarBody.IsKinematic);
        Assert.True(marker.ActiveSelf);
        // the same finish touched again while its sequence runs starts no second one
        DriveTo(new Vector3(0, 0.05f, 40));
        DriveTo(new Vector3(0, 0.05f, 20));
        Wait(2.2f);
        Assert.False(marker.ActiveSelf);
        Assert.True(gc.isLevelcompleted);
        Assert.Equal(1, GameManager.Instance.objectivesAchieved);
        Assert.Equal(100, SaveData.Instance.Coins);
    }

    /// <summary>
    /// The failure comes before the car reaches the finish. The wait is longer than the two seconds
    /// a normal finish takes, so a delayed completion would be seen too.
    /// </summary>
    [Fact]
    public void A_finish_reached_after_the_level_failed_does_nothing()
    {
        var gc = Start(0, Props());
        var finish = Volume("Finish", new Vector3(0, 0, 20), Tags.finishTag);
        gc.LevelFailed();
        DriveTo(new Vector3(0, 0.05f, 20));
        Wait(2.5f);
        Assert.False(CarBody.IsKinematic);
        Assert.False(gc.isLevelcompleted);
        Assert.Equal(0, GameManager.Instance.objectivesAchieved);
    }

    /// <summary>
    /// With two objectives, a finish holds the car only briefly and turns its own collider off, so
    /// it cannot be counted again. The level has to wait for the second finish.
    /// </summary>
    [Fact]
    public void In_an_objective_level_each_finish_counts_once_and_the_car_is_let_go()
    {
        var gc = Start(0, Props(objectives: 2));
        var first = Volume("Finish A", new Vector3(0, 0, 20), Tags.finishTag);
        Volume("Finish B", new Vector3(0, 0, 60), Tags.finishTag);
        Wait(0.6f);
        DriveTo(new Vector3(0, 0.05f, 20));
        Wait(0.6f);
        Assert.False(CarBody.IsKinematic);
        Assert.False(first.GetComponent<BoxCollider>()!.Enabled);
        // With the 0.6 s above this is 2.6 s, longer than the 2.3 s allowed for the last finish
        // below. If the first one completed the level, it would show by now.
        Wait(2f);
        Assert.False(gc.isLevelcompleted);
        DriveTo(new Vector3(0, 0.05f, 60));
        Wait(2.3f);
        Assert.True(gc.isLevelcompleted);
        Assert.Equal(2, GameManager.Instance.objectivesAchieved);
    }

    [Fact]
    public void One_shot_markers_vanish_and_a_spawn_point_moves_the_reset_point()
    {
        var gc = Start(0, Props());
        var arrow = Volume("Arrow", new Vector3(0, 0, 10), Tags.arrowTag);
        var spawn = Volume("Spawn", new Vector3(0, 0, 30), Tags.spawnPointTag);
        Wait(0.6f);
        DriveTo(new Vector3(0, 0.05f, 10));
        Assert.False(arrow.ActiveSelf);
        DriveTo(new Vector3(0, 0.05f, 30));
        // Compared to two decimals along Z, the one axis on which the spawn point differs from the
        // start. Unlike the arrow, the spawn point must stay active.
        Assert.Equal(30f, gc.reset!.Position.Z, 2);
        Assert.True(spawn.ActiveSelf);
    }
}

public class CheckpointTests : TriggerFixture
{
    /// <summary>
    /// Makes a checkpoint with a child one unit further along Z. The child exists before the
    /// component is added, so it is there when the component starts, and it is the point the reset
    /// is expected to use.
    /// </summary>
    private SceneObject Checkpoint<T>(Vector3 at) where T : Component, new()
    {
        var cp = Volume("Checkpoint", at);
        Engine.Create("Rest", cp).Transform.Position = at + new Vector3(0, 0, 1);
        cp.AddComponent<T>();
        return cp;
    }

    [Fact]
    public void The_reset_button_returns_to_the_last_checkpoint_taken()
    {
        var gc = Start(0, Props());
        var first = Checkpoint<CheckPoint>(new Vector3(0, 0, 20));
        var second = Checkpoint<CheckPoint>(new Vector3(0, 0, 50));
        Wait(0.6f);
        DriveTo(new Vector3(0, 0.05f, 20));
        DriveTo(new Vector3(0, 0.05f, 50));
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        // Compares the transform itself and not a position, so the reset point must be the child
        // of the second checkpoint.
        Assert.Same(second.Children[0].Transform, gc.reset);
    }

    /// <summary>
    /// Three checkpoints stand at Z 20, 50 and 80, with the later two switched off at first. Taking
    /// one must hide it and show the next, so the car can be put on them in order and the count
    /// reaches 3.
    /// </summary>
    [Fact]
    public void A_chain_shows_its_checkpoints_in_turn_and_the_last_completes_the_level()
    {
        var gc = Start(0, Props());
        var points = new SceneObject?[3];
        for (int i = 0; i < 3; i++) points[i] = Checkpoint<CheckPoint1>(new Vector3(0, 0, 20 + i * 30));
        points[1]!.SetActive(false);
        points[2]!.SetActive(false);
        Engine.Create("Chain").AddComponent<ShipLevel>(s => { s.cpArr = points; s.player = Car; });
        Wait(0.6f);
        DriveTo(new Vector3(0, 0.05f, 20));
        Assert.False(points[0]!.ActiveSelf);
        Assert.True(points[1]!.ActiveSelf);
        DriveTo(new Vector3(0, 0.05f, 50));
        DriveTo(new Vector3(0, 0.05f, 80));
        Assert.Equal(3, ShipLevel.Live!.checkpointsCollected);
        // Leaves room for the ending sequence, which must have stopped the car and completed the
        // level by then.
        Wait(4f);
        Assert.True(CarBody.IsKinematic);
        Assert.True(gc.isLevelcompleted);
    }

    /// <summary>
    /// The car enters, leaves to Z 40 and enters again. The state flags would look the same after a
    /// second failure, so the single analytics event is the check on the count, made when a client
    /// is available.
    /// </summary>
    [Fact]
    public void A_fail_zone_entered_twice_fails_the_level_once()
    {
        var gc = Start(0, Props());
        Volume("Water", new Vector3(0, 0, 20)).AddComponent<LevelFailTrigger>(t => t.Reason = FailReasons.Water);
        var analytics = Engine.Services.Find<Zandrivo.Platform.Services.AnalyticsClient>();
        Wait(0.6f);
        DriveTo(new Vector3(0, 0.05f, 20));
        Assert.True(gc.isLevelFailed);
        Assert.Equal(FailReasons.Water, gc.gameplay_UI.levelFailReason!.Text);
        DriveTo(new Vector3(0, 0.05f, 40));
        DriveTo(new Vector3(0, 0.05f, 20));
        Assert.True(gc.isLevelFailed);
        Assert.False(gc.isLevelcompleted);
        if (analytics is not null) Assert.Single(analytics.RecentEvents, e => e.Name == "carmode_gameplay_1_failed");
    }
}

public class RaceTests : TriggerFixture
{
    /// <summary>
    /// The line is 30 wide, from X -15 to 15, so it takes in both the player at X 0 and the
    /// opponent at X 8. The opponent is a plain box with a rigid body and no driver, and the tests
    /// move it by setting its position.
    /// </summary>
    private (FinishPoint Finish, SceneObject Opponent) Race()
    {
        var line = Volume("Finish Line", new Vector3(0, 0, 100), size: new Vector3(30, 3, 2));
        var at = Engine.Create("Finish Car Position");
        at.Transform.Position = new Vector3(-3, 0.05f, 104);
        var finish = line.AddComponent<FinishPoint>(f => f.FinishCarPosition = at.Transform);
        var opponent = Engine.Create("Opponent");
        opponent.Tag = FinishPoint.OpponentTag;
        opponent.Transform.Position = new Vector3(8, 0.05f, 0);
        opponent.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 1.4f, 4.4f); c.Center = new Vector3(0, 0.7f, 0); });
        opponent.AddComponent<RigidBody>(b => b.Mass = 1200);
        return (finish, opponent);
    }

    /// <summary>
    /// The opponent is put on the line before the player. That must fail the level, give the
    /// rival's reason and stop the clock.
    /// </summary>
    [Fact]
    public void The_opponent_first_at_the_line_fails_the_level_and_freezes_it_and_the_player_after_it_changes_nothing()
    {
        var gc = Start(0, Props(win: 100));
        var (_, opponent) = Race();
        Wait(0.6f);
        opponent.Transform.Position = new Vector3(8, 0.05f, 100);
        Host.Step(3);
        Assert.True(gc.isLevelFailed);
        Assert.Equal(FailReasons.RivalFirst, gc.gameplay_UI.levelFailReason!.Text);
        Assert.Equal(0f, Engine.Clock.TimeScale);
        Assert.Contains(Log.Current.RecentLines(), l => l.Text == "You Loose!!!!");
        // The failure has stopped time, so it is started again by hand. Otherwise the player's
        // later arrival would be checked in a frozen game, where a completion could not come
        // about.
        Engine.Clock.TimeScale = 1f;
        DriveTo(new Vector3(0, 0.05f, 100));
        Wait(2.5f);
        Assert.False(gc.isLevelcompleted);
    }

    [Fact]
    public void The_player_first_at_the_line_is_placed_past_it_and_completes_two_seconds_later()
    {
        var gc = Start(0, Props(win: 100));
        var (_, opponent) = Race();
        Wait(0.6f);
        // A single frame is enough for the finish to place the car at Z 104, four units past the
        // line. The opponent arriving after that must not turn the win into a failure.
        DriveTo(new Vector3(0, 0.05f, 100), 1);
        Assert.Equal(104f, Car.Transform.Position.Z, 1);
        opponent.Transform.Position = new Vector3(8, 0.05f, 100);
        Host.Step(3);
        Assert.False(gc.isLevelFailed);
        Wait(2.1f);
        Assert.True(gc.isLevelcompleted);
    }
}

public class SensorTests : TriggerFixture
{
    /// <summary>
    /// Builds the sensor on the car with its warning and beep. The garage entry is saved before the
    /// level starts, so the chosen mode is there to be read. The tests pass the mode as text.
    /// </summary>
    private (SensorManager Sensor, SceneObject Warning, AudioSource Beep) Sensors(string mode)
    {
        SaveData.Instance.CarPlayers.Add(new CarPlayerProps { sensorMode = mode });
        var gc = Start(0, Props());
        // The source does not play on awake, so a playing beep later means that the sensor started
        // it.
        gc.soundProps.indicatorSFX = Engine.Create("Beep").AddComponent<AudioSource>(a => { a.Clip = ClipIds.Beep; a.Loop = true; a.PlayOnAwake = false; });
        var front = Engine.Create("Front");
        // The front and back indicators are not handed to the sensor. They carry their tags and
        // exist before it starts, so it can find them by tag.
        front.Tag = Tags.frontIndicatorsTag;
        var back = Engine.Create("Back");
        back.Tag = Tags.backIndicatorsTag;
        var warning = Engine.Create("Warning");
        var sensorObject = Engine.Create("Sensor", Car);
        // The volume reaches 3.5 m forwards and back and 1.5 m to each side. With a car of 1.8 m
        // by 4.4 m, that is 1.3 m past the bumpers and 0.6 m past the doors.
        sensorObject.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(3, 1.5f, 7); c.Center = new Vector3(0, 0.7f, 0); });
        var sensor = sensorObject.AddComponent<SensorManager>(s => s.carIndicators = warning);
        Host.Step();
        return (sensor, warning, gc.soundProps.indicatorSFX);
    }

    /// <summary>
    /// A mode that is not one of the known names, such as "Sideways", must behave like "None" and
    /// leave both indicators off.
    /// </summary>
    [Theory]
    [InlineData("Front", true, false)]
    [InlineData("Back", false, true)]
    [InlineData("Both", true, true)]
    [InlineData("None", false, false)]
    [InlineData("Sideways", false, false)]
    public void The_indicators_follow_the_sensors_fitted_in_the_garage(string mode, bool front, bool back)
    {
        var (sensor, _, _) = Sensors(mode);
        Assert.Equal(front, sensor.frontIndicators!.ActiveSelf);
        Assert.Equal(back, sensor.backIndicators!.ActiveSelf);
    }

    /// <summary>
    /// The cone is 0.4 m deep, so its near face lies 0.2 m closer to the car than its position.
    /// </summary>
    private SceneObject Cone(Vector3 at)
    {
        var cone = Engine.Create("Cone");
        cone.Tag = Tags.hurdleTag;
        cone.Transform.Position = at;
        cone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.4f, 0.8f, 0.4f); c.Center = new Vector3(0, 0.4f, 0); });
        return cone;
    }

    [Fact]
    public void The_beep_quickens_as_a_hurdle_comes_closer_and_the_warning_names_its_side()
    {
        var (sensor, warning, beep) = Sensors("Both");
        var text = Engine.Create("Words", warning).AddComponent<Platform.UI.UiText>();
        var proximity = sensor.Object.AddComponent<SensorProximity>(p => { p.Sensors = sensor; p.WarningText = text; });
        // the fixture's car is 1.8 m by 4.4 m facing +Z; its right hand is -X
        var cone = Cone(new Vector3(-1.0f, 0, 3.4f));
        // The cone's near face is at Z 3.2 and the bumper at 2.2, a gap of 1 m. The pitch at this
        // distance is the base for the comparison below.
        Host.Step(3);
        Assert.True(sensor.isDetected);
        float far = beep.Pitch;
        Assert.Equal("FRONT RIGHT", proximity.Nearest!.Value.Side);
        Assert.StartsWith("OBSTACLE FRONT RIGHT", text.Text);
        // The near face is now at 2.25, a gap of 0.05 m, and the cone stands almost in front of
        // the middle. The side is therefore plain "FRONT", and the pitch must have risen by more
        // than 0.6.
        cone.Transform.Position = new Vector3(-0.3f, 0, 2.45f);
        Host.Step(3);
        Assert.True(beep.Pitch > far + 0.6f, $"{far:0.00} then {beep.Pitch:0.00}");
        Assert.True(beep.Pitch <= 2.2f, "the beep whistles above 4 kHz by the hurdle"); // its tone rises with its rate
        Assert.True(proximity.Nearest!.Value.Gap < 0.1f);
        Assert.Equal("FRONT", proximity.Nearest.Value.Side);
        cone.Transform.Position = new Vector3(0, 0, -2.9f);
        Host.Step(3);
        Assert.Equal("BACK", proximity.Nearest!.Value.Side);
    }

    /// <summary>
    /// With two hurdles inside, losing one must not end the detection. After the last goes,
    /// detection ends within two frames but the warning stays on. The game is paused by then, so
    /// the half second has to run on real time.
    /// </summary>
    [Fact]
    public void The_warning_lasts_while_any_hurdle_is_inside_and_clears_half_a_real_second_after_the_last_leaves_even_when_paused()
    {
        var (sensor, warning, beep) = Sensors("Both");
        var a = Cone(new Vector3(1.2f, 0, 3.2f));
        var b = Cone(new Vector3(-1.2f, 0, 3.2f));
        Host.Step(2);
        Assert.True(sensor.isDetected);
        Assert.True(warning.ActiveSelf);
        Assert.True(beep.IsPlaying);

        Engine.Destroy(a);
        Host.Step(2);
        Assert.True(sensor.isDetected);

        TVL_GameController.Live!.PauseGame();
        Engine.Destroy(b);
        Host.Step(2);
        Assert.False(sensor.isDetected);
        Assert.True(warning.ActiveSelf);
        Wait(0.55f);
        Assert.False(warning.ActiveSelf);
        Assert.False(beep.IsPlaying);
    }

    /// <summary>
    /// Detection and warning are separate states: the hurdle is still detected after the failure,
    /// yet the warning must be gone one frame later.
    /// </summary>
    [Fact]
    public void The_warning_goes_when_the_level_ends_with_a_hurdle_still_in_range()
    {
        var (sensor, warning, _) = Sensors("Front");
        Cone(new Vector3(0, 0, 3.2f));
        Host.Step(2);
        Assert.True(warning.ActiveSelf);
        TVL_GameController.Live!.LevelFailed();
        Host.Step();
        Assert.True(sensor.isDetected);
        Assert.False(warning.ActiveSelf);
    }

    /// <summary>
    /// The hurdle is away for two frames, long enough to end the detection and start the delay for
    /// clearing the warning. The 0.6 s wait outlasts that delay, so a clear left pending after the
    /// return would show.
    /// </summary>
    [Fact]
    public void A_hurdle_coming_back_within_half_a_second_keeps_the_warning()
    {
        var (sensor, warning, _) = Sensors("Front");
        var cone = Cone(new Vector3(0, 0, 3.2f));
        Host.Step(2);
        cone.Transform.Position = new Vector3(0, 0, 30);
        Host.Step(2);
        Assert.False(sensor.isDetected);
        cone.Transform.Position = new Vector3(0, 0, 3.2f);
        Host.Step(2);
        Wait(0.6f);
        Assert.True(sensor.isDetected);
        Assert.True(warning.ActiveSelf);
    }
}
