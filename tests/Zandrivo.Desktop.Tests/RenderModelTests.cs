/*
 * Exercises the platform's rendering model without a window: what the render world lists, how a
 * camera maps between world and screen, how a paint texture stores pixels, and whether the vehicle
 * shape table is consistent. The first two tests each build a headless host and create objects
 * through its engine, so they share no state. The other two work directly on a texture and on the
 * static mesh tables. Projected points are compared through Vec2Near, because they carry float
 * error.
 */
using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Desktop.Tests;

public class RenderModelTests
{
    [Fact]
    public void Components_join_the_render_world_while_enabled_and_cameras_sort_by_depth()
    {
        var host = new HeadlessHost();
        var world = host.Engine.Rendering;
        var car = host.Engine.Create("car");
        var mesh = car.AddComponent<MeshRenderer>(m => m.Mesh = MeshIds.Sedan);
        var high = host.Engine.Create("mirror").AddComponent<Camera>(c => c.Depth = 5);
        var low = host.Engine.Create("main").AddComponent<Camera>();
        // Cameras run from the lowest depth to the highest: the main one was created last with its
        // default depth, yet comes before the mirror at 5.
        Assert.Equal([low, high], world.Cameras);
        Assert.Same(low, world.MainCamera);
        // Changing the depth of a camera already in the list must reorder it, with no need to
        // enable it again.
        high.Depth = -1;
        Assert.Equal([high, low], world.Cameras);

        car.SetActive(false);
        Assert.DoesNotContain(mesh, world.Renderers);
        car.SetActive(true);
        Assert.Single(world.Renderers, mesh);
        host.Engine.Destroy(car);
        // The list is read only after a step, so the test does not demand that Destroy takes
        // effect at once.
        host.Step();
        Assert.Empty(world.Renderers);
    }

    [Fact]
    public void World_to_screen_and_screen_ray_agree_and_points_behind_are_null()
    {
        var host = new HeadlessHost();
        var cam = host.Engine.Create("cam", new Vector3(0, 5, -10)).AddComponent<Camera>();
        cam.Transform.LookAt(Vector3.Zero);
        var size = new Vector2(1280, 720);
        Assert.Equal(new Vector2(640, 360), cam.WorldToScreen(Vector3.Zero, size)!.Value, new Vec2Near(0.5f));
        // the side a camera looking along +Z sees on its right is -X
        Assert.True(cam.WorldToScreen(new Vector3(-2, 0, 0), size)!.Value.X > 640);
        // The camera stands at z = -10 and looks towards the origin, so z = -20 is behind it.
        Assert.Null(cam.WorldToScreen(new Vector3(0, 5, -20), size));

        var pixel = new Vector2(300, 500);
        var (origin, dir) = cam.ScreenPointToRay(pixel, size);
        // Solves origin.Y + t * dir.Y = 0 for t. It needs a ray that is not level; pixel row 500
        // lies below the middle row 360, so this one points down.
        var hit = origin + dir * (-origin.Y / dir.Y); // where the ray meets the ground
        Assert.Equal(pixel, cam.WorldToScreen(hit, size)!.Value, new Vec2Near(1f));
    }

    [Fact]
    public void Paint_texture_bumps_its_version_on_change_and_survives_a_png_round_trip()
    {
        var tex = new PaintTexture("body", 32, 16, Rgba.White);
        int v = tex.Version;
        tex.PaintCircle(8, 8, 3, Rgba.Red);
        Assert.True(tex.Version > v);
        Assert.Equal(Rgba.Red.ToBytes(), tex.GetPixel(8, 8).ToBytes());
        Assert.Equal(Rgba.White.ToBytes(), tex.GetPixel(30, 2).ToBytes());
        v = tex.Version;
        // Both coordinates are off the 32x16 picture; the write must be ignored without throwing
        // or raising the version.
        tex.SetPixel(-1, 99, Rgba.Black); // outside: no change
        Assert.Equal(v, tex.Version);

        var back = PaintTexture.DecodePng("copy", tex.EncodePng());
        Assert.Equal((32, 16), (back.Width, back.Height));
        Assert.Equal(tex.Pixels, back.Pixels);
        Assert.Throws<InvalidDataException>(() => PaintTexture.DecodePng("junk", [1, 2, 3, 4]));
    }

    [Fact]
    public void Vehicle_shapes_put_wheels_inside_the_body_and_every_id_is_listed_once()
    {
        foreach (var (id, s) in MeshIds.Vehicles)
        {
            Assert.True(MeshIds.IsVehicle(id));
            // Along the length the whole wheel, radius included, must fit in the body; across it
            // only the wheel's centre must.
            Assert.All(s.WheelPositions, p => Assert.True(MathF.Abs(p.Z) + s.WheelRadius < s.Length / 2 && MathF.Abs(p.X) < s.Width / 2, id));
            Assert.True(s.CabinStart < s.CabinEnd, id);
        }
        var all = MeshIds.All.ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    private sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash code, which only a
        /// constant guarantees here.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
