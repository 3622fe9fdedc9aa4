using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Physics;

namespace Zandrivo.Game.Level.Building;

/// <summary>
/// Hands each target bay the "Finish" zone that lies in it: the zone is made to cover the bay's painted area and stays
/// off until the bay's judge finds the car parked. Runs after the bays and the marker volumes are built.
/// </summary>
internal static class ParkingBuilder
{
    public static void Build(LevelBuildContext c)
    {
        var bays = c.Root.GetComponentsInChildren<ParkingBay>(includeInactive: true);
        if (bays.Count == 0) return;
        var finishes = c.Root.Children.Where(o => o.CompareTag(Tags.finishTag)).ToList();
        foreach (var bay in bays)
        {
            var spot = bay.Spot;
            var finish = finishes.FirstOrDefault(f => Contains(spot, f.Transform.Position));
            if (finish is null) continue;
            finishes.Remove(finish);
            bay.Finish = finish;
            finish.Transform.SetPose(bay.Transform.Position, bay.Transform.Rotation);
            if (finish.GetComponent<BoxCollider>() is { } box)
            {
                box.Size = new Vector3(bay.Width, 2f, bay.Length);
                box.Center = new Vector3(0, 1f, 0);
                box.Enabled = false;
            }
        }
    }

    private static bool Contains(BaySpot bay, Vector3 point)
    {
        var m = ParkingJudge.Measure(bay, new CarFootprint(new Vector2(point.X, point.Z), bay.YawDegrees, 0, 0, 0, bay.Reverse));
        return MathF.Abs(m.SideOffset) <= bay.Width / 2 && MathF.Abs(m.DepthOffset) <= bay.Length / 2;
    }
}
