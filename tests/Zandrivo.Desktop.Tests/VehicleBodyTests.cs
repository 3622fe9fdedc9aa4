using System.Numerics;
using Zandrivo.Desktop.Art;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Cameras;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Desktop.Tests;

public class VehicleBodyTests
{
    public static TheoryData<string> Cars() =>
        new(MeshIds.Vehicles.Keys.Where(id => id is not (MeshIds.Truck or MeshIds.Carrier)));

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_rear_bumper_shows_along_the_bottom_of_the_reversing_view_in_both_near_forms(string id)
    {
        var shape = MeshIds.Vehicles[id];
        var camera = new RearViewCamera();
        // where the camera rides: over the bottom of the body box, just behind the tail
        float camY = VehicleFactory.BodyBoxBottom(shape) + RearViewCamera.AboveBodyBottom;
        float camZ = -shape.Length / 2 - RearViewCamera.BehindTail;
        foreach (var body in new[] { VehicleArt.Build(id), VehicleArt.BuildLowDetail(id) })
        {
            // the bumper: paint or trim standing out behind the tail, below the camera (the lamps stand out too)
            var behind = Enumerable.Range(0, body.VertexCount)
                .Where(i => body.SurfaceAt(i) is Surface.Paint or Surface.Fixed)
                .Select(i => body.Positions[i]).Where(p => p.Z < camZ - 0.02f && p.Y < camY).ToList();
            Assert.NotEmpty(behind);
            float top = behind.Max(p => p.Y), back = behind.Min(p => p.Z);
            // its rear top edge, seen from the camera: below the middle of the picture and above its bottom edge,
            // a band of the picture's lower part rather than a sliver or half of it, and past the near plane
            float below = MathF.Atan2(camY - top, camZ - back) * 180f / MathF.PI;
            float bottomEdge = camera.PitchDownDegrees + camera.FieldOfView / 2;
            float share = (1 - MathF.Tan((below - camera.PitchDownDegrees) * MathF.PI / 180f) / MathF.Tan(camera.FieldOfView / 2 * MathF.PI / 180f)) / 2;
            Assert.True(below < bottomEdge - 4 && share is > 0.08f and < 0.3f, $"{id}: the bumper's edge is {below:0} degrees down (the view reaches {bottomEdge:0}): {share:P0} of the picture");
            float distance = Vector2.Distance(new Vector2(camY, camZ), new Vector2(top, back));
            Assert.True(distance > 0.07f, $"{id}: the bumper's edge is {distance:0.00} m from the camera, inside its near plane");
        }
    }
}
