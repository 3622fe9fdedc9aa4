using System.Numerics;
using Zandrivo.Platform.Physics;

namespace Zandrivo.Platform.Cameras;

/// <summary>
/// The reversing view: looks backwards and well down from low on the tail, at the height of the number plate, as a
/// reversing camera does, with a wide view: backing up to a wall or into a bay, the ground from a few tens of
/// centimetres behind the bumper out to the far end of the bay fills the picture instead of sinking below it.
/// Give its object a camera that draws into a texture for the mirror image.
/// </summary>
public sealed class RearViewCamera : VehicleMountedCamera
{
    public RearViewCamera()
    {
        PitchDownDegrees = 40f;
        FieldOfView = 80f;
    }

    protected override Vector3 PlaceOnBody(BoxCollider body) =>
        new(0, body.Center.Y - body.Size.Y * 0.25f, body.Center.Z - body.Size.Z * 0.5f - 0.05f);

    protected override Vector3 PlaceWithoutBody => new(0, 0.6f, -2.3f);

    protected override bool LooksBack => true;
}
