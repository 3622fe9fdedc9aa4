using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level.Building;

/// <summary>The level's start point (named "Start", where the car is put) and the autopilot's guide line.</summary>
internal static class StartBuilder
{
    public static void Build(LevelBuildContext c)
    {
        StartPoint(c.Engine, c.Root, c.Level);
        var guide = c.Root.AddComponent<GuidePath>();
        guide.SetPoints(c.Level.guide);
    }

    public static void StartPoint(Engine engine, SceneObject root, LevelFile level)
    {
        var start = engine.Create("Start", root);
        start.Transform.SetPose(level.start.Position, level.start.Rotation);
    }
}
