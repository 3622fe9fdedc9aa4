using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Level;

/// <summary>
/// Transport levels driven from the keyboard alone, as a player would: W to go, S to brake, A and D to steer,
/// aiming at the next point of the line the driven vehicle has to follow.
/// </summary>
public class KeyboardTransportTests : FreshGame
{
    [Theory]
    [InlineData(13)]
    [InlineData(22)]
    [InlineData(23)]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(26)]
    [InlineData(27)]
    [InlineData(28)]
    [InlineData(30)]
    public void A_transport_level_can_be_finished_with_the_keys_only(int number)
    {
        Host.LoadScene(LevelLaunch.Choose(number, autoplay: false));
        var gc = TVL_GameController.Live ?? Engine.FindComponent<TVL_GameController>()!;
        var keys = (ScriptedInput)Engine.Services.Get<InputService>().Backend;
        // close the level's instruction with Enter
        Host.Step(2);
        keys.Press(Key.Enter);
        Host.Step(2);
        keys.Release(Key.Enter);
        Host.StepSeconds(0.8f);

        VehicleController? driven = null;
        int next = 0;
        GuidePoint[] line = [];
        bool done = Host.TryStepUntil(() =>
        {
            var car = Engine.Vehicles.ActivePlayerVehicle;
            if (car != driven)
            {
                // a new vehicle to drive: follow its own line, or the level's
                driven = car;
                next = 1;
                line = car?.Object.GetComponent<GuidePath>()?.Points ?? Engine.FindComponent<GuidePath>()!.Points;
            }
            Steer(car, line, ref next, keys);
            return gc.isLevelcompleted || gc.isLevelFailed;
        }, 60 * 150);
        foreach (var k in new[] { Key.W, Key.S, Key.A, Key.D }) keys.Release(k);
        Assert.True(done && gc.isLevelcompleted, $"level {number}: completed {gc.isLevelcompleted}, failed {gc.isLevelFailed}, at point {next} of {line.Length}");
    }

    private static void Steer(VehicleController? car, GuidePoint[] line, ref int next, ScriptedInput keys)
    {
        foreach (var k in new[] { Key.W, Key.S, Key.A, Key.D }) keys.Release(k);
        if (car is null || next >= line.Length) return;
        var t = car.Transform;
        var target = line[next];
        var local = t.InverseTransformPoint(target.Position);
        var flat = new Vector2(local.X, local.Z);
        bool last = next == line.Length - 1;
        if (!last && flat.Length() < 2.5f) next++;
        if (last && flat.Length() < 0.6f)
        {
            keys.Press(Key.S);
            return;
        }
        // +X is the car's left-hand side
        if (local.X > 0.25f) keys.Press(Key.A);
        else if (local.X < -0.25f) keys.Press(Key.D);
        float wanted = MathF.Min(target.Speed * 3.6f, last ? 4f + flat.Length() * 2f : 40f);
        if (car.SpeedKmh < wanted) keys.Press(Key.W);
        else if (car.SpeedKmh > wanted + 4f) keys.Press(Key.S);
    }
}
