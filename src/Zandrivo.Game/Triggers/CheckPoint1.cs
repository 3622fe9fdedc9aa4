using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Triggers;

/// <summary>A checkpoint of a chain: it moves the reset point, shows the next checkpoint, and the last one completes the level.</summary>
public sealed class CheckPoint1 : Component
{
    public Transform? restPosition;

    /// <summary>Played where the checkpoint stood when it is taken.</summary>
    public string clip = ClipIds.Coin;

    protected override void OnStart()
    {
        if (Object.Children.Count > 0) restPosition = Object.Children[0].Transform;
    }

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (!contact.Other.CompareTag(Tags.playerTag)) return;
        if (Object.GetComponent<Collider>() is { } own) own.Enabled = false;
        if (TVL_GameController.Live is { } gc && restPosition is not null) gc.reset = restPosition;
        contact.Other.GetComponent<ParticleHolder>()?.PlayParticle();
        contact.Other.GetComponentInParent<ParticleHolder>()?.PlayParticle();

        if (ShipLevel.Live is { } ship)
        {
            // a checkpoint past the end of the chain has nothing left to hide
            if ((uint)ship.checkpointsCollected < (uint)ship.cpArr.Length) ship.cpArr[ship.checkpointsCollected]?.SetActive(false);
            ship.checkpointsCollected += 1;
            if (ship.checkpointsCollected < ship.cpArr.Length) ship.cpArr[ship.checkpointsCollected]?.SetActive(true);
            if (ship.checkpointsCollected >= ship.totalCP) ship.StartLevelCompleted();
        }

        if (Engine.Services.Find<AudioSystem>() is { } audio && !string.IsNullOrEmpty(clip)) audio.PlayOneShot(clip);
        Object.SetActive(false);
    }
}
