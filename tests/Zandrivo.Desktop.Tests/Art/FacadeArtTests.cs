/*
 * Takes block sizes and door openings through a mesh id and back, builds the sill and head trim
 * from that id, and measures each corner against the block's walls. A second test feeds in ids
 * that must be refused.
 */
using System.Numerics;
using Zandrivo.Desktop.Art;
using Zandrivo.Game.Content;

namespace Zandrivo.Desktop.Tests.Art;

public class FacadeArtTests
{
    [Theory]
    [InlineData(8.8f, 7.8f, 7.4f, 0f, 0f)]
    [InlineData(44f, 7f, 6f, 4.8f, 4.5f)]
    [InlineData(6f, 5f, 24f, 1.6f, 2.6f)]
    public void Sills_and_heads_stand_on_the_walls_under_the_roof_and_clear_of_the_door(float w, float h, float d, float doorW, float doorH)
    {
        var size = new Vector3(w, h, d);
        var id = MeshIds.FacadeTrim(size, new Vector2(doorW, doorH));
        Assert.True(MeshIds.TryFacadeSize(id, out var back, out var door));
        Assert.Equal(size, back);
        Assert.Equal(new Vector2(doorW, doorH), door);

        var m = MeshArt.Build(id)!;
        Assert.True(m.Indices.Count > 0, "a block this size has windows");
        foreach (var p in m.Positions)
        {
            // every corner lies on a wall or out from it, never inside the block, and below the roof's coping
            bool outside = MathF.Abs(p.X) >= w / 2 - 1e-4f || MathF.Abs(p.Z) >= d / 2 - 1e-4f;
            Assert.True(outside, $"{p} is inside the {size} block");
            Assert.InRange(p.Y, 0.3f, h - 0.1f);
            // The larger of the two overhangs is the distance out from the wall the corner stands
            // on; the other is negative unless the corner clears both walls.
            Assert.InRange(MathF.Max(MathF.Abs(p.X) - w / 2, MathF.Abs(p.Z) - d / 2), -1e-4f, 0.14f);
            bool onDoorWall = MathF.Abs(p.Z) >= d / 2 - 1e-4f;
            // For the 4.8 by 4.5 door, a corner on either Z wall less than 2.4 from the middle
            // must sit at 4.5 or higher.
            if (doorW > 0 && onDoorWall) Assert.False(MathF.Abs(p.X) < doorW / 2 && p.Y < doorH, $"{p} is on the door's frame");
        }
    }

    [Fact]
    public void Other_ids_are_no_facade()
    {
        Assert.False(MeshIds.TryFacadeSize(MeshIds.Building, out _, out _));
        Assert.False(MeshIds.TryFacadeSize("facade.1.2.x.0.0", out _, out _));
        Assert.Null(FacadeArt.Build("facade.0.30.30.0.0"));
    }
}
