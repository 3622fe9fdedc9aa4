using System.Numerics;
using Zandrivo.Desktop.Rendering;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Desktop.Tests;

public class MapPictureTests
{
    private static readonly Func<string, (Vector3 Centre, float Radius)> UnitBounds = _ => (Vector3.Zero, 0.87f);

    private sealed class Scene
    {
        public readonly HeadlessHost Host = new();
        public readonly Camera Camera;
        public readonly MapPicture Map = new();
        public long Frame;

        public Scene()
        {
            var o = Host.Engine.Create("Map", new Vector3(0, 120, 0));
            o.Transform.Rotation = Zandrivo.Platform.Scenes.Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            Camera = o.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 34f; c.StillMap = true; });
        }

        public MeshRenderer Add(string mesh, Vector3 at) =>
            Host.Engine.Create(mesh, at).AddComponent<MeshRenderer>(m => m.Mesh = mesh);

        /// <summary>One frame: true when the picture had to be drawn (it is, at once).</summary>
        public bool Survey()
        {
            Frame += 1;
            bool draw = Map.Survey(Host.Engine.Rendering, Camera, Frame, UnitBounds);
            if (draw) Map.Drawn(Host.Engine.Rendering, Camera, Frame);
            return draw;
        }

        /// <summary>Frames until the next redraw is allowed, without changes.</summary>
        public void Wait()
        {
            for (int i = 0; i < 40; i++) Survey();
        }
    }

    [Fact]
    public void The_still_level_is_drawn_once_and_vehicles_and_arrows_are_only_markers()
    {
        var s = new Scene();
        var building = s.Add(MeshIds.Building, new Vector3(10, 0, 5));
        var car = s.Add(MeshIds.Sedan, new Vector3(0, 0, 0));
        s.Add(MeshIds.Arrow, new Vector3(0, 0, 8));
        Assert.True(s.Survey());
        Assert.True(s.Map.IsStill(building));
        Assert.False(s.Map.IsStill(car));
        for (int i = 0; i < 100; i++)
        {
            car.Transform.Position = new Vector3(0, 0, i * 0.3f);
            Assert.False(s.Survey());
        }
        Assert.Equal([MapMarkerKind.Vehicle, MapMarkerKind.Arrow], s.Map.Markers.Select(m => m.Kind));
        // north (+Z) is up on the map, and the car drives north
        var vehicle = s.Map.Markers[0];
        Assert.Equal(car.Transform.Position.Z, vehicle.At.Y, 3);
        Assert.Equal(0f, vehicle.Facing.X, 3);
        Assert.Equal(1f, vehicle.Facing.Y, 3);
    }

    [Fact]
    public void A_still_thing_that_moves_is_drawn_out_of_the_picture_once_and_is_a_marker_from_then_on()
    {
        var s = new Scene();
        var cone = s.Add(MeshIds.Cone, new Vector3(3, 0, 3));
        s.Add(MeshIds.Building, new Vector3(-10, 0, 0));
        Assert.True(s.Survey());
        s.Wait();
        // a rise alone (a lift, a bobbing sign) leaves the map as it is
        cone.Transform.Position = new Vector3(3, 2, 3);
        Assert.False(s.Survey());
        cone.Transform.Position = new Vector3(4, 0, 3);
        Assert.True(s.Survey());
        Assert.False(s.Map.IsStill(cone));
        Assert.Single(s.Map.Markers, m => m.Kind == MapMarkerKind.Patch);
        for (int i = 0; i < 100; i++)
        {
            cone.Transform.Position = new Vector3(4 + i * 0.1f, 0, 3);
            Assert.False(s.Survey());
        }
    }

    [Fact]
    public void A_small_part_settling_into_its_pose_leaves_the_picture_but_a_real_turn_redraws_it()
    {
        var s = new Scene();
        var arm = s.Add(MeshIds.Cube, new Vector3(2, 1, 2));
        arm.Transform.LocalScale = new Vector3(0.04f, 0.3f, 0.1f);
        var shed = s.Add(MeshIds.Cube, new Vector3(-6, 0, 4));
        shed.Transform.LocalScale = new Vector3(4, 3, 6);
        Assert.True(s.Survey());
        s.Wait();
        // a figure's arm swung by 10 degrees and a centimetre: its corners move by under two centimetres
        arm.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 10f * MathF.PI / 180f);
        arm.Transform.Position = new Vector3(2.01f, 1, 2);
        Assert.False(s.Survey());
        Assert.True(s.Map.IsStill(arm));
        // the shed turned by 5 degrees: its corners move by a quarter of a metre
        shed.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 5f * MathF.PI / 180f);
        Assert.True(s.Survey());
    }

    [Fact]
    public void People_are_left_off_the_map_so_their_moves_never_redraw_it()
    {
        var s = new Scene();
        s.Add(MeshIds.Building, new Vector3(-10, 0, 0));
        var person = s.Host.Engine.Create("Passenger", new Vector3(4, 0, 4));
        var spine = s.Host.Engine.Create(Zandrivo.Game.Triggers.BodyIK.Spine, person);
        var torso = s.Host.Engine.Create("Torso", spine).AddComponent<MeshRenderer>(m => m.Mesh = MeshIds.Cube);
        var leg = s.Host.Engine.Create(Zandrivo.Game.Triggers.BodyIK.RightLeg, person);
        var shoe = s.Host.Engine.Create("Shoe", leg).AddComponent<MeshRenderer>(m => m.Mesh = MeshIds.Cube);
        Assert.True(s.Survey());
        Assert.False(s.Map.IsStill(torso));
        Assert.False(s.Map.IsStill(shoe));
        s.Wait();
        for (int i = 0; i < 60; i++)
        {
            person.Transform.Position = new Vector3(4 + i * 0.2f, 0, 4);
            Assert.False(s.Survey());
        }
        person.SetActive(false);
        Assert.False(s.Survey());
        Assert.Empty(s.Map.Markers);
    }

    [Fact]
    public void A_level_loaded_again_starts_its_map_picture_afresh()
    {
        using var library = new TextureLibrary();
        var first = new RenderTarget("level.minimap", 320, 320);
        var map = library.MapFor(first);
        Assert.Same(map, library.MapFor(first));
        // the restarted level's camera draws into a new target under the same id
        Assert.NotSame(map, library.MapFor(new RenderTarget("level.minimap", 320, 320)));
    }

    [Fact]
    public void Things_that_appear_or_vanish_redraw_the_picture_no_more_often_than_the_gap_allows()
    {
        var s = new Scene();
        var zone = s.Add(MeshIds.Cube, new Vector3(0, 0, 10));
        Assert.True(s.Survey());
        s.Wait();
        zone.Visible = false;
        var sign = s.Add(MeshIds.Cube, new Vector3(5, 0, 10));
        Assert.True(s.Survey()); // both changes in one redraw
        Assert.False(s.Survey());
        s.Wait();
        s.Host.Engine.Destroy(sign.Object);
        s.Host.Step();
        Assert.True(s.Survey());
        // a change right after a redraw waits for the gap, then is drawn
        zone.Visible = true;
        Assert.False(s.Survey());
        int frames = 1;
        while (!s.Survey()) frames++;
        Assert.InRange(frames, 20, 31);
    }

    [Fact]
    public void A_level_that_shows_up_over_its_first_frames_is_drawn_into_the_picture_not_made_markers()
    {
        // a scene built in the middle of a frame: the first picture sees only a few of its things
        var s = new Scene();
        var early = s.Add(MeshIds.Building, new Vector3(0, 0, 0));
        Assert.True(s.Survey());
        var road = s.Add(MeshIds.Cube, new Vector3(0, 0, 20));
        var trees = Enumerable.Range(0, 5).Select(i => s.Add(MeshIds.Cone, new Vector3(i * 4, 0, -8))).ToList();
        early.Transform.Position = new Vector3(6, 0, 0); // put in place by its first update
        int frames = 1;
        while (!s.Survey()) frames++;
        Assert.InRange(frames, 1, 5);
        Assert.All(trees.Append(road).Append(early), r => Assert.True(s.Map.IsStill(r)));
        Assert.Empty(s.Map.Markers);
        s.Wait();
        Assert.False(s.Survey());
        // a change waiting for the gap counts as one coming, however many frames it waits
        s.Add(MeshIds.Cube, new Vector3(-9, 0, 9));
        Assert.True(s.Survey());
        var sign = s.Add(MeshIds.Cube, new Vector3(9, 0, 9));
        for (int i = 0; i < 3; i++) Assert.False(s.Survey());
        s.Wait();
        Assert.True(s.Map.IsStill(sign));
        Assert.Empty(s.Map.Markers);
    }
}
