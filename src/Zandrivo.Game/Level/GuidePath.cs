using System.Numerics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level;

/// <summary>One point of a level's guide line.</summary>
public readonly record struct GuidePoint(Vector3 Position, float Speed, bool Reverse, float Wait);

/// <summary>The line the autopilot drives through a level, from the start to the finish, on the level's root.</summary>
public sealed class GuidePath : Component
{
    public GuidePoint[] Points = [];

    public void SetPoints(IReadOnlyList<GuidePointData> data)
    {
        Points = new GuidePoint[data.Count];
        for (int i = 0; i < data.Count; i++)
            Points[i] = new GuidePoint(LevelMath.Ground(data[i].at), data[i].speed, data[i].reverse, data[i].wait);
    }
}
