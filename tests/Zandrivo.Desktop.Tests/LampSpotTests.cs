/*
 * Checks the lamp spots that are found in the built meshes of vehicles and props. Vehicles must
 * have head and tail lamps near their ends on both sides, a street lamp exactly one glowing spot,
 * and a cube none. The front of a vehicle is towards +Z.
 */
using Zandrivo.Desktop.Art;
using Zandrivo.Desktop.Rendering;
using Zandrivo.Game.Content;

namespace Zandrivo.Desktop.Tests;

public class LampSpotTests
{
    /// <summary>
    /// Takes its rows from the vehicle table, so a vehicle added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> VehicleLooks() => new(MeshIds.Vehicles.Keys);

    [Theory]
    [MemberData(nameof(VehicleLooks))]
    public void Every_vehicle_has_head_lamps_at_the_front_and_tail_lamps_at_the_back_on_each_side(string look)
    {
        var lamps = MeshLibrary.FindLamps(VehicleArt.Build(look)!);
        var shape = MeshIds.Vehicles[look];
        // Minus one and one are the signs of X, so a lamp exactly on the centre line belongs to
        // neither side.
        foreach (int side in (int[])[-1, 1])
        {
            // the frontmost head lamp and the rearmost tail lamp (a truck's cab has tail lamps of its own)
            var head = lamps.Where(l => l.Role == Surface.HeadLamp && Math.Sign(l.Centre.X) == side).MaxBy(l => l.Centre.Z);
            var tail = lamps.Where(l => l.Role == Surface.TailLamp && Math.Sign(l.Centre.X) == side).MinBy(l => l.Centre.Z);
            // With a length of 5 the head lamp must lie beyond z 1.5, and the tail lamp below
            // -1.5.
            Assert.True(head.Centre.Z > shape.Length * 0.3f, $"{look}: head lamp at z {head.Centre.Z}");
            Assert.True(tail.Centre.Z < -shape.Length * 0.3f, $"{look}: tail lamp at z {tail.Centre.Z}");
            Assert.InRange(head.Size, 0.05f, shape.Width * 0.6f);
            Assert.InRange(tail.Size, 0.05f, shape.Width * 0.6f);
        }
    }

    [Fact]
    public void A_street_lamp_glows_once_at_its_head_and_a_plain_box_has_no_lamps()
    {
        var head = Assert.Single(MeshLibrary.FindLamps(PropArt.Build(MeshIds.LampPost)!));
        Assert.Equal(Surface.Glow, head.Role);
        Assert.True(head.Centre.Y > 0.9f && head.Centre.Z > 0.2f, $"lamp head at {head.Centre}");
        Assert.Empty(MeshLibrary.FindLamps(PropArt.Build(MeshIds.Cube)!));
    }
}
