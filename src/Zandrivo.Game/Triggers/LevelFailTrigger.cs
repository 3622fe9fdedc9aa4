using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Triggers;

/// <summary>A zone (water, a drop) that fails the level as soon as the player's vehicle enters it.</summary>
public sealed class LevelFailTrigger : Component
{
    /// <summary>What the failure panel says about this zone.</summary>
    public string Reason = FailReasons.Other;

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        Log.Debug(contact.Other.Tag);
        if (contact.Other.CompareTag(Tags.playerTag)) TVL_GameController.Live?.LevelFailed(Reason);
    }
}
