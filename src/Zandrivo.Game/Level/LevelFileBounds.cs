using System.Collections;
using System.Globalization;
using System.Text.Json.Serialization.Metadata;

namespace Zandrivo.Game.Level;

/// <summary>
/// The sizes a level file may ask for, checked for every field the file's JSON contract has, so a new field is bounded
/// without a line here: every number must be finite and within <see cref="DefaultRange"/>, every list hold at most
/// <see cref="DefaultCount"/> entries and every text at most <see cref="MaxTextLength"/> characters. A field that needs
/// other bounds gets an entry in <see cref="Ranges"/> or <see cref="Counts"/>, keyed by its path with list indexes left
/// out ("hurdles", "ground.size[]", "props.timeInSeconds"), or by its own last name ("yaw") for every field so named.
/// A null entry in a list is refused too.
/// </summary>
public static class LevelFileBounds
{
    /// <summary>Metres from the origin (and any other number without an entry): a level is a few hundred metres across.</summary>
    public static readonly (double Min, double Max) DefaultRange = (-5000, 5000);

    /// <summary>Entries of a list without an entry of its own.</summary>
    public const int DefaultCount = 200;

    public const int MaxTextLength = 2000;

    /// <summary>Numbers with bounds of their own (inclusive).</summary>
    public static readonly Dictionary<string, (double Min, double Max)> Ranges = new(StringComparer.Ordinal)
    {
        ["ground.size[]"] = (1, 4000),
        ["yaw"] = (-3600, 3600),
        ["props.winReward"] = (0, 100_000),
        ["props.perKillReward"] = (0, 100_000),
        ["props.perObjectiveReward"] = (0, 100_000),
        ["props.levelSurviveChances"] = (0, 1000),
        ["props.totalObjectives"] = (0, 200),
        ["props.timeInSeconds"] = (0, 3600),
        ["race.opponentSpeed"] = (0, 100),
        ["race.opponentCar"] = (0, 100),
        ["guide[].speed"] = (0, 100),
        ["guide[].wait"] = (0, 600),
    };

    /// <summary>Lists with a count of their own.</summary>
    public static readonly Dictionary<string, int> Counts = new(StringComparer.Ordinal)
    {
        ["hurdles"] = 400,
        ["trees"] = 1500,
        ["buildings"] = 300,
        ["guide"] = 1000,
        ["race.path"] = 1000,
        ["cutScene.shots"] = 50,
        ["tutorial"] = 50,
    };

    /// <summary>Throws <see cref="LevelFileException"/> naming the file and the field for the first value out of bounds.</summary>
    public static void Check(string file, LevelFile level) =>
        Walk(file, level, LevelFileJsonContext.Default.LevelFile, "", "", "");

    private static void Walk(string file, object? value, JsonTypeInfo info, string field, string key, string lastName)
    {
        if (value is null) return;
        switch (value)
        {
            case float f:
                Number(file, f, field, key, lastName);
                return;
            case double d:
                Number(file, d, field, key, lastName);
                return;
            case int i:
                Number(file, i, field, key, lastName);
                return;
            case long l:
                Number(file, l, field, key, lastName);
                return;
            case string s:
                if (s.Length > MaxTextLength) throw new LevelFileException(file, field, $"is {s.Length} characters long; at most {MaxTextLength}");
                return;
        }
        if (info.Kind == JsonTypeInfoKind.Object)
        {
            foreach (var p in info.Properties)
            {
                // what the file cannot set (a computed position) is not the file's to bound
                if (p.Get is not { } get || p.Set is null) continue;
                var inner = get(value);
                if (inner is null) continue;
                var name = field.Length == 0 ? p.Name : $"{field}.{p.Name}";
                var innerKey = key.Length == 0 ? p.Name : $"{key}.{p.Name}";
                Walk(file, inner, Info(p.PropertyType), name, innerKey, p.Name);
            }
        }
        else if (info.Kind is JsonTypeInfoKind.Enumerable or JsonTypeInfoKind.Dictionary && value is ICollection items)
        {
            int limit = Counts.TryGetValue(key, out var c) ? c : DefaultCount;
            if (items.Count > limit) throw new LevelFileException(file, field, $"holds {items.Count} entries; at most {limit}");
            if (info.Kind == JsonTypeInfoKind.Dictionary || info.ElementType is not { } elementType) return;
            var element = Info(elementType);
            int n = 0;
            foreach (var item in items)
            {
                // no list of a level file has room for an empty entry
                if (item is null) throw new LevelFileException(file, $"{field}[{n}]", "is null");
                Walk(file, item, element, $"{field}[{n}]", key + "[]", lastName + "[]");
                n++;
            }
        }
    }

    private static void Number(string file, double v, string field, string key, string lastName)
    {
        if (!double.IsFinite(v)) throw new LevelFileException(file, field, "holds a number that is not finite");
        var (min, max) = Ranges.TryGetValue(key, out var r) ? r : Ranges.TryGetValue(lastName, out r) ? r : DefaultRange;
        if (v < min || v > max)
            throw new LevelFileException(file, field, string.Create(CultureInfo.InvariantCulture, $"is {v:G6}; it must lie between {min} and {max}"));
    }

    // looked up for every object of every level file read: kept per type
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, JsonTypeInfo> Infos = new();

    private static JsonTypeInfo Info(Type type) => Infos.GetOrAdd(type, static t =>
        LevelFileJsonContext.Default.GetTypeInfo(t) ?? throw new InvalidOperationException($"the level files' contract has no {t.Name}"));
}
