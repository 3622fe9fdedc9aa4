/*
 * Runs the chase, map and mirror cameras in a headless engine and checks where each one ends up.
 * The tests build their own VehicleFixture, spawn a player car, add a camera object and sometimes
 * obstacles, then step the engine so the camera can settle before its transform is compared with
 * the car's. At yaw 0 the car faces +Z, so obstacles at negative Z stand behind it, where the
 * chase camera wants to be.
 */
using System.Numerics;
using Zandrivo.Platform.Cameras;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Vehicles;

public class CameraTests
{
    [Fact]
    public void Chase_camera_follows_behind_orbits_on_drag_and_swings_back()
    {
        var f = new VehicleFixture();
        var v = f.Spawn(player: true);
        // The camera starts far from the car, so it has to travel and the checks below cannot pass
        // on its starting place.
        var camObject = f.Engine.Create("camera", new Vector3(50, 50, 50));
        camObject.AddComponent<Camera>();
        var chase = camObject.AddComponent<ChaseCamera>();
        Assert.Same(chase, f.Engine.Vehicles.ActivePlayerCamera);
        f.Host.Input.Press(Key.W);
        f.Host.Input.Press(Key.D);
        f.Seconds(4);
        // D goes up first so the car runs straight for 3 s and the camera can swing in behind it.
        // W stays down because the wider field of view below is read at speed.
        f.Host.Input.Release(Key.D);
        f.Seconds(3);
        var toCam = camObject.Transform.Position - v.Transform.Position;
        // Height is dropped before normalising, so only direction counts: below -0.9 the camera is
        // within about 26 degrees of straight behind.
        Assert.True(Vector3.Dot(Vector3.Normalize(toCam with { Y = 0 }), v.Transform.Forward) < -0.9f, "behind the car");
        Assert.InRange(toCam.Y, 2f, 5f);
        Assert.True(Vector3.Dot(camObject.Transform.Forward, v.Transform.Forward) > 0.8f, "looking the car's way");
        Assert.True(camObject.GetComponent<Camera>()!.FieldOfView > chase.FieldOfView);

        f.Host.Input.Release(Key.W);
        f.Host.Input.PointerTo(new Vector2(100, 300));
        f.Host.Input.PointerDown();
        f.Host.Step();
        // One move of 15 per frame takes the pointer from x 100 to 385, and that drag of 285 must
        // turn the orbit by 60 to 120 degrees.
        for (int i = 0; i < 20; i++) { f.Host.Input.PointerTo(new Vector2(100 + i * 15, 300)); f.Host.Step(); }
        f.Host.Input.PointerDown(false);
        Assert.InRange(chase.OrbitYaw, 60f, 120f);
        f.Seconds(chase.SwingBackDelay + 2.5f);
        Assert.InRange(chase.OrbitYaw, -5f, 5f);
    }

    [Fact]
    public void Chase_camera_stays_on_the_near_side_of_a_wall()
    {
        var f = new VehicleFixture();
        var v = f.Spawn(player: true);
        var wall = f.Engine.Create("wall", new Vector3(0, 2, -4.5f));
        // Centred at z -4.5 and 0.4 thick, the wall has its near face at -4.3, the limit checked
        // below.
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 4, 0.4f));
        var camObject = f.Engine.Create("camera");
        camObject.AddComponent<ChaseCamera>();
        f.Seconds(1);
        Assert.True(camObject.Transform.Position.Z > -4.3f, $"camera at {camObject.Transform.Position}");
    }

    [Fact]
    public void Chase_camera_pushed_in_by_a_post_behind_the_bumper_looks_down_over_the_roof()
    {
        var f = new VehicleFixture();
        var v = f.Spawn(player: true);
        var post = f.Engine.Create("post", new Vector3(0, 2, -3.2f));
        // The near face is at -3.2 + 0.3 = -2.9, so a camera in front of the post has a Z above
        // that.
        post.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f, 4, 0.6f));
        var camObject = f.Engine.Create("camera");
        camObject.AddComponent<ChaseCamera>();
        f.Seconds(1);
        var cam = camObject.Transform.Position;
        Assert.True(cam.Z > -2.9f, $"camera at {cam}");
        // well clear of the roof (a sedan's is about 1.5 m up), so the view is of the car and the road, not the roof
        Assert.True(cam.Y - v.Transform.Position.Y > 3f, $"camera at {cam}, car at {v.Transform.Position}");
    }

    [Fact]
    public void Chase_camera_risen_over_a_wall_stops_short_of_an_awning_that_cars_pass_through()
    {
        var f = new VehicleFixture();
        var v = f.Spawn(player: true);
        var wall = f.Engine.Create("wall", new Vector3(0, 2, -4.5f));
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 4, 0.4f));
        // a shop's awning out from the wall, about where the camera would rise to
        var awning = f.Engine.Create("awning", new Vector3(0, 3.1f, -3.7f));
        awning.Layer = Layers.CameraBlocker;
        awning.AddComponent<BoxCollider>(b => b.Size = new Vector3(6, 0.4f, 1.7f));
        var camObject = f.Engine.Create("camera");
        camObject.AddComponent<ChaseCamera>();
        f.Seconds(1);
        var cam = camObject.Transform.Position;
        // These bounds are the awning's own box: 3 either side in x, 3.1 ± 0.2 in y and -3.7 ±
        // 0.85 in z.
        bool inside = MathF.Abs(cam.X) < 3 && cam.Y is > 2.9f and < 3.3f && cam.Z is > -4.55f and < -2.85f;
        Assert.False(inside, $"camera inside the awning at {cam}");
        var focus = v.Transform.Position + new Vector3(0, 1.1f, 0);
        // The mask limits the ray to the awning's layer, and its length ends it at the focus
        // point, so nothing beyond the car counts as a hit.
        Assert.False(f.Engine.Physics.RayCast(cam, Vector3.Normalize(focus - cam), out _, Vector3.Distance(cam, focus),
            LayerMask.Of(Layers.CameraBlocker)), $"the awning between the camera at {cam} and the car");
        Assert.True(cam.Z > -4.3f, $"camera at {cam}");

        // nothing but a camera meets it: a box dropped on it falls through
        var box = f.Engine.Create("box", new Vector3(0, 5, -3.7f));
        box.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.5f, 0.5f));
        box.AddComponent<RigidBody>(r => r.Mass = 10);
        f.Seconds(1);
        // Resting on the awning, the box would have its centre at 3.3 + 0.25 = 3.55, so a height
        // below 2.5 proves it passed through.
        Assert.True(box.Transform.Position.Y < 2.5f, $"box held up at {box.Transform.Position}");
    }

    [Fact]
    public void Map_camera_looks_down_on_the_vehicle_and_the_mirror_looks_back()
    {
        var f = new VehicleFixture();
        // A place off the origin and a quarter turn, nose to +X, expose a camera that ignores the
        // car's position or heading.
        var v = f.Spawn(player: true, at: new Vector3(12, 0, -7), yawDegrees: 90);
        var map = f.Engine.Create("map camera");
        var mapCam = map.AddComponent<Camera>();
        map.AddComponent<TopDownCamera>(t => t.Height = 50);
        var mirror = f.Engine.Create("mirror camera");
        mirror.AddComponent<RearViewCamera>();
        f.Seconds(0.5f);
        Assert.Equal(12f, map.Transform.Position.X, 1);
        Assert.Equal(-7f, map.Transform.Position.Z, 1);
        Assert.InRange(map.Transform.Position.Y, 49f, 51f);
        Assert.True(map.Transform.Forward.Y < -0.99f);
        Assert.True(mapCam.Orthographic);
        // back and well down, from low on the tail: the ground just behind the bumper is in the picture
        Assert.True(Vector3.Dot(mirror.Transform.Forward, v.Transform.Forward) < -0.7f);
        Assert.InRange(mirror.Transform.Forward.Y, -0.75f, -0.5f);
        var tail = v.Transform.TransformPoint(new Vector3(0, 0, -v.Object.GetComponent<BoxCollider>()!.Size.Z / 2));
        // Projecting on the car's backward direction gives the distance behind the collider's rear
        // face at any yaw.
        Assert.InRange(Vector3.Dot(mirror.Transform.Position - tail, -v.Transform.Forward), 0f, 0.2f);
        Assert.InRange(mirror.Transform.Position.Y, 0.3f, 1.2f);
    }
}
