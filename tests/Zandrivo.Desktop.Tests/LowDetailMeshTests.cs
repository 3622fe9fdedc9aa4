using System.Numerics;
using Zandrivo.Desktop.Art;
using Zandrivo.Game.Content;

namespace Zandrivo.Desktop.Tests;

public class LowDetailMeshTests
{
    private static (Vector3 Min, Vector3 Max) Bounds(MeshData m) =>
        (m.Positions.Aggregate(new Vector3(float.MaxValue), Vector3.Min), m.Positions.Aggregate(new Vector3(float.MinValue), Vector3.Max));

    private static HashSet<byte> Roles(MeshData m) => m.Colours.Select(c => (byte)(c.A / 16)).ToHashSet();

    [Theory]
    [InlineData(MeshIds.Sedan)]
    [InlineData(MeshIds.Bus)]
    [InlineData(MeshIds.Sports)]
    [InlineData(MeshIds.Truck)]
    public void A_low_detail_vehicle_keeps_its_size_every_surface_and_its_smooth_skin_with_a_fraction_of_the_triangles(string id)
    {
        var full = VehicleArt.Build(id);
        var low = VehicleArt.BuildLowDetail(id);

        Assert.InRange(low.Indices.Count, 1, full.Indices.Count / 2);
        var (min, max) = Bounds(full);
        var (lmin, lmax) = Bounds(low);
        Assert.True(Vector3.Distance(min, lmin) < 0.05f && Vector3.Distance(max, lmax) < 0.05f, $"bounds moved: {min}..{max} became {lmin}..{lmax}");
        // paint, glass, lamps and rubber all survive, so the shader still lights each part as it should
        Assert.Equal(Roles(full), Roles(low));
        Assert.All(low.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
        // the painted skin shares its corners between faces (smooth light across it, as the full body has);
        // a faceted one has its own corners on every face: a quad of two triangles on four corners, or fewer
        var paint = Enumerable.Range(0, low.VertexCount).Where(i => low.SurfaceAt(i) == Surface.Paint).ToHashSet();
        int paintFaces = Enumerable.Range(0, low.Indices.Count / 3).Count(t => paint.Contains(low.Indices[t * 3]));
        Assert.True(paintFaces > paint.Count * 0.8f, $"{paintFaces} painted faces on {paint.Count} corners: the skin is faceted");
    }

    [Theory]
    [InlineData(MeshIds.Wheel)]
    [InlineData("wheel.classic")]
    [InlineData("wheel.sport.red")]
    [InlineData("wheel.offroad")]
    public void A_low_detail_wheel_is_the_same_size_and_colours_at_a_fraction_of_the_triangles(string id)
    {
        var full = PropArt.Build(id)!;
        var low = PropArt.BuildLowDetail(id)!;
        var far = PropArt.BuildFarDetail(id)!;
        Assert.InRange(low.Indices.Count, 1, full.Indices.Count / 3);
        Assert.InRange(far.Indices.Count, 1, low.Indices.Count / 2);
        var (min, max) = Bounds(full);
        var (lmin, lmax) = Bounds(low);
        Assert.True(Vector3.Distance(min, lmin) < 0.06f && Vector3.Distance(max, lmax) < 0.06f, $"{min}..{max} vs {lmin}..{lmax}");
        // the rim keeps its finish
        var rims = full.Colours.Where(c => c.A / 16 is 10 or 0).Select(c => (c.R, c.G, c.B)).ToHashSet();
        Assert.Contains(low.Colours, c => rims.Contains((c.R, c.G, c.B)) && c.A / 16 is 10 or 0);
    }

    [Theory]
    [InlineData(MeshIds.Hatchback)]
    [InlineData(MeshIds.Van)]
    [InlineData(MeshIds.Sports)]
    [InlineData(MeshIds.Bus)]
    [InlineData(MeshIds.Truck)]
    [InlineData(MeshIds.Carrier)]
    public void A_coarse_vehicle_is_a_few_hundred_outward_faces_inside_the_full_body_with_its_lamps_and_wheels(string id)
    {
        var full = VehicleArt.Build(id);
        var coarse = VehicleArt.BuildCoarse(id);
        var shape = MeshIds.Vehicles[id];

        Assert.InRange(coarse.Indices.Count / 3, 60, 450);
        var (min, max) = Bounds(full);
        // the body, its glass and its lamps (the wheels are meshes of their own beside the full body)
        var skin = new MeshData();
        for (int i = 0; i < coarse.VertexCount; i++)
            if (coarse.SurfaceAt(i) is Surface.Paint or Surface.Glass or Surface.HeadLamp or Surface.TailLamp) skin.Positions.Add(coarse.Positions[i]);
        var (cmin, cmax) = Bounds(skin);
        Assert.True(Vector3.Min(cmin, min - new Vector3(0.01f)) == min - new Vector3(0.01f) && Vector3.Max(cmax, max + new Vector3(0.01f)) == max + new Vector3(0.01f),
            $"the coarse form {cmin}..{cmax} sticks out of the body {min}..{max}");
        Assert.True(cmax.Z - cmin.Z > shape.Length * 0.9f && cmax.Y > shape.Height * 0.85f, $"the coarse form {cmin}..{cmax} lost the body's size");
        Assert.Superset(new HashSet<byte> { (byte)Surface.Paint, (byte)Surface.Glass, (byte)Surface.HeadLamp, (byte)Surface.TailLamp, (byte)Surface.Rubber }, Roles(coarse));
        // the faces are wound outwards: together they hold a good share of the body's box (turned inwards, a face
        // goes dark and the volume turns negative), and each is wound as its normal points
        float volume = 0;
        for (int t = 0; t < coarse.Indices.Count; t += 3)
        {
            int a = coarse.Indices[t], b = coarse.Indices[t + 1], c = coarse.Indices[t + 2];
            Vector3 pa = coarse.Positions[a], pb = coarse.Positions[b], pc = coarse.Positions[c];
            volume += Vector3.Dot(pa, Vector3.Cross(pb, pc)) / 6;
            var n = Vector3.Cross(pb - pa, pc - pa);
            if (n.LengthSquared() > 1e-10f) Assert.True(Vector3.Dot(n, coarse.Normals[a]) > 0, $"a face at {(pa + pb + pc) / 3} is wound against its normal");
        }
        Assert.InRange(volume, shape.Length * shape.Width * shape.Height * 0.1f, shape.Length * shape.Width * shape.Height);
    }

    [Theory]
    [InlineData(MeshIds.Tree)]
    [InlineData(MeshIds.Sphere)]
    [InlineData(MeshIds.Ring)]
    public void Trees_spheres_and_hoops_get_cheaper_forms_inside_their_full_one(string id)
    {
        var full = PropArt.Build(id)!;
        var low = PropArt.BuildLowDetail(id)!;
        var far = PropArt.BuildFarDetail(id)!;
        Assert.InRange(low.Indices.Count, 1, full.Indices.Count * 6 / 10);
        Assert.InRange(far.Indices.Count, 1, low.Indices.Count / 2);
        var (min, max) = Bounds(full);
        foreach (var form in new[] { low, far })
        {
            var (fmin, fmax) = Bounds(form);
            // (vertices of a coarser sphere may stand a little out of the finer one's flat faces)
            var slack = (max - min) * 0.04f;
            Assert.True(Vector3.Min(fmin, min - slack) == min - slack && Vector3.Max(fmax, max + slack) == max + slack, $"{fmin}..{fmax} sticks out of {min}..{max}");
            Assert.True(Vector3.Distance(fmax - fmin, max - min) < (max - min).Length() * 0.35f, $"{fmin}..{fmax} lost the size of {min}..{max}");
        }
    }

    [Fact]
    public void Meshes_without_a_cheaper_form_have_none()
    {
        Assert.Null(PropArt.BuildLowDetail(MeshIds.Cube));
        Assert.Null(PropArt.BuildFarDetail(MeshIds.Cube));
        Assert.Null(PropArt.BuildLowDetail(MeshIds.LampPost));
    }
}
