using System.Numerics;
using Zandrivo.Desktop.Art;
using Zandrivo.Desktop.Rendering;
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
    public void A_far_vehicle_keeps_its_size_and_every_surface_with_a_fraction_of_the_triangles(string id)
    {
        var full = VehicleArt.Build(id)!;
        var far = MeshSimplifier.Cluster(full, 0.2f);

        Assert.InRange(far.Indices.Count, 1, full.Indices.Count / 2);
        var (min, max) = Bounds(full);
        var (fmin, fmax) = Bounds(far);
        Assert.True(Vector3.Distance(min, fmin) < 0.25f && Vector3.Distance(max, fmax) < 0.25f, $"bounds moved: {min}..{max} became {fmin}..{fmax}");
        // paint, glass, lamps and rubber all survive, so the shader still lights each part as it should
        Assert.Equal(Roles(full), Roles(far));
        for (int t = 0; t < far.Indices.Count; t += 3)
        {
            int a = far.Indices[t], b = far.Indices[t + 1], c = far.Indices[t + 2];
            Assert.True(a != b && b != c && a != c, "a collapsed triangle was kept");
        }
        Assert.All(far.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
    }

    [Fact]
    public void Clustering_leaves_a_mesh_coarser_than_the_cells_as_it_is()
    {
        var box = new MeshData();
        box.Box(Vector3.Zero, new Vector3(2, 1, 3), Vector3.One, Surface.Paint);
        var same = MeshSimplifier.Cluster(box, 0.2f);
        Assert.Equal(box.Indices.Count, same.Indices.Count);
        Assert.Equal(Bounds(box), Bounds(same));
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

    [Fact]
    public void Meshes_without_a_cheaper_form_have_none()
    {
        Assert.Null(PropArt.BuildLowDetail(MeshIds.Cube));
        Assert.Null(PropArt.BuildLowDetail(MeshIds.Tree));
        Assert.Null(PropArt.BuildFarDetail(MeshIds.Cube));
    }
}
