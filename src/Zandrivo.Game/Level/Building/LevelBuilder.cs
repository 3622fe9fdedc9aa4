using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level.Building;

/// <summary>
/// Builds one level's place from its file under a root object, one feature at a time: every builder in
/// <see cref="Features"/> reads its part of the file and adds its objects under the root. A new feature of the level
/// files is one more builder (a static class with <c>Build(LevelBuildContext)</c> in this folder) and one more line
/// here. The root is built inactive; the controller keeps the chosen level's root and activates it.
/// </summary>
internal static class LevelBuilder
{
    /// <summary>The feature builders, in the order they run (later ones may stand on what earlier ones built).</summary>
    private static readonly Action<LevelBuildContext>[] Features =
    [
        SkyBuilder.Build,
        GroundBuilder.Build,
        BackdropBuilder.Build,
        RoadBuilder.Build,
        BayBuilder.Build,
        HurdleBuilder.Build,
        SceneryBuilder.Build,
        DressingBuilder.Build,
        MarkerBuilder.Build,
        ParkingBuilder.Build,
        CheckpointBuilder.Build,
        FailZoneBuilder.Build,
        ShoreBuilder.Build,
        CliffBuilder.Build,
        RaceBuilder.Build,
        LiftBuilder.Build,
        PassengerStopBuilder.Build,
        ScrollingBuilder.Build,
        CutSceneBuilder.Build,
        WeatherBuilder.Build,
        ShipBuilder.Build,
        TransportBuilder.Build,
        StartBuilder.Build,
    ];

    public static SceneObject Build(Engine engine, LevelFile level)
    {
        var root = engine.Create($"Level {level.number:00} {level.title}");
        root.SetActive(false);
        var context = new LevelBuildContext(engine, level, root, PlaceLook.Of(level.place));
        foreach (var feature in Features) feature(context);
        return root;
    }

    /// <summary>The root of a level that is not being played (its file is not even read): named, inactive and empty.</summary>
    public static SceneObject Placeholder(Engine engine, int number)
    {
        var root = engine.Create($"Level {number:00}");
        root.SetActive(false);
        return root;
    }
}
