using System.Numerics;
using Zandrivo.Desktop.Art;
using Zandrivo.Game.Content;

namespace Zandrivo.Desktop.Tests.Art;

public class ShowroomArtTests
{
    [Fact]
    public void Every_face_of_the_hall_is_wound_towards_the_side_its_normal_shows()
    {
        // faces wound the other way are culled: a wall or floor band facing away would vanish from the menu
        var hall = Hall();
        for (int i = 0; i < hall.Indices.Count; i += 3)
        {
            var (a, b, c) = (hall.Indices[i], hall.Indices[i + 1], hall.Indices[i + 2]);
            var wound = Vector3.Cross(hall.Positions[b] - hall.Positions[a], hall.Positions[c] - hall.Positions[a]);
            if (wound.LengthSquared() < 1e-10f) continue;
            var normal = hall.Normals[a] + hall.Normals[b] + hall.Normals[c];
            Assert.True(Vector3.Dot(wound, normal) > 0, $"triangle {i / 3} at {hall.Positions[a]} is wound away from its normal {hall.Normals[a]}");
        }
    }

    [Fact]
    public void From_the_turntable_the_floor_wall_and_ceiling_all_face_inwards_and_the_front_stays_open()
    {
        var hall = Hall();
        var eye = new Vector3(0, 1.5f, 0);
        int facing = 0, total = 0;
        for (int i = 0; i < hall.Indices.Count; i += 3)
        {
            var (a, b, c) = (hall.Positions[hall.Indices[i]], hall.Positions[hall.Indices[i + 1]], hall.Positions[hall.Indices[i + 2]]);
            var wound = Vector3.Cross(b - a, c - a);
            float area = wound.Length() / 2;
            if (area < 1f) continue; // ribs, strips and panels have backs and sides
            total++;
            if (Vector3.Dot(wound, eye - (a + b + c) / 3) > 0) facing++;
            // nothing big stands in front of the turntable, where the cameras look from
            Assert.False(a.Y > 0.1f && a.Y < 9f && (a + b + c).Z / 3 > 8f, $"a wall face at {a} closes the front");
        }
        Assert.True(total > 40);
        Assert.Equal(total, facing);
    }

    /// <summary>The wall and ceiling with the floor.</summary>
    private static MeshData Hall()
    {
        var hall = MeshArt.Build(MeshIds.ShowroomHall)!;
        hall.Append(MeshArt.Build(MeshIds.ShowroomFloor)!, Matrix4x4.Identity);
        return hall;
    }
}
