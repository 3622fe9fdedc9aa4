/*
 * Parks the player's car at three distances from a camera-blocking box in level 1 and checks with
 * a ray cast that no such box stands between the car and its camera. The level is loaded and run
 * past its intro first, so that the active vehicle and camera can be taken from the engine. Each
 * pass then moves the body, snaps the camera and gives it one second to settle before measuring.
 */
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Cameras;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Level;

public class ShopAwningCameraTests : FreshGame
{
    [Fact]
    public void Backing_up_to_the_first_levels_shop_keeps_the_camera_out_of_its_awning()
    {
        GameManager.EnsureProgressLoaded();
        SaveData.Instance.GamePlayTutorialPhase = 6;
        Host.LoadScene(LevelLaunch.Choose(1, autoplay: false));
        Host.StepSeconds(LevelIntro.Length + 0.5f);
        var car = Engine.Vehicles.ActivePlayerVehicle!;
        var stops = Engine.FindComponents<BoxCollider>().Where(c => c.Object.Layer == Layers.CameraBlocker).ToList();
        Assert.NotEmpty(stops);
        var awning = stops.MinBy(c => c.Transform.Position.Z)!; // the one facing the road in
        // the car's tail a few metres from the shop front, as when reversing up to it
        var rb = car.Object.GetComponent<RigidBody>()!;
        foreach (float gap in new[] { 2.5f, 3.5f, 5f })
        {
            // The gap counts from a plane 0.6 short of the collider's centre, so a gap of 2.5 puts
            // the body 3.1 before that centre in Z.
            rb.Position = new Vector3(awning.Transform.Position.X, rb.Position.Y, awning.Transform.Position.Z - 0.6f - gap);
            rb.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
            rb.Velocity = Vector3.Zero;
            Engine.Vehicles.ActivePlayerCamera!.Snap();
            Host.StepSeconds(1f);
            var cam = Engine.Vehicles.ActivePlayerCamera!.Transform.Position;
            var focus = car.Transform.Position + new Vector3(0, 1.1f, 0);
            // The ray runs 0.2 past the camera, so a blocker just behind it fails the test too.
            Assert.False(Engine.Physics.RayCast(focus, Vector3.Normalize(cam - focus), out var hit, Vector3.Distance(cam, focus) + 0.2f,
                LayerMask.Of(Layers.CameraBlocker)), $"gap {gap}: camera at {cam} in or behind the awning (hit at {hit.Point})");
        }
    }
}
