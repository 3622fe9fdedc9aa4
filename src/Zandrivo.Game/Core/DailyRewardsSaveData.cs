using System.Globalization;
using System.Text.Json.Serialization;

namespace Zandrivo.Game.Core;

/// <summary>The daily-reward part of the save record: the card states and the last claim time.</summary>
public sealed class TVL_DailyRewardsSaveableData
{
    [JsonPropertyName("rewards"), JsonPropertyOrder(0)]
    public TVL_DailyRewardSaveableAttributes[] rewards = [];

    /// <summary>The last claim as the player's culture writes a date and time; see <see cref="FormatClaimTime"/>.</summary>
    [JsonPropertyName("lastRewardClaimTime"), JsonPropertyOrder(1)]
    public string lastRewardClaimTime = FormatClaimTime(DateTime.MinValue);

    /// <summary>
    /// Writes a claim time in the current culture's default date-time form. Some calendars cannot write dates
    /// as early as year 1 (the "never claimed" value); those get the invariant culture's form instead.
    /// </summary>
    public static string FormatClaimTime(DateTime time)
    {
        try
        {
            return time.ToString(CultureInfo.CurrentCulture);
        }
        catch (ArgumentOutOfRangeException)
        {
            return time.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Reads a claim time written by <see cref="FormatClaimTime"/>, in this culture or another one: the current
    /// culture first, then the invariant culture, then the round-trip form. Unreadable text means never claimed.
    /// The current culture's reading counts only when that culture writes the date back the same way: the
    /// invariant text of year 1 would otherwise read as year 1 of the player's own calendar.
    /// </summary>
    public static DateTime ParseClaimTime(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return DateTime.MinValue;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var t) && FormatClaimTime(t) == text) return t;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out t)) return t;
        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out t)) return t;
        return DateTime.MinValue;
    }

    /// <summary>The last claim time read back; <see cref="DateTime.MinValue"/> when never claimed or unreadable.</summary>
    [JsonIgnore]
    public DateTime LastClaimTime
    {
        get => ParseClaimTime(lastRewardClaimTime);
        set => lastRewardClaimTime = FormatClaimTime(value);
    }

    internal void Normalise()
    {
        rewards ??= [];
        lastRewardClaimTime ??= FormatClaimTime(DateTime.MinValue);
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
