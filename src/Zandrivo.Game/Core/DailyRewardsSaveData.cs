using System.Globalization;
using System.Text.Json.Serialization;
using Zandrivo.Platform.Diagnostics;

namespace Zandrivo.Game.Core;

/// <summary>The daily-reward part of the save record: the card states and the last claim time.</summary>
public sealed class TVL_DailyRewardsSaveableData
{
    [JsonPropertyName("rewards"), JsonPropertyOrder(0)]
    public TVL_DailyRewardSaveableAttributes[] rewards = [];

    /// <summary>The last claim as ISO 8601 text with its offset from UTC; see <see cref="FormatClaimTime(DateTimeOffset)"/>.</summary>
    [JsonPropertyName("lastRewardClaimTime"), JsonPropertyOrder(1)]
    public string lastRewardClaimTime = NeverClaimedText;

    /// <summary>The claim time of a record that has never claimed: the earliest instant, so the first reward is due at once.</summary>
    public static readonly string NeverClaimedText = FormatClaimTime(DateTimeOffset.MinValue);

    /// <summary>Writes a claim time the same way whatever the player's language, region or calendar: "2026-12-23T06:18:05.0000000+01:00".</summary>
    public static string FormatClaimTime(DateTimeOffset time) => time.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Writes a local (or UTC) clock reading; <see cref="DateTime.MinValue"/> is the never-claimed value.</summary>
    public static string FormatClaimTime(DateTime time) =>
        time == DateTime.MinValue ? NeverClaimedText : FormatClaimTime(new DateTimeOffset(time));

    /// <summary>
    /// Reads a claim time: the round-trip form first, then the text earlier versions wrote (the player's culture's
    /// default date and time, which counts only when that culture writes the date back the same way, so the invariant
    /// text of year 1 is not read as year 1 of another calendar), then the invariant culture's form. Text that reads
    /// in none of them means never claimed, so a reward is due; that is logged.
    /// </summary>
    public static DateTimeOffset ReadClaimTime(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return DateTimeOffset.MinValue;
        if (DateTimeOffset.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact)) return exact;
        if (TryReadLocal(text, CultureInfo.CurrentCulture, out var local) && SameText(local, text)) return AsInstant(local);
        if (TryReadLocal(text, CultureInfo.InvariantCulture, out local)) return AsInstant(local);
        Log.Debug($"daily reward claim time '{text}' cannot be read; a reward counts as due");
        return DateTimeOffset.MinValue;
    }

    /// <summary>The claim time as a local clock reading; <see cref="DateTime.MinValue"/> when never claimed or unreadable.</summary>
    public static DateTime ParseClaimTime(string? text)
    {
        var instant = ReadClaimTime(text);
        return instant == DateTimeOffset.MinValue ? DateTime.MinValue : instant.LocalDateTime;
    }

    /// <summary>The last claim time read back; <see cref="DateTimeOffset.MinValue"/> when never claimed or unreadable.</summary>
    [JsonIgnore]
    public DateTimeOffset LastClaimTime
    {
        get => ReadClaimTime(lastRewardClaimTime);
        set => lastRewardClaimTime = FormatClaimTime(value);
    }

    private static bool TryReadLocal(string text, CultureInfo culture, out DateTime time) =>
        DateTime.TryParse(text, culture, DateTimeStyles.AssumeLocal, out time);

    private static bool SameText(DateTime time, string text)
    {
        try
        {
            return time.ToString(CultureInfo.CurrentCulture) == text;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;   // a date this culture's calendar cannot write
        }
    }

    private static DateTimeOffset AsInstant(DateTime local)
    {
        if (local == DateTime.MinValue) return DateTimeOffset.MinValue;
        try
        {
            return new DateTimeOffset(local);
        }
        catch (ArgumentOutOfRangeException)
        {
            return DateTimeOffset.MinValue;   // within a day of year 1: as good as never
        }
    }

    internal void Normalise()
    {
        rewards ??= [];
        lastRewardClaimTime ??= NeverClaimedText;
        for (int i = 0; i < rewards.Length; i++) rewards[i].name ??= "";
    }
}

/// <summary>The saved state of one daily-reward card.</summary>
public struct TVL_DailyRewardSaveableAttributes
{
    [JsonPropertyName("name"), JsonPropertyOrder(0)] public string name;
    [JsonPropertyName("isClaimed"), JsonPropertyOrder(1)] public bool isClaimed;

    public TVL_DailyRewardSaveableAttributes(string name, bool isClaimed)
    {
        this.name = name;
        this.isClaimed = isClaimed;
    }
}
