using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Core;

/// <summary>The game's scenes; a scene is loaded by the text of its value's name.</summary>
public enum Scenes
{
    SplashScreen = 0,
    MainMenu = 1,
    LevelSelection = 2,
    PlayerSelection = 3,
    GamePlay = 4,
    TransportGamePlay = 5,
}

/// <summary>The vehicle modes of the main menu's mode cards.</summary>
public enum Modes
{
    Car = 0,
    Bus = 1,
    Truck = 2,
}

public static class SceneLoading
{
    extension(SceneLoader loader)
    {
        /// <summary>Loads the scene named after <paramref name="scene"/> at the end of this frame.</summary>
        public SceneLoadOperation? Load(Scenes scene) => loader.Load(scene.ToString());

        /// <summary>Loads the scene named after <paramref name="scene"/> over several frames, for a loading bar.</summary>
        public SceneLoadOperation? LoadInBackground(Scenes scene) => loader.LoadInBackground(scene.ToString());
    }
}
