using System.Numerics;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Level;

/// <summary>The camera's swing round the car at a won level ends where the car can be seen.</summary>
public class CompletionMomentTests : FreshGame
{
    private static readonly int Solid = LayerMask.Of(Layers.Default, Layers.Ground, Layers.Obstacle);

    /// <summary>Wins level 3 where the car stands and returns where the swing left the camera, seen from the car.</summary>
    private (Vector3 From, Vector3 Camera, CompletionMoment Moment) WinAndSwing(Func<Vector3, Vector3>? postAt = null)
    {
        Host.LoadScene(LevelLaunch.Choose(3, autoplay: false));
        var gc = Engine.FindComponent<TVL_GameController>()!;
        gc.intro?.Skip();
        Host.StepSeconds(0.8f);
        var car = Engine.Vehicles.ActivePlayerVehicle!;
        var from = car.Transform.Position + new Vector3(0, 0.9f, 0);
        if (postAt is not null)
        {
            // a lamp post of the level's own size where the plain swing would end, between it and the car
            var post = Engine.Create("Post In The Way");
            post.Transform.Position = postAt(from);
            post.AddComponent<CapsuleCollider>(c => { c.Radius = 0.15f; c.Height = 6f; c.Center = new Vector3(0, 3f, 0); });
            Host.Step(2);
        }
        gc.LevelComplete();
        var moment = Engine.FindComponent<CompletionMoment>()!;
        Host.StepSeconds(moment.Seconds + 0.5f);
        return (from, gc.carCamera!.Transform.Position, moment);
    }

    [Fact]
    public void The_swing_goes_the_other_way_round_or_higher_when_a_post_would_stand_in_front_of_the_car()
    {
        var (from, plainEnd, plain) = WinAndSwing();
        Assert.Equal((1f, 1.8f), plain.Path);
        Assert.False(Engine.Physics.RayCast(from, plainEnd - from, out _, Vector3.Distance(plainEnd, from), Solid), "nothing in the way of the plain swing");

        var (from2, end, moment) = WinAndSwing(car => (car + (plainEnd - car) * 0.55f) with { Y = 0 });
        Assert.NotEqual((1f, 1.8f), moment.Path);
        var sight = end - from2;
        bool hidden = Engine.Physics.RayCast(from2, sight, out var hit, sight.Length(), Solid);
        Assert.False(hidden, hidden ? $"the car is hidden behind {hit.Object.Name} at the swing's end" : "");
    }
}
