using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Garage;

/// <summary>
/// A vehicle model on the garage's display: shows and colours its burn-out smoke for the engine preview, and holds
/// it still, with its paint shell switched on, while the player paints it.
/// </summary>
public sealed class GarageVehicle : Component
{
    public RigidBody? rigidbody;
    public Collider? vehicleCollider;

    /// <summary>The paint shell, hit by the painter's pointer while painting.</summary>
    public MeshCollider? bodyCollider;
    public ParticleEmitter[] skidExhaust = [];
    public VehicleCustomizer? vehicleCustomizer;

    /// <summary>The turning display the model stands on; held still while painting.</summary>
    public Spinner? turntable;

    protected override void OnStart()
    {
        rigidbody ??= Object.GetComponent<RigidBody>();
        vehicleCustomizer = Object.GetComponent<VehicleCustomizer>();
        ShowSkidExhaust(false);
    }

    public void ShowSkidExhaust(bool check)
    {
        foreach (var smoke in skidExhaust)
        {
            if (smoke is not { IsDestroyed: false }) continue;
            smoke.Object.SetActive(check);
            if (check) smoke.Play();
            if (smoke.Object.Parent is { } parent && parent.GetComponentsInChildren<ObjectRotator>(includeInactive: true).FirstOrDefault() is { } spinner)
                spinner.Enabled = check;
        }
    }

    public void ChangeSkidExhaustGasColor(Rgba clr)
    {
        foreach (var smoke in skidExhaust)
        {
            if (smoke is not { IsDestroyed: false }) continue;
            foreach (var e in smoke.Object.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
                e.Settings.StartColor = clr;
        }
    }

    public void MakeRigidBodyKinematic()
    {
        if (rigidbody is not null) rigidbody.IsKinematic = true;
        if (bodyCollider is not null) bodyCollider.Enabled = true;
        if (vehicleCollider is not null) vehicleCollider.Enabled = false;
        if (turntable is not null) turntable.Enabled = false;
    }

    public void ResetRegidBody()
    {
        if (rigidbody is not null) rigidbody.IsKinematic = false;
        if (bodyCollider is not null) bodyCollider.Enabled = false;
        if (vehicleCollider is not null) vehicleCollider.Enabled = true;
        if (turntable is not null) turntable.Enabled = true;
    }
}
