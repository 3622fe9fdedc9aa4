using System.Numerics;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Tests.Physics;

public class PhysicsWorldTests
{
    [Fact]
    public void Dropped_box_comes_to_rest_on_the_ground_and_its_object_follows()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(1, 3, 2));
        f.Seconds(3);
        var rb = box.GetComponent<RigidBody>()!;
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(1f, box.Transform.Position.X, 2);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.Equal(box.Transform.Position, rb.InterpolatedPosition(1f));
        var (min, max) = box.GetComponent<BoxCollider>()!.WorldBounds;
        Assert.InRange(min.Y, -0.05f, 0.02f);
        Assert.InRange(max.X, 1.45f, 1.55f);
    }

    [Fact]
    public void A_crowd_of_touching_bodies_grows_the_small_pair_table_every_one_still_lands_and_the_table_shrinks_once_they_are_gone()
    {
        var f = new PhysicsFixture();
        Assert.Equal(PairTableSize.StartSlots, f.Physics.PairTableSlots);
        // 6 x 6 boxes a metre apart, three high: far more overlapping pairs than the table starts with room for
        var boxes = new List<SceneObject>();
        for (int x = 0; x < 6; x++)
            for (int z = 0; z < 6; z++)
                for (int y = 0; y < 3; y++)
                    boxes.Add(f.Box($"box {x} {y} {z}", new Vector3(x * 0.9f - 2.5f, 0.5f + y * 0.95f, z * 0.9f - 2.5f)));
        f.Host.Step();
        Assert.True(f.Physics.PairTableSlots > PairTableSize.StartSlots, $"table still {f.Physics.PairTableSlots} slots");
        f.Seconds(4);
        Assert.All(boxes, b => Assert.True(b.Transform.Position.Y > 0.4f, $"{b.Name} sank to {b.Transform.Position.Y}"));
        Assert.All(boxes, b => Assert.True(b.Transform.Position.Y < 3.5f, $"{b.Name} flew to {b.Transform.Position.Y}"));
        // a walk of the table is part of every step: once the crowd is gone it is small again
        foreach (var b in boxes) f.Engine.Destroy(b);
        f.Seconds(0.5f);
        Assert.Equal(PairTableSize.MinimumSlots, f.Physics.PairTableSlots);
    }

    [Fact]
    public void Time_scale_zero_freezes_bodies()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 5, 0));
        f.Seconds(0.2f);
        var y = box.Transform.Position.Y;
        f.Engine.Clock.TimeScale = 0;
        f.Seconds(1);
        Assert.Equal(y, box.Transform.Position.Y);
        f.Engine.Clock.TimeScale = 1;
        f.Seconds(0.2f);
        Assert.True(box.Transform.Position.Y < y - 0.1f);
    }

    [Fact]
    public void Trigger_reports_one_enter_and_one_exit_to_both_sides_and_never_pushes()
    {
        var f = new PhysicsFixture(ground: false);
        var zone = f.StaticBox("zone", new Vector3(0, 0, 0), new Vector3(4, 1, 4), trigger: true, tag: "Finish");
        var zoneLog = zone.AddComponent<ContactLog>();
        var box = f.Box("car", new Vector3(0, 4, 0), tag: "Player");
        var carLog = box.AddComponent<ContactLog>();
        float vBefore = 0;
        f.Host.StepUntil(() => { vBefore = box.GetComponent<RigidBody>()!.Velocity.Y; return zoneLog.Lines.Count > 0; }, "the falling box to enter the zone", 120);
        f.Seconds(1.5f);
        Assert.Equal(["enter car Player", "exit car Player"], zoneLog.Lines);
        Assert.Equal(["enter zone Finish", "exit zone Finish"], carLog.Lines);
        Assert.True(box.Transform.Position.Y < -3, "the box fell straight through the trigger");
        Assert.True(vBefore < -5);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_still_trigger_reports_every_body_that_drops_through_it_once_however_many_come_together(int bodies)
    {
        var f = new PhysicsFixture(ground: false);
        var zone = f.StaticBox("zone", new Vector3(0, 0, 0), new Vector3(6, 1, 6), trigger: true, tag: "Finish");
        var zoneLog = zone.AddComponent<ContactLog>();
        f.StaticBox("wall", new Vector3(0, 0, 2.5f), new Vector3(6, 1, 0.5f)); // a still neighbour inside the zone: never reported
        for (int i = 0; i < bodies; i++) f.Box($"car{i}", new Vector3(i * 1.5f - 1.5f, 4, -1), tag: "Player");
        f.Seconds(2);
        for (int i = 0; i < bodies; i++)
            Assert.Equal(["enter", "exit"], zoneLog.Lines.Where(l => l.Contains($"car{i}")).Select(l => l.Split(' ')[0]));
        Assert.Equal(bodies * 2, zoneLog.Lines.Count);
    }

    public enum Leave { Destroy, Deactivate, DisableCollider, DisableTrigger }

    [Theory]
    [InlineData(Leave.Destroy)]
    [InlineData(Leave.Deactivate)]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DisableTrigger)]
    public void Leaving_by_destroy_or_disable_sends_one_exit(Leave how)
    {
        var f = new PhysicsFixture();
        var zone = f.StaticBox("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, tag: "Finish");
        var zoneLog = zone.AddComponent<ContactLog>();
        var box = f.Box("car", new Vector3(0, 0.5f, 0), tag: "Player");
        var carLog = box.AddComponent<ContactLog>();
        f.Seconds(0.5f);
        Assert.Equal(1, zoneLog.Count("enter"));
        switch (how)
        {
            case Leave.Destroy: f.Engine.Destroy(box); break;
            case Leave.Deactivate: box.SetActive(false); break;
            case Leave.DisableCollider: box.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Leave.DisableTrigger: zone.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        f.Engine.Clock.TimeScale = 0; // the exit must not wait for the next physics step
        f.Seconds(0.1f);
        var survivor = how == Leave.DisableTrigger ? carLog : zoneLog;
        Assert.Equal(1, survivor.Count("exit"));
        f.Engine.Clock.TimeScale = 1;
        f.Seconds(0.5f);
        Assert.Equal(1, zoneLog.Count("enter"));
        Assert.Equal(1, survivor.Count("exit"));
    }

    [Fact]
    public void Static_trigger_sees_a_sleeping_body()
    {
        var f = new PhysicsFixture();
        var box = f.Box("crate", new Vector3(0, 0.5f, 0), tag: "Player");
        f.Seconds(4);
        Assert.True(box.GetComponent<RigidBody>()!.IsSleeping);
        var zone = f.StaticBox("bay", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        f.Seconds(0.2f);
        Assert.Equal(["enter crate Player"], log.Lines);
        Assert.True(f.Physics.IsInsideTrigger(zone, box));
    }

    [Fact]
    public void Collision_reports_point_normal_and_impact_speed_then_parting()
    {
        var f = new PhysicsFixture();
        var box = f.Box("crate", new Vector3(0, 5.5f, 0));
        var log = box.AddComponent<ContactLog>();
        var groundLog = f.Ground.AddComponent<ContactLog>();
        f.Seconds(2);
        Assert.Equal(["hit ground"], log.Lines);
        Assert.Equal(["hit crate"], groundLog.Lines);
        var c = log.Collisions[0];
        Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, $"normal {c.Normal}");
        Assert.InRange(c.Point.Y, -0.1f, 0.1f);
        Assert.InRange(c.RelativeSpeed, 8.5f, 10.5f); // about sqrt(2 g 5)
        Assert.True(Vector3.Dot(groundLog.Collisions[0].Normal, Vector3.UnitY) < -0.99f);
        box.GetComponent<RigidBody>()!.Position = new Vector3(0, 10, 0);
        f.Seconds(0.1f);
        Assert.Equal(["hit ground", "part ground"], log.Lines);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_and_masks_filter_rays()
    {
        var f = new PhysicsFixture();
        f.Ground.Layer = Layers.Ground;
        var ghost = f.Box("ghost", new Vector3(0, 2, 0));
        ghost.Layer = Layers.Sensor;
        var solid = f.Box("solid", new Vector3(3, 2, 0));
        f.Physics.SetLayerCollision(Layers.Sensor, Layers.Ground, false);
        f.Seconds(1.5f);
        Assert.True(ghost.Transform.Position.Y < -1);
        Assert.InRange(solid.Transform.Position.Y, 0.4f, 0.6f);
        solid.Layer = Layers.Sensor; // moved to the ghost layer while resting on the ground: it drops through
        f.Seconds(1);
        Assert.True(solid.Transform.Position.Y < -1);
        solid.Layer = Layers.Default;

        solid.GetComponent<RigidBody>()!.Position = new Vector3(3, 2, 0);
        f.Seconds(1.5f);
        Assert.InRange(solid.Transform.Position.Y, 0.4f, 0.6f);
        Assert.True(f.Physics.RayCast(new Vector3(3, 5, 0), -Vector3.UnitY, out var hit, 20, LayerMask.Of(Layers.Default, Layers.Ground)));
        Assert.Equal(solid, hit.Object);
        Assert.True(f.Physics.RayCast(new Vector3(3, 5, 0), -Vector3.UnitY, out hit, 20, LayerMask.Of(Layers.Ground)));
        Assert.Equal(f.Ground, hit.Object);
        Assert.Equal(5f, hit.Distance, 2);
        Assert.False(f.Physics.RayCast(new Vector3(3, 5, 0), -Vector3.UnitY, out _, 20, LayerMask.Of(Layers.Vehicle)));
    }

    [Fact]
    public void Still_bodies_are_followed_when_code_moves_them_or_their_parent_or_changes_their_layer()
    {
        var f = new PhysicsFixture();
        var holder = f.Engine.Create("holder", new Vector3(0, 0, 0));
        var wall = f.StaticBox("wall", new Vector3(0, 1, 5), new Vector3(4, 2, 1));
        wall.SetParent(holder);
        var slab = f.StaticBox("slab", new Vector3(10, 1, 0), new Vector3(4, 0.5f, 4));
        var box = f.Box("box", new Vector3(10, 3, 0));
        f.Seconds(1.5f);
        Assert.InRange(box.Transform.Position.Y, 1.6f, 1.9f); // resting on the slab

        holder.Transform.Position = new Vector3(0, 0, 20); // the wall moves with its parent, far away: a jump
        f.Seconds(0.1f);
        Assert.True(f.Physics.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 60));
        Assert.Equal(wall, hit.Object);
        Assert.Equal(24.5f, hit.Distance, 1);

        f.Physics.SetLayerCollision(Layers.Sensor, Layers.Default, false);
        slab.Layer = Layers.Sensor; // the slab no longer holds the box up
        f.Seconds(1);
        Assert.True(box.Transform.Position.Y < 0.6f);

        // moved straight after its first step, while the world sorts its new bodies out
        var post = f.StaticBox("post", new Vector3(-10, 1, 0), new Vector3(0.5f, 2, 0.5f));
        f.Host.Step();
        post.Transform.Position = new Vector3(-10, 1, 8);
        f.Seconds(0.1f);
        Assert.True(f.Physics.RayCast(new Vector3(-10, 1, 0), Vector3.UnitZ, out hit, 20));
        Assert.Equal(post, hit.Object);
    }

    [Fact]
    public void Ray_casts_give_first_and_all_hits_skip_triggers_unless_asked_and_ignore_the_caster()
    {
        var f = new PhysicsFixture();
        f.StaticBox("wall1", new Vector3(0, 1, 5), new Vector3(4, 2, 1));
        f.StaticBox("wall2", new Vector3(0, 1, 10), new Vector3(4, 2, 1));
        f.StaticBox("gate", new Vector3(0, 1, 2), new Vector3(4, 2, 1), trigger: true);
        var caster = f.Box("caster", new Vector3(0, 1, 0));
        var rb = caster.GetComponent<RigidBody>()!;
        f.Host.Step();
        var origin = new Vector3(0, 1, 0);

        Assert.True(f.Physics.RayCast(origin, Vector3.UnitZ, out var hit));
        Assert.Equal("wall1", hit.Object.Name); // the caster contains the origin: not a hit
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.Z, 2);
        Assert.True(f.Physics.RayCast(origin, Vector3.UnitZ, out hit, triggers: TriggerInteraction.Collide));
        Assert.Equal("gate", hit.Object.Name);
        Assert.False(f.Physics.RayCast(origin, Vector3.UnitZ, out _, maxDistance: 4f));

        var hits = new List<RayHit>();
        f.Physics.RayCastAll(origin - new Vector3(0, 0, 3), Vector3.UnitZ * 2, hits, 30, ignore: rb);
        Assert.Equal(["wall1", "wall2"], hits.Select(h => h.Object.Name));
        f.Physics.RayCastAll(origin - new Vector3(0, 0, 3), Vector3.UnitZ, hits, 30, triggers: TriggerInteraction.Collide);
        Assert.Equal(["caster", "gate", "wall1", "wall2"], hits.Select(h => h.Object.Name));
    }

    [Fact]
    public void Rays_cast_among_gathered_colliders_find_what_the_whole_world_finds_and_fall_back_outside_the_box_or_after_a_step()
    {
        var f = new PhysicsFixture();
        f.StaticBox("kerb", new Vector3(0.6f, 0.1f, 0), new Vector3(0.3f, 0.2f, 4));
        f.StaticBox("gate", new Vector3(0, 0.5f, 1), new Vector3(3, 1, 0.5f), trigger: true);
        var ramp = f.Engine.Create("ramp", new Vector3(-0.8f, 0, 0));
        ramp.AddComponent<MeshCollider>(m =>
        {
            m.Vertices = [new(-0.5f, 0, -2), new(0.5f, 0.3f, -2), new(0.5f, 0.3f, 2), new(-0.5f, 0, 2)];
            m.Indices = [0, 2, 1, 0, 3, 2];
        });
        var caster = f.Box("caster", new Vector3(0, 0.9f, 0), new Vector3(1.6f, 0.4f, 3.5f));
        var rb = caster.GetComponent<RigidBody>()!;
        caster.Layer = Layers.Vehicle;
        rb.IsKinematic = true;
        f.Seconds(0.1f);
        var nearby = new RayNeighbourhood();
        f.Physics.Gather(nearby, new Vector3(-1.5f, -0.5f, -2), new Vector3(1.5f, 1.2f, 2), ignore: rb);
        Assert.Equal(4, nearby.Count); // ground, kerb, the ramp's two triangles: not the gate (a trigger) nor the caster

        // a grid of short rays down from inside the caster (which holds their origins), the ramp's edge included
        for (float x = -1.4f; x <= 1.4f; x += 0.1f)
            for (float z = -1.9f; z <= 1.9f; z += 0.3f)
            {
                var top = new Vector3(x, 1f, z);
                bool world = f.Physics.RayCast(top, -Vector3.UnitY, out var expected, 1.3f, ignore: rb);
                bool among = f.Physics.RayCast(nearby, top, -Vector3.UnitY, out var hit, 1.3f);
                Assert.Equal(world, among);
                Assert.Equal(expected, hit);
            }

        // a ray out of the gathered box, or one cast after the world stepped, asks the whole world
        var far = new Vector3(5, 1, 0);
        Assert.True(f.Physics.RayCast(nearby, far, -Vector3.UnitY, out var outside, 1.3f));
        Assert.Equal(f.Ground, outside.Object);
        var kerbTop = new Vector3(0.6f, 1, 0);
        f.Engine.Find("kerb")!.Transform.Position = new Vector3(4, 0.1f, 0);
        f.Seconds(0.1f);
        Assert.True(f.Physics.RayCast(nearby, kerbTop, -Vector3.UnitY, out var stepped, 1.3f));
        Assert.Equal(f.Ground, stepped.Object);
    }

    [Fact]
    public void Overlap_queries_filter_by_layer_and_triggers()
    {
        var f = new PhysicsFixture();
        var cone = f.StaticBox("cone", new Vector3(2, 0.5f, 0), Vector3.One);
        cone.Layer = Layers.Obstacle;
        f.StaticBox("zone", new Vector3(-2, 0.5f, 0), Vector3.One, trigger: true);
        f.Host.Step();
        var found = new List<Collider>();
        f.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 1.6f, found, LayerMask.Of(Layers.Obstacle));
        Assert.Equal(["cone"], found.Select(c => c.Object.Name));
        f.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 1.6f, found, LayerMask.Everything, TriggerInteraction.Collide);
        Assert.Equal(["cone", "ground", "zone"], found.Select(c => c.Object.Name).Order());
        f.Physics.OverlapBox(new Vector3(0, 2, 0), new Vector3(3, 0.4f, 3), Quaternion.Identity, found);
        Assert.Empty(found);
    }

    [Fact]
    public void Child_colliders_move_with_the_parent_body_and_add_no_mass_as_triggers()
    {
        var f = new PhysicsFixture();
        var root = f.Engine.Create("car", new Vector3(0, 2, 0));
        var rb = root.AddComponent<RigidBody>(r => r.Mass = 100);
        var body = root.CreateChild("body", new Vector3(0, 0.5f, 0));
        body.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1, 4));
        var sensor = root.CreateChild("sensor", new Vector3(0, 0.5f, 3));
        sensor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 1, 2); b.IsTrigger = true; });
        f.Seconds(2);
        Assert.Same(rb, body.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.Same(rb, sensor.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.InRange(root.Transform.Position.Y, -0.05f, 0.05f); // the child box rests on the ground
        Assert.InRange(sensor.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(MathF.Abs(root.Transform.Rotation.X) < 0.01f && MathF.Abs(root.Transform.Rotation.Z) < 0.01f, "no tilt: the trigger adds no weight");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Platform_moved_through_its_transform_carries_a_box(bool kinematicBody, bool boxIsChild)
    {
        var f = new PhysicsFixture();
        var lift = f.Engine.Create("lift", new Vector3(10, 0.25f, 0));
        lift.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 0.5f, 4));
        if (kinematicBody) lift.AddComponent<RigidBody>(r => r.IsKinematic = true);
        var crate = f.Box("crate", new Vector3(10, 1f, 0));
        f.Seconds(1);
        if (boxIsChild) crate.SetParent(lift, keepWorldPose: true); // how a lift takes a car along
        float lowest = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            lift.Transform.Position += new Vector3(0, 1f / 60f, 0);
            f.Host.Step();
            lowest = MathF.Min(lowest, crate.Transform.Position.Y - lift.Transform.Position.Y);
        }
        Assert.InRange(lift.Transform.Position.Y, 2.2f, 2.3f);
        Assert.InRange(crate.Transform.Position.Y, 2.95f, 3.05f); // lift top 2.5 plus half the crate
        Assert.True(lowest > 0.7f, $"sank to {lowest} above the lift");
        Assert.Equal(10f, crate.Transform.Position.X, 1);
    }

    [Fact]
    public void Copies_of_a_live_body_are_independent()
    {
        var f = new PhysicsFixture();
        var a = f.Box("a", new Vector3(0, 0.5f, 0));
        f.Seconds(0.5f);
        var b = f.Engine.Instantiate(a, position: new Vector3(5, 3, 0));
        f.Seconds(1.5f);
        Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(0f, a.Transform.Position.X, 2);
        Assert.Equal(5f, b.Transform.Position.X, 2);
        Assert.NotSame(a.GetComponent<RigidBody>()!.Body, b.GetComponent<RigidBody>()!.Body);
    }

    private static float[] RunStack()
    {
        var f = new PhysicsFixture();
        var boxes = new List<SceneObject>();
        for (int i = 0; i < 12; i++) boxes.Add(f.Box("b" + i, new Vector3((i % 3) * 0.3f, 0.6f + i * 1.05f, 0), mass: 2));
        var ball = f.Engine.Create("ball", new Vector3(-6, 1, 0));
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<RigidBody>(r => { r.Mass = 20; r.Velocity = new Vector3(12, 0, 0.3f); });
        f.Seconds(4);
        return boxes.SelectMany(b => new[] { b.Transform.Position.X, b.Transform.Position.Y, b.Transform.Position.Z, b.Transform.Rotation.W }).ToArray();
    }

    [Fact]
    public void Two_runs_give_the_same_poses_bit_for_bit()
    {
        Assert.Equal(RunStack(), RunStack());
    }

    [Fact]
    public void Nested_rotations_compose_parent_first()
    {
        var f = new PhysicsFixture(ground: false);
        var parent = f.Engine.Create("p");
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = parent.CreateChild("c");
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var viaMatrix = Vector3.TransformNormal(Vector3.UnitZ, child.Transform.LocalToWorld);
        Assert.True(Vector3.Distance(viaMatrix, child.Transform.Forward) < 1e-4f, $"{viaMatrix} vs {child.Transform.Forward}");
        var want = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        child.Transform.Rotation = want;
        Assert.True(MathF.Abs(Quaternion.Dot(want, child.Transform.Rotation)) > 0.9999f);
    }

    [Theory]
    [InlineData("box", 0.4f)]
    [InlineData("sphere", 0.3f)]
    [InlineData("capsule", 0.6f)]
    public void Each_shape_comes_to_rest_on_a_triangle_mesh_road(string kind, float restHeight)
    {
        var f = new PhysicsFixture(ground: false);
        var road = f.Engine.Create("road");
        road.AddComponent<MeshCollider>(m => m.SetQuad(20, 20));
        var o = f.Engine.Create(kind, new Vector3(0.5f, 2, -0.5f));
        switch (kind)
        {
            case "box": o.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.8f)); break;
            case "sphere": o.AddComponent<SphereCollider>(c => c.Radius = 0.3f); break;
            case "capsule": o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.25f; c.Height = 1.2f; }); break;
        }
        o.AddComponent<RigidBody>(r => r.Constraints = RigidBodyConstraints.FreezeRotation);
        f.Seconds(2);
        Assert.InRange(o.Transform.Position.Y, restHeight - 0.03f, restHeight + 0.02f);
        Assert.True(f.Physics.RayCast(new Vector3(3, 1, 1), -Vector3.UnitY, out var hit));
        Assert.Equal(road, hit.Object);
        Assert.True(hit.Normal.Y > 0.99f);
    }

    [Fact]
    public void Ramp_mesh_tilts_the_ray_normal_and_a_box_slides_down_it()
    {
        var f = new PhysicsFixture();
        var ramp = f.Engine.Create("ramp", new Vector3(0, 0, 10));
        var ice = new PhysicsMaterial { Name = "Ice", Friction = 0.05f }; // a contact takes the grippier of its two surfaces
        ramp.AddComponent<MeshCollider>(m =>
        {
            m.Material = ice;
            // rises 3 m over 10 m towards +Z, 4 m wide
            m.Vertices = [new(-2, 0, -5), new(2, 0, -5), new(2, 3, 5), new(-2, 3, 5)];
            m.Indices = [0, 2, 1, 0, 3, 2];
        });
        Assert.True(f.Physics.RayCast(new Vector3(0.5f, 10, 10), -Vector3.UnitY, out var hit));
        Assert.Equal(1.5f, hit.Point.Y, 2);
        Assert.True(hit.Normal.Z < -0.2f && hit.Normal.Y > 0.9f, $"normal {hit.Normal}");
        var crate = f.Box("crate", new Vector3(0, 3.2f, 13.5f), new Vector3(0.6f));
        crate.GetComponent<RigidBody>()!.Constraints = RigidBodyConstraints.FreezeRotation;
        var slippery = crate.GetComponent<BoxCollider>()!;
        slippery.Material = ice;
        slippery.Rebuild();
        f.Seconds(3);
        Assert.True(crate.Transform.Position.Z < 8f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Gravity_switch_drag_and_frozen_axes_shape_the_motion()
    {
        var f = new PhysicsFixture(ground: false);
        var floating = f.Box("floating", new Vector3(0, 5, 0));
        var rbF = floating.GetComponent<RigidBody>()!;
        rbF.UseGravity = false;
        rbF.Drag = 2f;
        rbF.Velocity = new Vector3(10, 0, 0);
        var rail = f.Box("rail", new Vector3(0, 5, 5));
        var rbR = rail.GetComponent<RigidBody>()!;
        rbR.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        rbR.AddForceAtPosition(new Vector3(0, 0, 50), new Vector3(0.5f, 5.5f, 5), ForceMode.Impulse);
        f.Seconds(1);
        Assert.Equal(5f, floating.Transform.Position.Y, 3);
        Assert.InRange(rbF.Velocity.X, 1f, 2f); // about 10 e^-2 after one second of drag 2
        Assert.Equal(5f, rail.Transform.Position.Y, 3);
        Assert.True(rail.Transform.Position.Z > 40);
        Assert.True(MathF.Abs(rail.Transform.Rotation.W) > 0.9999f, "did not turn");
    }
}
