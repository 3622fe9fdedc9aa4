using System.Numerics;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Vehicles;

/// <summary>
/// One wheel of a vehicle: a direct child of the object with the <see cref="VehicleController"/>, placed where the
/// wheel's centre sits when the vehicle stands at rest. The controller casts a ray down from above that point each
/// physics step and moves this object up and down with the suspension, turns it with the steering and spins it.
/// Wheel models (meshes, the garage's wheel choices) hang on this object.
/// </summary>
public sealed class VehicleWheel : Component
{
    public float Radius = 0.32f;

    /// <summary>Full travel of the suspension in metres; at rest the wheel sits in the middle of it.</summary>
    public float SuspensionTravel = 0.2f;

    /// <summary>Turned by the steering.</summary>
    public bool Steers;

    /// <summary>Driven by the engine.</summary>
    public bool Powered;

    /// <summary>Locked by the handbrake.</summary>
    public bool Handbrake;

    /// <summary>Multiplies the vehicle's grip for this wheel.</summary>
    public float GripFactor = 1f;

    // where the wheel sits at rest, in the vehicle's space (taken from the transform when the wheel wakes)
    private Vector3 _rest;
    private bool _hasRest;

    /// <summary>Touching the ground in the last physics step.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>How far the suspension is pushed in, 0 (hanging) to 1 (bump stop).</summary>
    public float Compression { get; internal set; }

    /// <summary>Spring and damper force in newtons in the last step.</summary>
    public float Load { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; } = Vector3.UnitY;

    /// <summary>What the wheel stands on.</summary>
    public Collider? GroundCollider { get; internal set; }

    /// <summary>Index into the ground materials of the surface under the wheel.</summary>
    public int GroundMaterialIndex { get; internal set; }

    /// <summary>0 (rolling cleanly) to 1 (sliding or spinning hard): drives skid marks, smoke and the skid sound.</summary>
    public float SkidAmount { get; internal set; }

    /// <summary>Sideways and lengthways slip speed at the contact, m/s.</summary>
    public float SidewaysSlip { get; internal set; }
    public float ForwardSlip { get; internal set; }

    /// <summary>Steering angle in degrees, positive to the right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Spin angle in radians (about the axle) and spin speed in revolutions per minute.</summary>
    public float SpinAngle { get; internal set; }
    public float Rpm { get; internal set; }

    /// <summary>The wheel smoke made from the ground material's template, if any.</summary>
    public SceneObject? Smoke { get; internal set; }

    internal List<ParticleEmitter> SmokeEmitters = new(1);

    /// <summary>Starts or stops the smoke (stopping lets the puffs already out fade away).</summary>
    internal void ShowSmoke(bool on)
    {
        for (int i = 0; i < SmokeEmitters.Count; i++)
        {
            var e = SmokeEmitters[i];
            if (e.IsDestroyed) continue;
            if (on && !e.IsPlaying) e.Play();
            else if (!on && e.IsPlaying) e.Stop();
        }
    }

    /// <summary>Where the wheel's centre sits at rest, in the vehicle's space.</summary>
    public Vector3 RestPosition
    {
        get
        {
            if (!_hasRest) CaptureRest();
            return _rest;
        }
        set
        {
            _rest = value;
            _hasRest = true;
        }
    }

    /// <summary>Left-hand wheels sit on +X (the right-hand side is -X).</summary>
    public bool IsLeft => RestPosition.X > 0;

    protected internal override void OnAwake()
    {
        if (!_hasRest) CaptureRest();
    }

    private void CaptureRest()
    {
        _rest = Transform.LocalPosition;
        _hasRest = true;
    }

    protected internal override void OnCopied(Component original)
    {
        Smoke = null;
        SmokeEmitters = new List<ParticleEmitter>(1);
    }

    /// <summary>Moves the wheel object to its suspension, steering and spin.</summary>
    internal void Pose(float offsetAlongUp)
    {
        Transform.LocalPosition = RestPosition + new Vector3(0, offsetAlongUp, 0);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathF.PI / 180f);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        Transform.LocalRotation = steer * spin;
    }
}
