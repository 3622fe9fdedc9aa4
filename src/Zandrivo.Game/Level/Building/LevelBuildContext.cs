using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level.Building;

/// <summary>What every feature builder works from: the engine, the level's file, the level's root and the look of its place.</summary>
internal sealed record LevelBuildContext(Engine Engine, LevelFile Level, SceneObject Root, PlaceLook Look);
