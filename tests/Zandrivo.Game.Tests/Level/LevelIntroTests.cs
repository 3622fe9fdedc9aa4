/*
 * Checks the camera sweep that opens a level: when it plays, what it holds still, what ends it and
 * where its camera travels. Each test loads a level through Open, advances frames with Host and
 * reads the controller, its intro and the engine clock. Scripted keys, clicks and pad buttons
 * change the input state, and the game reacts to them on the following Host.Step. A controller
 * whose intro is null has started without a sweep, which is how the tests tell the two openings
 * apart.
 */
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Level.Hud;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.UI;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Level;

public class LevelIntroTests : FreshGame
{
    /// <summary>
    /// The cast throws unless the input service runs on the scripted backend.
    /// </summary>
    private ScriptedInput Keys => (ScriptedInput)Engine.Services.Get<InputService>().Backend;

    /// <summary>
    /// The number counts from 1, as the caption does. The lesson phase has to be in the save data
    /// before the scene loads, because the opening is settled as the level starts.
    /// </summary>
    private TVL_GameController Open(int number)
    {
        GameManager.EnsureProgressLoaded();
        // past the first-hour lessons, so no instruction panel comes first
        SaveData.Instance.GamePlayTutorialPhase = 6;
        Host.LoadScene(LevelLaunch.Choose(number, autoplay: false));
        return Engine.FindComponent<TVL_GameController>()!;
    }

    [Fact]
    public void The_level_stands_still_through_the_sweep_which_names_the_level_and_hands_over_behind_the_car()
    {
        var gc = Open(5);
        var intro = gc.intro!;
        var car = Engine.Vehicles.ActivePlayerVehicle!;
        Host.Step();
        Assert.True(intro.IsPlaying);
        Assert.Equal(0f, Engine.Clock.TimeScale);
        // Game time is kept as a baseline: with the time scale at 0 it must be exactly the same
        // near the sweep's end.
        double gameTime = Engine.Clock.GameTime;
        Assert.False(gc.carCamera!.Object.ActiveSelf);
        // This is the camera's live transform, so the same variable shows the high start here and
        // the low end further down.
        var sweep = intro.SweepCamera!.Transform;
        Assert.True(sweep.Position.Y > car.Transform.Position.Y + 15f, "it starts high over the goal");
        var caption = Engine.FindComponent<IntroCaption>()!;
        var texts = caption.Object.GetComponentsInChildren<UiText>().Select(t => t.Text).ToList();
        Assert.Contains("LEVEL 5  ·  BEAT THE CLOCK", texts);
        Assert.Contains("Park in the marked bay  ·  50 s on the clock  ·  3 hits left", texts);

        string clock = gc.levelTime;
        // Stops 0.2 s short of the end; the 0.3 s stepped later then carries it just past. Game
        // time stands still meanwhile, so the sweep must run on real time.
        Host.StepSeconds(LevelIntro.Length - 0.2f);
        Assert.True(intro.IsPlaying);
        Assert.Equal(clock, gc.levelTime);
        Assert.Equal(gameTime, Engine.Clock.GameTime);
        // by its end it has come down to where the chase camera rests behind the car
        Assert.True(Vector3.Distance(sweep.Position, car.Transform.Position) < 10f, $"camera at {sweep.Position}");
        // For unit vectors a dot product above 0.8 means less than about 37 degrees between the
        // two directions.
        Assert.True(Vector3.Dot(sweep.Forward, car.Transform.Forward) > 0.8f, "it looks the way the car faces");

        Host.StepSeconds(0.3f);
        Assert.True(intro.IsOver);
        Assert.False(intro.Skipped);
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Assert.True(gc.carCamera.Object.ActiveSelf);
        Assert.False(intro.SweepCamera.ActiveSelf);
        Assert.False(caption.Object.ActiveSelf);
        // the level begins now, as it would have without the sweep: the clock starts half a second in and counts
        Host.StepSeconds(0.4f);
        Assert.Equal(clock, gc.levelTime);
        // Roughly 1.8 s have now passed since the sweep ended. Less the half second before the
        // clock starts, that is 1.3 s of counting, so 50 has dropped once, to 49.
        Host.StepSeconds(1.3f);
        Assert.Equal("00 : 49", gc.levelTime);
    }

    /// <summary>
    /// "click" and "pad A" have their own cases in Press; the other strings must be names of Key
    /// members, or Enum.Parse throws.
    /// </summary>
    public static TheoryData<string> SkipInputs => ["W", "Down", "click", "pad A", "Enter"];

    [Theory]
    [MemberData(nameof(SkipInputs))]
    public void A_driving_key_a_click_or_a_pad_button_skips_it(string input)
    {
        var gc = Open(1);
        Host.StepSeconds(0.5f);
        Assert.True(gc.intro!.IsPlaying);
        // The input is held for one frame and let go for the next, so the game sees a whole press.
        Press(input, true);
        Host.Step();
        Press(input, false);
        Host.Step();
        Assert.True(gc.intro.IsOver);
        Assert.True(gc.intro.Skipped);
        Assert.True(Engine.Vehicles.ActivePlayerVehicle!.CanControl);
        Assert.True(gc.carCamera!.Object.ActiveSelf);
    }

    /// <summary>
    /// Changes the input state without stepping, so the caller must run a frame afterwards.
    /// Releasing "pad A" lifts the button but leaves the pad connected.
    /// </summary>
    private void Press(string input, bool down)
    {
        switch (input)
        {
            case "click":
                Keys.PointerTo(new Vector2(640, 360));
                Keys.PointerDown(down);
                break;
            case "pad A":
                Keys.State.PadConnected = true;
                Keys.State.PadButtons[(int)GamepadButton.South] = down;
                break;
            default:
                var key = Enum.Parse<Key>(input);
                if (down) Keys.Press(key);
                else Keys.Release(key);
                break;
        }
    }

    [Fact]
    public void Pausing_ends_it_so_the_pause_panel_shows_over_the_driving_screen()
    {
        var gc = Open(2);
        Host.StepSeconds(0.5f);
        Keys.Press(Key.Escape);
        Host.Step();
        Keys.Release(Key.Escape);
        Host.Step();
        // Checked together, these show that a single Escape both opened the pause panel and ended
        // the sweep, instead of being used up as a skip.
        Assert.True(gc.gameplay_UI.pausePanel!.ActiveSelf);
        Assert.True(gc.intro!.IsOver);
        Assert.True(gc.carCamera!.Object.ActiveSelf);
    }

    [Fact]
    public void A_quick_restart_goes_straight_to_the_car_and_coming_back_from_the_map_plays_it_again()
    {
        var gc = Open(3);
        Host.StepSeconds(0.5f);
        Assert.True(gc.intro!.IsPlaying);
        gc.RestartNow();
        // The old controller may still be found at first, so the wait is for a different instance
        // and not just for any controller.
        Host.StepUntil(() => Engine.FindComponent<TVL_GameController>() is { } again && again != gc, "the restarted level");
        var restarted = Engine.FindComponent<TVL_GameController>()!;
        Host.Step();
        Assert.Null(restarted.intro);
        // Searching the engine as well shows that no sweep runs unattached to the controller.
        Assert.Null(Engine.FindComponent<LevelIntro>());
        Assert.True(Engine.Vehicles.ActivePlayerVehicle!.CanControl);

        // the failure panel's RETRY skips it too; a new start of the level plays it
        restarted.RetryLevel();
        Host.StepUntil(() => Engine.FindComponent<TVL_GameController>() is { } again && again != restarted, "the retried level");
        Assert.Null(Engine.FindComponent<TVL_GameController>()!.intro);
        var fresh = Open(3);
        Host.Step();
        Assert.True(fresh.intro!.IsPlaying);
    }

    [Fact]
    public void A_level_with_a_cut_scene_opens_with_that_and_no_sweep()
    {
        var gc = Open(15);
        Host.Step();
        Assert.Null(gc.intro);
        Assert.Null(Engine.FindComponent<LevelIntro>());
    }

    /// <summary>
    /// Asks Sample for points along the path instead of playing the sweep, so the car and the level
    /// stay as they are between points.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(25)]
    public void The_sweep_keeps_clear_of_rock_walls_buildings_and_checkpoint_hoops(int number)
    {
        var gc = Open(number);
        Host.Step();
        var intro = gc.intro!;
        Assert.True(intro.IsPlaying);
        var car = Engine.Vehicles.ActivePlayerVehicle!;
        var chase = gc.carCamera!.Object.GetComponent<Platform.Cameras.ChaseCamera>();
        var hoops = Engine.FindComponents<Platform.Rendering.MeshRenderer>().Where(r => r.Mesh == Content.MeshIds.Ring).Select(r => r.Transform.Position).ToList();
        // With trigger volumes ignored and the player's own body left out of the casts, neither
        // can pass for a wall.
        var solid = LayerMask.Of(Layers.Default, Layers.Ground, Layers.Obstacle);
        var body = car.Object.GetComponent<RigidBody>();
        // until it settles onto the chase camera's own place behind the car
        for (float t = 0f; t <= 0.8f; t += 0.02f)
        {
            var (at, look) = intro.Sample(t, car.Transform, chase);
            foreach (var side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            {
                bool near = Engine.Physics.RayCast(at, side, out var wall, 5f, solid, TriggerInteraction.Ignore, body);
                // The message is built before Assert runs, even on success, so it may read the hit
                // only when there was one.
                Assert.False(near, near ? $"at {t:0.00} the camera {at} skims {wall.Object.Name} {wall.Distance:0.0} m away" : "");
            }
            // Measured from the hoop's centre, so the camera keeps 5 m beyond the radius in every
            // direction, through the opening included.
            foreach (var hoop in hoops)
                Assert.True(Vector3.Distance(at, hoop) > Game.Level.Building.CheckpointBuilder.HoopRadius + 5f, $"at {t:0.00} the camera {at} brushes the hoop at {hoop}");
            // it sees the road it looks at (or the deck a few metres over it)
            var road = look + Vector3.UnitY;
            // A hit within 4 m of the target counts as the road or deck itself; one 20 m short of
            // it counts as something in the way.
            bool hidden = Engine.Physics.RayCast(at, road - at, out var hit, Vector3.Distance(at, road), solid, TriggerInteraction.Ignore, body)
                && Vector3.Distance(hit.Point, road) > 4f;
            Assert.False(hidden, hidden ? $"at {t:0.00} the camera {at} looks at the road through {hit.Object.Name}" : "");
        }
    }
}
