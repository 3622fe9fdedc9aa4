/*
 * Tests the shade stored per vertex, where 0 is open and 1 fully sheltered. The first test writes
 * it straight into a vertex and reads it back beside the surface role; the others bake whole
 * meshes and compare the mean shade of vertex groups picked by position and normal, or check that
 * the roles survive.
 */
using System.Numerics;
using Zandrivo.Desktop.Art;
using Zandrivo.Game.Content;

namespace Zandrivo.Desktop.Tests.Art;

public class OcclusionTests
{
    [Theory]
    [InlineData(Surface.Fixed, 0f)]
    [InlineData(Surface.Paint, 0.5f)]
    [InlineData(Surface.PaintWorldUv, 1f)]
    [InlineData(Surface.Rubber, 2f)]
    public void Occlusion_shares_the_alpha_with_the_surface_role_without_changing_it(Surface surface, float occlusion)
    {
        var m = new MeshData();
        int v = m.Vertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero, Vector3.One, surface);
        Assert.Equal(0f, m.OcclusionAt(v));
        m.SetOcclusion(v, occlusion);
        Assert.Equal(surface, m.SurfaceAt(v));
        // Sharing one alpha byte with the role leaves only coarse steps, hence the 0.04 tolerance.
        // The row with 2 must read back as 1.
        Assert.Equal(Math.Clamp(occlusion, 0f, 1f), m.OcclusionAt(v), 0.04f);
        // Encoding in one go must give the same colour as setting the occlusion afterwards, also
        // for a value out of range.
        Assert.Equal(MeshData.Encode(Vector3.One, surface, occlusion), m.Colours[v]);
    }

    [Fact]
    public void Sheltered_corners_come_out_darker_than_open_ones()
    {
        // a low table: a slab on a post, standing on the ground
        var table = new MeshData();
        // Boxes take a centre and a full size: the post spans Y 0 to 0.3 and the slab 0.3 to 0.34,
        // which the height filters below rely on.
        table.Box(new Vector3(0, 0.15f, 0), new Vector3(0.1f, 0.3f, 0.1f), Vector3.One, Surface.Fixed);
        table.Box(new Vector3(0, 0.32f, 0), new Vector3(1f, 0.04f, 1f), Vector3.One, Surface.Fixed);
        Occlusion.Bake(table, new(0.5f));
        // The height limit in the first filter leaves out the post's own underside at Y 0, which
        // also faces down.
        float under = Mean(table, (p, n) => n.Y < -0.9f && p.Y > 0.29f), over = Mean(table, (p, n) => n.Y > 0.9f && p.Y > 0.33f);
        Assert.True(under > over + 0.2f, $"under the slab {under:F2}, on top {over:F2}");
        Assert.True(Mean(table, (p, n) => p.Y < 0.01f && n.Y == 0) > Mean(table, (p, n) => MathF.Abs(p.Y - 0.34f) < 0.001f && n.Y > 0.9f) + 0.2f);
        var bollard = Baked(MeshIds.Bollard);
        Assert.True(Mean(bollard, (p, n) => p.Y < 0.05f && MathF.Abs(n.Y) < 0.1f) > Mean(bollard, (p, n) => p.Y > 0.9f) + 0.2f);
        // a car's sills sit in more shade than its roof
        var car = Baked(MeshIds.Sedan);
        var shape = MeshIds.Vehicles[MeshIds.Sedan];
        // Sills are sideways-facing vertices in the lowest 30 % of the car's height, the roof
        // whatever lies in the top 3 %.
        float sills = Mean(car, (p, n) => p.Y < shape.Height * 0.3f && MathF.Abs(n.X) > 0.7f), roof = Mean(car, (p, n) => p.Y > shape.Height * 0.97f);
        Assert.True(sills > roof + 0.12f, $"sills {sills:F2}, roof {roof:F2}");
    }

    [Fact]
    public void Every_mesh_keeps_known_surfaces_after_its_bake()
    {
        foreach (var id in MeshIds.All)
        {
            var m = Baked(id);
            for (int v = 0; v < m.VertexCount; v++)
                Assert.True(Enum.IsDefined(m.SurfaceAt(v)), $"{id}: vertex {v} has surface {(int)m.SurfaceAt(v)}");
        }
    }

    private static MeshData Baked(string id)
    {
        var m = MeshArt.Build(id);
        Assert.NotNull(m);
        // The bake writes into the mesh it is given, so the same object is returned.
        Occlusion.BakeFor(id, m);
        return m;
    }

    private static float Mean(MeshData m, Func<Vector3, Vector3, bool> where)
    {
        float sum = 0;
        int count = 0;
        for (int v = 0; v < m.VertexCount; v++)
            if (where(m.Positions[v], m.Normals[v]))
            {
                sum += m.OcclusionAt(v);
                count++;
            }
        // An empty selection would divide 0 by 0 and return NaN, so a filter that matches nothing
        // fails here with a clear message.
        Assert.True(count > 0, "no vertex matched");
        return sum / count;
    }
}
