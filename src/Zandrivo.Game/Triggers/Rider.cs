using System.Numerics;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// On a passenger figure: once it has climbed out of the car (its animator's alighting state has played), it stays
/// where it stepped off instead of riding on with the car, and waves the car goodbye.
/// </summary>
public sealed class Rider : Component
{
    public const string AlightState = "Alight";
    public const string GoodbyeState = "Goodbye";

    /// <summary>Height of a standing figure's hips, where its origin is.</summary>
    public float HipHeight = 0.9f;

    private Animator? _animator;

    protected override void OnStart() => _animator = Object.GetComponent<Animator>();

    protected override void OnUpdate()
    {
        // seated, the figure takes the seat's size (seats are sized to the car's cabin)
        if (Object.Parent is { } seat && seat.Name.StartsWith(PickDropPassenger.SeatPrefix, StringComparison.Ordinal) && Transform.LocalScale != Vector3.One)
            Transform.LocalScale = Vector3.One;
        if (_animator is not { CurrentState: AlightState, IsStateFinished: true }) return;
        var car = Object.Root;
        Object.SetParent(null, keepWorldPose: true);
        // full size again, standing on the ground the car stands on
        Transform.LocalScale = Vector3.One;
        var at = Transform.Position;
        Transform.Position = new Vector3(at.X, car.Transform.Position.Y + HipHeight, at.Z);
        // upright, facing the car it came out of
        var to = car.Transform.Position - Transform.Position;
        float yaw = MathF.Atan2(to.X, to.Z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        _animator.SetBool(PickDropPassenger.DropParameter, false);
        _animator.Play(GoodbyeState);
    }
}
