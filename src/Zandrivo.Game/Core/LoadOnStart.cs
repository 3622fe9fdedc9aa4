using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Core;

/// <summary>Starts loading another scene (in the background) as soon as its scene has started.</summary>
public sealed class LoadOnStart : Component
{
    public Scenes Scene;

    protected override void OnStart() => Engine.Scenes.LoadInBackground(Scene);
}
