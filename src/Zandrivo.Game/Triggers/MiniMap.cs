using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// Keeps the mini-map camera above the player's vehicle: each frame it moves by as much as the vehicle moved
/// across the ground, keeping its own height.
/// </summary>
public sealed class MiniMap : Component
{
    public Transform? player;
    public Vector3 lastPosition;

    protected override void OnStart()
    {
        player = Engine.FindWithTag(Tags.playerTag)?.Transform;
        if (player is not null) lastPosition = player.Position;
    }

    protected override void OnUpdate()
    {
        if (player is { Object.IsDestroyed: false }) return;
        player = Engine.FindWithTag(Tags.playerTag)?.Transform;
        if (player is null) return;
        var p = player.Position;
        Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
        lastPosition = p;
    }

    protected override void OnLateUpdate()
    {
        if (player is not { Object.IsDestroyed: false }) return;
        var p = player.Position;
        if (p == lastPosition) return;
        var offset = p - lastPosition;
        Transform.Position += new Vector3(offset.X, 0, offset.Z);
        lastPosition = p;
    }
}
