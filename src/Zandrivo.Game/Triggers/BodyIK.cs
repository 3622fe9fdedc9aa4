using System.Numerics;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// Poses a seated driver figure every frame: the hands onto the steering wheel, the feet onto the pedals and the
/// spine as its target leans. The figure's limbs are child objects named <see cref="RightArm"/>,
/// <see cref="LeftArm"/>, <see cref="RightLeg"/>, <see cref="LeftLeg"/> and <see cref="Spine"/>, each hanging
/// down (-Y) from its joint.
/// </summary>
public sealed class BodyIK : Component
{
    public Transform? spine;
    public Transform? IK_rightHandTarget;
    public Transform? IK_leftHandTarget;
    public Transform? IK_rightLegTarget;
    public Transform? IK_leftLegTarget;

    /// <summary>The figure's animator, when it has one.</summary>
    public Animator? myAnimator;

    public const string RightArm = "Arm R", LeftArm = "Arm L", RightLeg = "Leg R", LeftLeg = "Leg L", Spine = "Spine";

    private Transform? _rightArm, _leftArm, _rightLeg, _leftLeg, _spine;

    protected override void OnStart()
    {
        myAnimator = Object.GetComponent<Animator>();
        _rightArm = Object.FindDescendant(RightArm)?.Transform;
        _leftArm = Object.FindDescendant(LeftArm)?.Transform;
        _rightLeg = Object.FindDescendant(RightLeg)?.Transform;
        _leftLeg = Object.FindDescendant(LeftLeg)?.Transform;
        _spine = Object.FindDescendant(Spine)?.Transform;
    }

    // the pose pass runs after everything moved this frame, the car included
    protected override void OnLateUpdate()
    {
        // the pose only shows on screen: nothing reads the limbs' turn otherwise
        if (Engine.Unseen) return;
        Reach(_rightArm, IK_rightHandTarget);
        Reach(_leftArm, IK_leftHandTarget);
        Reach(_rightLeg, IK_rightLegTarget);
        Reach(_leftLeg, IK_leftLegTarget);
        if (spine is not null && _spine is not null) _spine.LocalRotation = spine.LocalRotation;
    }

    /// <summary>Turns a limb about its joint so it points at the goal, twisted as the goal is turned.</summary>
    public static void Reach(Transform? limb, Transform? goal)
    {
        if (limb is null || goal is null) return;
        var toGoal = goal.Position - limb.Position;
        if (toGoal.LengthSquared() < 1e-8f) return;
        var up = -Vector3.Normalize(toGoal);
        var forward = goal.Forward - Vector3.Dot(goal.Forward, up) * up;
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.Cross(up, Vector3.UnitX);
        limb.Rotation = Transform.LookRotation(Vector3.Normalize(forward), up);
    }
}
