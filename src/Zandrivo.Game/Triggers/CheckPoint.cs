using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Triggers;

/// <summary>A respawn checkpoint: the reset button brings the vehicle back to its first child once it has been driven through.</summary>
public sealed class CheckPoint : Component
{
    public Transform? restPosition;

    protected override void OnStart()
    {
        if (Object.Children.Count > 0) restPosition = Object.Children[0].Transform;
    }

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (!contact.Other.CompareTag(Tags.playerTag)) return;
        if (TVL_GameController.Live is { } gc && restPosition is not null) gc.reset = restPosition;
        var vehicle = VehicleLookup.VehicleOf(contact.Other);
        if (vehicle is null || vehicle.IsDestroyed) vehicle = VehicleLookup.ActivePlayer(Engine);
        vehicle?.GetComponent<ParticleHolder>()?.PlayParticle();
        Object.SetActive(false);
    }
}
