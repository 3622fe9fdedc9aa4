using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level;

/// <summary>The parking of the level being played, out of its judged bays.</summary>
public static class LevelParking
{
    /// <summary>
    /// The grade of the bays parked in so far: the worst angle and the worst distance from a bay's middle over them,
    /// the hits the player's car has taken and the time to the last parking; null in a level without a judged bay
    /// (a race, a checkpoint run) or before the first parking.
    /// </summary>
    public static ParkingGrade? Grade(Engine engine)
    {
        float angle = 0, off = 0, seconds = 0;
        bool any = false;
        if (engine.Services.Find<ParkedBays>() is not { } bays) return null;
        foreach (var bay in bays.List)
        {
            if (bay.IsDestroyed || bay.ParkedWith is not { } parked) continue;
            any = true;
            angle = MathF.Max(angle, MathF.Abs(parked.AngleOff));
            off = MathF.Max(off, parked.OffCentre);
            seconds = MathF.Max(seconds, bay.ParkedAfter);
        }
        if (!any) return null;
        var car = engine.Vehicles.ActivePlayerVehicle?.Object ?? engine.FindWithTag(Core.Tags.playerTag);
        int hits = car?.GetComponent<CarManager>()?.collisionsCount ?? 0;
        return ParkingGrade.Of(angle, off, hits, seconds);
    }

    /// <summary>Keeps <paramref name="bay"/> among the bays parked in (a bay says so as it is parked in): the grade is
    /// asked for several times as a level ends, and needs no search through every object of the scene.</summary>
    internal static void NoteParked(ParkingBay bay)
    {
        var list = bay.Engine.Services.GetOrAdd(static () => new ParkedBays()).List;
        list.RemoveAll(static b => b.IsDestroyed);
        if (!list.Contains(bay)) list.Add(bay);
    }

    private sealed class ParkedBays
    {
        public readonly List<ParkingBay> List = [];
    }
}
