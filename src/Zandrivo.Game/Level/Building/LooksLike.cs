using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level.Building;

/// <summary>On a standing vehicle model: each time it is shown it takes the body, paint and wheels of <see cref="Vehicle"/>.</summary>
public sealed class LooksLike : Component
{
    public SceneObject? Vehicle;

    protected override void OnEnable()
    {
        if (Vehicle is { IsDestroyed: false } v) TransportPieces.LookLike(Object, v);
    }
}
