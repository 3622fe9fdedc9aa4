/*
 * Checks the two halves of static batching: Append, which bakes a mesh's world matrix and draw
 * colour into a merged mesh, and Mergeable, which decides whether a renderer may be merged at all.
 * The first test compares the merged vertices one by one with their source, relying on Append
 * keeping the vertex order. The second asks about a renderer on a headless engine, first plain and
 * then with a texture.
 */
using System.Numerics;
using Zandrivo.Desktop.Art;
using Zandrivo.Desktop.Rendering;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Desktop.Tests;

public class StaticBatchTests
{
    [Fact]
    public void A_merged_mesh_stands_where_it_stood_lit_and_coloured_as_it_was_drawn_alone()
    {
        var art = new MeshData();
        art.Box(Vector3.Zero, Vector3.One, Vector3.One, Surface.Paint);
        art.Box(new Vector3(0, 1, 0), new Vector3(0.5f), new Vector3(0.2f, 0.4f, 0.6f), Surface.Fixed);
        // a slab stretched, turned and moved, as a wall of cubes is
        var world = Matrix4x4.CreateScale(4f, 0.5f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(10, 0, -3);
        var merged = new MeshData();
        // The first box is white paint, so it takes this colour: 0.5 * 255 = 127.5 is stored as
        // 128. The second box is Fixed and must ignore it.
        StaticBatches.Append(merged, art, world, new Rgba(1f, 0.5f, 0f));

        Assert.Equal(art.Indices.Count, merged.Indices.Count);
        for (int i = 0; i < art.VertexCount; i++)
        {
            Assert.Equal(Vector3.Transform(art.Positions[i], world), merged.Positions[i]);
            // a face's normal stays at right angles to the face however the mesh is stretched
            var along = Vector3.TransformNormal(Vector3.Cross(art.Normals[i], Vector3.UnitY).LengthSquared() > 0.1f ? Vector3.Cross(art.Normals[i], Vector3.UnitY) : Vector3.UnitX, world);
            // The vector tested lies in the face, so the plain world matrix carries it correctly,
            // while a normal under uneven scaling needs the inverse transpose. For a normal along
            // Y the cross product with UnitY vanishes, hence the fallback to UnitX.
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(along), merged.Normals[i])) < 1e-4f, $"normal {merged.Normals[i]} is not square to its face");
            Assert.InRange(merged.Normals[i].Length(), 0.999f, 1.001f);
        }
        // paint takes the draw's colour, a surface of its own colour keeps it, the role and occlusion stay
        Assert.Equal((255, 128, 0, art.Colours[0].A), ((int)merged.Colours[0].R, (int)merged.Colours[0].G, (int)merged.Colours[0].B, (int)merged.Colours[0].A));
        // The last vertex belongs to the box appended second, the Fixed one.
        Assert.Equal(art.Colours[^1], merged.Colours[^1]);
    }

    [Theory]
    [InlineData(MeshIds.Cube, true)]
    [InlineData(MeshIds.ParkingLine, true)]
    [InlineData(MeshIds.Hatchback, false)]
    [InlineData(MeshIds.Tree, false)]
    [InlineData(MeshIds.Bench, false)]
    [InlineData(MeshIds.Road, false)]
    public void Only_plain_meshes_without_levels_of_detail_merge(string mesh, bool merges)
    {
        var host = new HeadlessHost();
        var o = host.Engine.Create("thing");
        var r = o.AddComponent<MeshRenderer>(m => m.Mesh = mesh);
        Assert.Equal(merges, StaticBatches.Mergeable(r));
        // A texture rules out merging even for the cube and the parking line, which passed a
        // moment ago; for the other rows the answer just stays false.
        r.Texture = TextureIds.Water;
        Assert.False(StaticBatches.Mergeable(r));
    }
}
