using System.Collections;
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Triggers;

/// <summary>The finish line of a race against the computer: the first to cross decides the level.</summary>
public sealed class FinishPoint : Component
{
    /// <summary>Where the player's vehicle is put when it crosses first.</summary>
    public Transform? FinishCarPosition;

    /// <summary>A celebration shown when the player wins; may be empty.</summary>
    public SceneObject? particles;

    /// <summary>The tag of the computer opponent's vehicle.</summary>
    public const string OpponentTag = "AIPlayer";

    private bool _decided;

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        // two arrivals in the same physics step: the first reported decides
        if (_decided) return;
        if (contact.Other.CompareTag(Tags.playerTag))
        {
            _decided = true;
            DisableOwnCollider();
            var vehicle = VehicleLookup.VehicleOf(contact.Other) ?? contact.Other;
            if (FinishCarPosition is not null) vehicle.Transform.Position = FinishCarPosition.Position;
            if (vehicle.GetComponent<RigidBody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            VehicleLookup.SetCanControl(vehicle, false);
            particles?.SetActive(true);
            StartRoutine(CompleteLater());
        }
        if (contact.Other.CompareTag(OpponentTag))
        {
            _decided = true;
            DisableOwnCollider();
            Log.Debug("You Loose!!!!");
            TVL_GameController.Live?.LevelFailed(FailReasons.RivalFirst);
            Clock.TimeScale = 0f;
        }
    }

    private void DisableOwnCollider()
    {
        if (Object.GetComponent<Collider>() is { } own) own.Enabled = false;
    }

    private IEnumerator CompleteLater()
    {
        yield return Wait.Seconds(2f);
        TVL_GameController.Live?.LevelComplete();
    }
}
