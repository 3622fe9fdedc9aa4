using System.Reflection;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Game.Core;

/// <summary>Choices the executable (or a test) makes before the game starts.</summary>
public sealed class GameBootOptions
{
}

/// <summary>
/// Sets the game up on an engine, once per engine: every scene of this assembly is registered, the save file's
/// folder is fixed, and the process-wide services are put in place. The host then loads <see cref="FirstScene"/>.
/// </summary>
public static class GameBoot
{
    /// <summary>The scene the game opens with.</summary>
    public static string FirstScene => Scenes.MainMenu.ToString();

    public static void Configure(Engine engine, GameBootOptions? options = null)
    {
        options ??= new GameBootOptions();
        TVL_SaveLoad.UseFolder(engine.Services.Find<DataFolder>()?.Root ?? DataFolder.DefaultRoot());
        foreach (var scene in FindScenes()) engine.Scenes.Register(scene);
        Log.Debug($"game set up: data in {TVL_SaveLoad.DataFolder}, scenes: {string.Join(", ", engine.Scenes.Names)}");
    }

    /// <summary>Every concrete <see cref="SceneDefinition"/> of the game with a parameterless constructor, so a new scene needs no list to edit.</summary>
    internal static IEnumerable<SceneDefinition> FindScenes()
    {
        foreach (var type in typeof(GameBoot).Assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (type.IsAbstract || !typeof(SceneDefinition).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) is not { } ctor) continue;
            yield return (SceneDefinition)ctor.Invoke(null);
        }
    }
}
