using System.Numerics;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Platform.Cameras;

/// <summary>
/// The reversing view: looks backwards and well down from low on the tail, just over the rear bumper, as a
/// reversing camera does, with a wide view: the top of the car's own bumper runs along the bottom of the picture,
/// so a player backing up to a wall or into a bay judges the gap between it and what is behind, and the ground from
/// a few centimetres behind the bumper out to the far end of the bay fills the rest instead of sinking below it.
/// Give its object a camera that draws into a texture for the mirror image.
/// </summary>
public sealed class RearViewCamera : VehicleMountedCamera
{
    public RearViewCamera()
    {
        PitchDownDegrees = 40f;
        FieldOfView = 80f;
    }

    /// <summary>How far above the bottom of the body box the camera sits, in metres: a hand's width over the bumper.</summary>
    public const float AboveBodyBottom = 0.15f;

    /// <summary>How far behind the tail (the body box is a little shorter than the body) the camera sits, in metres.</summary>
    public const float BehindTail = 0.01f;

    protected override Vector3 PlaceOnBody(BoxCollider body) =>
        new(0, body.Center.Y - body.Size.Y * 0.5f + AboveBodyBottom,
            body.Center.Z - body.Size.Z * 0.5f / VehicleFactory.BodyBoxShare - BehindTail);

    protected override Vector3 PlaceWithoutBody => new(0, 0.6f, -2.3f);

    protected override bool LooksBack => true;
}
