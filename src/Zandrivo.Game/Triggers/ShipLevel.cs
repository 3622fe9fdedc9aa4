using System.Collections;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// A level whose route is a chain of checkpoints (<see cref="CheckPoint1"/>), shown one at a time; taking the last
/// one brakes and holds the vehicle and completes the level.
/// </summary>
public sealed class ShipLevel : Component
{
    public static ShipLevel? instance;

    /// <summary>The running chain level, or null when there is none or its object was destroyed.</summary>
    public static ShipLevel? Live =>
        instance is { IsDestroyed: false } s && !s.Object.IsDestroyed && Core.GameBoot.IsRunning(s.Object.Engine) ? s : null;

    /// <summary>The player's vehicle; the active player vehicle when left empty.</summary>
    public SceneObject? player;

    public SceneObject?[] cpArr = [];
    public int totalCP;
    public int checkpointsCollected;

    protected override void OnAwake()
    {
        totalCP = cpArr.Length;
        if (Engine.FindComponent<Platform.Rendering.Camera>() is { } cam) cam.Far = MathF.Max(cam.Far, 2000f);
    }

    protected override void OnStart()
    {
        if (Live is null) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void StartLevelCompleted() => StartRoutine(LevelCompleted());

    public IEnumerator LevelCompleted()
    {
        var body = (player ?? VehicleLookup.ActivePlayer(Engine))?.GetComponent<RigidBody>();
        if (body is not null) body.Drag = 5f;
        yield return Wait.Seconds(0.25f);
        if (body is not null) body.IsKinematic = true;
        yield return Wait.Seconds(1.5f);
        Log.Debug("LEVEL COMPLETED");
        StartRoutine(CompletePanel());
    }

    public IEnumerator CompletePanel()
    {
        yield return Wait.Seconds(2f);
        TVL_GameController.Live?.LevelComplete();
    }
}
