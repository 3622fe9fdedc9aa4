using System.Numerics;
using Zandrivo.Platform.Physics;

namespace Zandrivo.Platform.Cameras;

/// <summary>
/// A camera fixed to the vehicle, looking ahead over the bonnet from just above the windscreen's foot: the driver's
/// view. By default it sits on the centre line near the body's top, ahead of the windscreen, tipped down so the
/// bonnet's edge shows at the bottom.
/// </summary>
public sealed class MountedCamera : VehicleMountedCamera
{
    public MountedCamera()
    {
        PitchDownDegrees = 6f;
        FieldOfView = 68f;
    }

    protected override Vector3 PlaceOnBody(BoxCollider body) =>
        new(0, body.Center.Y + body.Size.Y * 0.42f, body.Center.Z + body.Size.Z * 0.26f);

    protected override Vector3 PlaceWithoutBody => new(0, 1.35f, 0.4f);

    protected override bool LooksBack => false;
}
