using System.Collections;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// The script and trigger of a truck-parking level: the truck that reaches the marked place is set exactly on it,
/// held there, and the level is completed.
/// </summary>
public sealed class Level13 : Component
{
    /// <summary>The level's surroundings, copied into the scene when the level wakes.</summary>
    public SceneObject? Env;

    /// <summary>The exact place the truck ends on.</summary>
    public SceneObject? truckParkedPOS;

    /// <summary>The animated marker over the place; may be left empty.</summary>
    public SceneObject? parkingAnimObj;

    /// <summary>The truck the player drives.</summary>
    public SceneObject? player;

    protected override void OnAwake() => TransportEnv.Place(Engine, Env);

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (!contact.Other.CompareTag(Tags.playerTag)) return;
        if (Object.GetComponent<Collider>() is { } own) own.Enabled = false;
        parkingAnimObj?.SetActive(false);
        StartRoutine(ParkingMethod());
    }

    public IEnumerator ParkingMethod()
    {
        yield return Wait.Seconds(0.5f);
        var body = player?.GetComponent<RigidBody>();
        if (player is not null && truckParkedPOS is not null)
            player.Transform.SetPose(truckParkedPOS.Transform.Position, truckParkedPOS.Transform.Rotation);
        if (body is not null) body.Drag = 5f;
        yield return Wait.Seconds(0.25f);
        if (body is not null) body.IsKinematic = true;
        Log.Debug("LEVEL COMPLETED");
        StartRoutine(CompletePanel());
    }

    /// <summary>Two seconds later the level is completed.</summary>
    public IEnumerator CompletePanel()
    {
        yield return Wait.Seconds(2f);
        TVL_GameController.Live?.LevelComplete();
    }
}
