using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Tests.Triggers;

/// <summary>A lift (a platform with its trigger on top) and a boxy car tagged "Player" beside it, on flat ground.</summary>
public class LiftFixture : FreshGame
{
    public SceneObject Car { get; }
    public RigidBody CarBody => Car.GetComponent<RigidBody>()!;
    public SceneObject Platform { get; }
    public TriggerManager Lift { get; }

    public LiftFixture() : this(Vector3.Zero, new Vector3(0, 5, 0)) { }

    /// <param name="shaftAt">Where the platform's parent stands; the platform sits at its origin.</param>
    protected LiftFixture(Vector3 shaftAt, Vector3 raised, bool isLocal = true)
    {
        var ground = Engine.Create("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));

        var shaft = Engine.Create("Lift Shaft");
        shaft.Transform.Position = shaftAt;
        Platform = Engine.Create("Platform", shaft);
        Platform.Transform.LocalPosition = Vector3.Zero;
        Platform.AddComponent<MeshRenderer>();
        Platform.AddComponent<BoxCollider>(c => { c.Size = new Vector3(5, 0.3f, 7); c.Center = new Vector3(0, -0.15f, 0); });
        var trigger = Engine.Create("Lift Trigger", Platform);
        trigger.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4, 2, 6); c.Center = new Vector3(0, 1, 0); });
        Lift = trigger.AddComponent<TriggerManager>(t =>
        {
            t._target = Platform.Transform;
            t.targetPos = raised;
            t.moveSpeed = 5f;
            t.isLocal = isLocal;
        });

        // the body's box on the root, and a second box (the cabin) on an untagged child: two colliders enter at once
        Car = Engine.Create("Car");
        Car.Tag = Tags.playerTag;
        Car.Transform.Position = Away;
        Car.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 0.8f, 4.2f); c.Center = new Vector3(0, 0.5f, 0); });
        var cabin = Engine.Create("Cabin", Car);
        cabin.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.6f, 0.6f, 2f); c.Center = new Vector3(0, 1.2f, 0); });
        Car.AddComponent<RigidBody>(b => b.Mass = 1200);
        Car.AddComponent<CarManager>();
        Host.Step();
    }

    public static readonly Vector3 Away = new(30, 0.05f, 0);

    public void Enter() => Move(PlatformTop);
    public void Leave() => Move(Away);

    private Vector3 PlatformTop => Platform.Transform.Position + new Vector3(0, 0.05f, 0);

    private void Move(Vector3 to)
    {
        CarBody.Velocity = Vector3.Zero;
        CarBody.Position = to;
        Host.Step(2);
    }

    public void Wait(float seconds) => Host.StepSeconds(seconds);
}

public class LiftTests : LiftFixture
{
    [Fact]
    public void A_car_with_two_colliders_rides_up_two_seconds_after_driving_on()
    {
        Enter();
        Assert.Same(Lift.Object, Car.Parent);
        Assert.Equal(0.984f, Platform.GetComponent<MeshRenderer>()!.Colour.G, 3);
        Wait(1.8f);
        Assert.Equal(0f, Platform.Transform.Position.Y, 3);
        Wait(1.5f);
        Assert.Equal(5f, Platform.Transform.Position.Y, 3);
        Assert.False(Lift.canMove);
        // the car went up with it
        Assert.True(Car.Transform.Position.Y > 4.5f, $"car at {Car.Transform.Position}");
    }

    [Fact]
    public void Driving_off_lets_the_car_go_and_the_platform_returns_five_seconds_later()
    {
        Enter();
        Wait(3.5f);
        Leave();
        Assert.Null(Car.Parent);
        Assert.Equal(Rgba.White, Platform.GetComponent<MeshRenderer>()!.Colour);
        Wait(4.5f);
        Assert.Equal(5f, Platform.Transform.Position.Y, 3);
        Wait(1.6f);
        Assert.Equal(0f, Platform.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_quick_leave_and_return_does_not_stop_the_platform_half_way_up()
    {
        Enter();
        Wait(0.5f);
        Leave();
        Wait(0.5f);
        Enter();
        // the first rise starts at 2 s, the second rise delay ends while it moves: it must carry on
        Wait(3f);
        Assert.Equal(5f, Platform.Transform.Position.Y, 3);
        Assert.Same(Lift.Object, Car.Parent);
        // the car came back before the leave's return delay ran out: the platform stays up with it
        Wait(3f);
        Assert.Equal(5f, Platform.Transform.Position.Y, 3);
    }
}

public class LiftUnderAMovedParentTests() : LiftFixture(new Vector3(100, 0, 0), new Vector3(100, 5, 0), isLocal: false)
{
    [Fact]
    public void A_platform_moving_in_world_space_comes_back_to_where_it_started()
    {
        Assert.Equal(new Vector3(100, 0, 0), Lift.downPos);
        Enter();
        Wait(3.5f);
        Assert.Equal(new Vector3(100, 5, 0), Platform.Transform.Position);
        Leave();
        Wait(6.5f);
        Assert.Equal(new Vector3(100, 0, 0), Platform.Transform.Position);
    }
}

public class LiftAcceptanceTests : LiftFixture
{
    [Fact]
    public void A_car_whose_only_collider_is_an_untagged_child_is_attached_and_let_go_again()
    {
        Engine.Destroy(Car.GetComponent<BoxCollider>()!);
        Host.Step();
        Enter();
        Assert.Same(Lift.Object, Car.Parent);
        Wait(3.5f);
        Leave();
        Assert.Null(Car.Parent);
        Wait(6.5f);
        Assert.Equal(0f, Platform.Transform.Position.Y, 3);
    }
}

public class LiftOnASlowMachineTests : FreshGame
{
    [Fact]
    public void The_lift_level_is_still_completed_when_frames_run_long_and_uneven()
    {
        // frames of 16 to 66 ms with one in four at the 100 ms a frame may take: the platform must rise with the
        // physics steps, not in jumps of a whole frame, or the car ends crosswise against its rail (seen under load)
        var lengths = new Random(2);
        SaveData.Instance.levels = 17;
        var outcome = Zandrivo.Game.Level.LevelLaunch.Play(Host, 17, autoplay: true, stop: () =>
        {
            Host.FrameSeconds = lengths.Next(4) == 0 ? 0.1f : (float)(0.016 + lengths.NextDouble() * 0.05);
            return false;
        });
        Assert.True(outcome.Result == Zandrivo.Game.Level.LevelResult.Completed, outcome.ToString());
    }
}
