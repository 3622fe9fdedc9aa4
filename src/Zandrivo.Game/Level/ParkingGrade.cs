namespace Zandrivo.Game.Level;

public enum ParkingMedal
{
    None,
    Bronze,
    Silver,
    Gold,
}

/// <summary>
/// How well a level's parking went: an accuracy out of 100 from the angle, the distance from the bay's middle and the
/// hits taken, a medal, what stood between the player and the next medal up ("2° off", "0.4 m from centre", "1 hit"),
/// and the time the level took.
/// </summary>
public sealed record ParkingGrade(int Accuracy, ParkingMedal Medal, string Missed, float Seconds, float AngleOff, float OffCentre, int Hits)
{
    /// <summary>What a medal asks for at most: degrees off the line, metres off the middle, hits.</summary>
    public readonly record struct Limits(float Angle, float OffCentre, int Hits);

    public static readonly Limits GoldLimits = new(2f, 0.2f, 0);
    public static readonly Limits SilverLimits = new(5f, 0.5f, 1);

    /// <summary>Grades a parking <paramref name="angleOff"/> degrees off the line and <paramref name="offCentre"/> metres
    /// from the middle, after <paramref name="hits"/> hits and <paramref name="seconds"/> of play.</summary>
    public static ParkingGrade Of(float angleOff, float offCentre, int hits, float seconds)
    {
        float angle = MathF.Abs(angleOff);
        float off = MathF.Abs(offCentre);
        hits = Math.Max(0, hits);
        int accuracy = (int)MathF.Round(Math.Clamp(100f - 3f * angle - 40f * off - 12f * hits, 0f, 100f));
        ParkingMedal medal;
        string missed;
        if (Meets(GoldLimits, angle, off, hits))
        {
            medal = ParkingMedal.Gold;
            missed = "";
        }
        else if (Meets(SilverLimits, angle, off, hits))
        {
            medal = ParkingMedal.Silver;
            missed = Shortfall(GoldLimits, angle, off, hits);
        }
        else
        {
            medal = ParkingMedal.Bronze;
            missed = Shortfall(SilverLimits, angle, off, hits);
        }
        return new ParkingGrade(accuracy, medal, missed, MathF.Max(0, seconds), angle, off, hits);
    }

    private static bool Meets(Limits l, float angle, float off, int hits) =>
        RoundedAngle(angle) <= l.Angle && RoundedMetres(off) <= l.OffCentre && hits <= l.Hits;

    /// <summary>Each thing that fell short of <paramref name="l"/>, as the player reads it.</summary>
    private static string Shortfall(Limits l, float angle, float off, int hits)
    {
        var parts = new List<string>(3);
        if (RoundedAngle(angle) > l.Angle) parts.Add($"{RoundedAngle(angle):0}° off");
        if (RoundedMetres(off) > l.OffCentre) parts.Add($"{RoundedMetres(off):0.0} m from centre");
        if (hits > l.Hits) parts.Add(hits == 1 ? "1 hit" : $"{hits} hits");
        return string.Join(", ", parts);
    }

    // judged on the figures the player is shown, so what the panel says always matches the medal
    private static float RoundedAngle(float a) => MathF.Round(a);

    private static float RoundedMetres(float m) => MathF.Round(m * 10f) / 10f;

    /// <summary>The medal's name as shown: "GOLD", "SILVER", "BRONZE", or "" for none.</summary>
    public static string Name(ParkingMedal medal) => medal switch
    {
        ParkingMedal.Gold => "GOLD",
        ParkingMedal.Silver => "SILVER",
        ParkingMedal.Bronze => "BRONZE",
        _ => "",
    };

    /// <summary>A time as "m:ss.t".</summary>
    public static string Clock(float seconds)
    {
        seconds = MathF.Max(0, seconds);
        int tenths = (int)MathF.Floor(seconds * 10f);
        return $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}";
    }
}
