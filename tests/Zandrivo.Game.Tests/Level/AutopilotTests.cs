/*
 * Plays levels from start to finish without a person at the wheel. AutopilotTests runs each level
 * file through LevelLaunch.Play and checks the outcome, the reward and the unlock after reading
 * the save file again. CrashingTests loads a level with the autopilot off and then either moves
 * the car below the fall limit or steers it into cones with scripted keys. Both classes get their
 * host and engine from FreshGame.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Level;

public class AutopilotTests : FreshGame
{

    /// <summary>
    /// The count sets the upper end of the numbers tried, and a number without a file is skipped,
    /// so a gap does not end the list or produce a failing case.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        // every level the game ships, also past a level still to be written
        for (int n = 1; n <= LevelFileReader.CountIn(LevelFileReader.DefaultFolder); n++)
            if (File.Exists(Path.Combine(LevelFileReader.DefaultFolder, LevelFileReader.FileName(n)))) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_completes_every_level_and_the_reward_and_unlock_reach_the_save_file(int number)
    {
        // Makes this level the furthest one opened, so completing it has something new to unlock.
        SaveData.Instance.levels = number;
        var outcome = LevelLaunch.Play(Host, number, autoplay: true);
        Assert.True(outcome.Result == LevelResult.Completed, outcome.ToString());
        // Levels count from 1 and the list from 0. Extra coins may come on top, hence "at least".
        Assert.True(outcome.CoinsWon >= TVL_GameController.Live!.car_Level_Props[number - 1].winReward);
        // where the level ends in a bay, the autopilot really parked in it: inside the lines, square and still
        var level = LevelFileReader.ReadFile(Path.Combine(LevelFileReader.DefaultFolder, LevelFileReader.FileName(number)));
        // The pattern also fails when Parking is null, so finishing without a parking result does
        // not pass.
        if (level.bays.Any(b => b.target))
            Assert.True(outcome.Parking is { Accuracy: >= 80 }, outcome.ToString());
        var file = Reload();
        Assert.Equal(outcome.Coins, file.Coins);
        // the last level opens nothing more: it ends the game
        Assert.Equal(Math.Min(number + 1, GameInfo.CarLevels), file.levels);
    }
}

public class CrashingTests : FreshGame
{

    [Fact]
    public void A_car_driven_over_the_edge_of_the_place_comes_back_to_the_reset_point()
    {
        Host.LoadScene(LevelLaunch.Choose(1, autoplay: false));
        var gc = Engine.FindComponent<TVL_GameController>()!;
        // The intro and a short settling time have to be over before the car is moved.
        gc.intro?.Skip();
        Host.StepSeconds(0.8f);
        var start = gc.reset!.Position;
        var car = Engine.Vehicles.ActivePlayerVehicle!;
        // One unit under the limit is enough to count as fallen, and 900 units away on both axes
        // makes the return easy to tell from standing still.
        car.Transform.Position = new System.Numerics.Vector3(900, TVL_GameController.FallLimit - 1, 900);
        Host.Step();
        Assert.True(System.Numerics.Vector3.Distance(start, car.Transform.Position) < 0.5f, $"car at {car.Transform.Position}");
        // Falling off costs a reset, not the level.
        Assert.False(gc.isLevelFailed);
    }

    [Fact]
    public void Driving_straight_through_the_slalom_uses_up_the_hits_and_fails_the_level()
    {
        Host.LoadScene(LevelLaunch.Choose(6, autoplay: false));
        var gc = Engine.FindComponent<TVL_GameController>()!;
        var keys = (Zandrivo.Platform.Input.ScriptedInput)Engine.Services.Get<Zandrivo.Platform.Input.InputService>().Backend;
        gc.intro?.Skip();
        Host.StepSeconds(0.8f);
        keys.Press(Zandrivo.Platform.Input.Key.W);
        var car = Engine.Vehicles.ActivePlayerVehicle!;
        // a bump can knock the car off its line, so keep it aimed at the nearest cone ahead, as a careless driver would
        bool failed = Host.TryStepUntil(() => { AimAtNearestHurdle(car.Transform, keys); return gc.isLevelFailed; }, 60 * 40);
        var manager = car.Object.GetComponent<Zandrivo.Game.Triggers.CarManager>()!;
        Assert.True(failed, $"car at {car.Transform.Position}, {manager.collisionsCount} hits, completed {gc.isLevelcompleted}");
        keys.Release(Zandrivo.Platform.Input.Key.W);
        Assert.Equal("0", gc.gameplay_UI.hitChances!.Text);
        // The fail panel comes up with a delay, so time has to pass before it is checked. By then
        // the clock's time scale is zero and play has stopped.
        Host.StepSeconds(1.6f);
        Assert.True(gc.gameplay_UI.levelFailPanel!.ActiveSelf);
        Assert.Equal("2", gc.gameplay_UI.levelFailCol!.Text);
        Assert.Equal(0f, Engine.Clock.TimeScale);
        Assert.False(gc.isLevelcompleted);
    }

    private void AimAtNearestHurdle(Zandrivo.Platform.Scenes.Transform car, Zandrivo.Platform.Input.ScriptedInput keys)
    {
        System.Numerics.Vector3? best = null;
        foreach (var hurdle in Engine.FindAllWithTag(Tags.hurdleTag))
        {
            // In the car's own space Z points ahead, so anything under 2 is behind, beside or too
            // close to aim at. The nearest of the rest wins by squared distance, which gives the
            // same order as the distance.
            var local = car.InverseTransformPoint(hurdle.Transform.Position);
            if (local.Z < 2f) continue;
            if (best is null || local.LengthSquared() < best.Value.LengthSquared()) best = local;
        }
        // Both keys are let go first, so the choice from the last frame cannot stay held against
        // the new one.
        keys.Release(Zandrivo.Platform.Input.Key.A);
        keys.Release(Zandrivo.Platform.Input.Key.D);
        // With no cone ahead the car goes straight on. The band of 0.4 to either side keeps it
        // from swinging: a cone at X = 1 presses A, one at X = 0.2 presses neither key.
        if (best is not { } target) return;
        // +X is the car's left-hand side
        if (target.X > 0.4f) keys.Press(Zandrivo.Platform.Input.Key.A);
        else if (target.X < -0.4f) keys.Press(Zandrivo.Platform.Input.Key.D);
    }
}
