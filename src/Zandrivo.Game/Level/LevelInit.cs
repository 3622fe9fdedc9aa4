using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level;

/// <summary>Creates the level's environment from its template when the scene wakes.</summary>
public sealed class LevelInit : Component
{
    /// <summary>The environment's template, placed at its own position and rotation.</summary>
    public SceneObject? EnvN;

    /// <summary>The environment made from the template.</summary>
    public SceneObject? Environment { get; private set; }

    protected override void OnAwake()
    {
        if (EnvN is null) return;
        Environment = Engine.Instantiate(EnvN, position: EnvN.Transform.Position, rotation: EnvN.Transform.Rotation);
    }
}
