using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Zandrivo.Game.Core;

/// <summary>
/// Reads a save file's JSON into a record value by value, so one damaged value costs only itself: a value that does
/// not fit its field (a null colour, a number where a flag belongs, a null inside a list) is replaced by the fallback
/// record's value at the same place when there is one (the backup), else by the field's new-game value. Everything
/// that fits is kept. The walk follows the save's own JSON contract, so a new field needs nothing here.
/// </summary>
internal static class SaveRepair
{
    private static readonly SaveJsonContext Context = SaveJsonContext.Default;

    /// <summary>Entries of a damaged list repaired one by one; a longer damaged list is dropped whole (no save has one).</summary>
    private const int MaxEntriesRepaired = 256;

    /// <summary>Places looked at one by one in a file; past that, damaged values are dropped whole.</summary>
    private const int MaxPlacesRepaired = 4096;
    private static readonly Dictionary<JsonConverter, JsonSerializerOptions> WithConverter = new();

    /// <summary>What reading one file gave.</summary>
    internal sealed record Result(SaveData Record, int KnownKeys, IReadOnlyList<string> Repaired);

    /// <summary>
    /// Lays the values of <paramref name="file"/> over <paramref name="baseline"/>; damaged values take the value of
    /// <paramref name="fallback"/> (when given and fitting) or keep the baseline's.
    /// </summary>
    public static Result Merge(JsonObject file, SaveData baseline, SaveData? fallback)
    {
        var info = Context.SaveData;
        var merged = (JsonObject)JsonSerializer.SerializeToNode(baseline, info)!;
        var spare = fallback is null ? null : (JsonObject)JsonSerializer.SerializeToNode(fallback, info)!;
        var repaired = new List<string>();
        var budget = new Budget();
        int known = 0;
        foreach (var field in info.Properties)
        {
            if (!file.TryGetPropertyValue(field.Name, out var value)) continue;
            known++;
            var (ok, node) = Repair(value, field.PropertyType, field.CustomConverter, spare?[field.Name], field.Name, repaired, budget);
            if (ok) merged[field.Name] = node;
            else if (spare is not null && spare.TryGetPropertyValue(field.Name, out var kept)) merged[field.Name] = kept?.DeepClone();
        }
        var record = merged.Deserialize(info) ?? new SaveData();
        return new Result(record, known, repaired);
    }

    /// <summary>The value to keep for one place of the record, or false when it (and the fallback) do not fit there.</summary>
    private sealed class Budget
    {
        public int Left = MaxPlacesRepaired;
    }

    private static (bool Ok, JsonNode? Node) Repair(JsonNode? value, Type type, JsonConverter? converter, JsonNode? spare, string where, List<string> repaired, Budget budget)
    {
        if (Fits(value, type, converter)) return (true, value?.DeepClone());

        var info = Context.GetTypeInfo(type);
        bool mayLookInside = --budget.Left > 0;
        if (!mayLookInside)
        {
            // a file this damaged loses the rest of its damaged values whole
        }
        else if (converter is null && info is not null && value is JsonObject fields && info.Kind == JsonTypeInfoKind.Object)
        {
            var rebuilt = new JsonObject();
            foreach (var field in info.Properties)
            {
                if (!fields.TryGetPropertyValue(field.Name, out var inner)) continue;
                var spareInner = spare is JsonObject so ? so[field.Name] : null;
                var (ok, node) = Repair(inner, field.PropertyType, field.CustomConverter, spareInner, $"{where}.{field.Name}", repaired, budget);
                if (ok) rebuilt[field.Name] = node;
            }
            if (Fits(rebuilt, type, null)) return (true, rebuilt);
        }
        else if (converter is null && info is not null && value is JsonArray { Count: <= MaxEntriesRepaired } items && info.Kind == JsonTypeInfoKind.Enumerable && info.ElementType is { } element)
        {
            var rebuilt = new JsonArray();
            for (int i = 0; i < items.Count; i++)
            {
                var spareItem = spare is JsonArray sa && i < sa.Count ? sa[i] : null;
                var (ok, node) = Repair(items[i], element, null, spareItem, $"{where}[{i}]", repaired, budget);
                rebuilt.Add(ok ? node : NewValue(element));
            }
            if (Fits(rebuilt, type, null)) return (true, rebuilt);
        }

        // the value itself is damaged (or its repair still does not fit): it goes, the fallback's value comes in
        repaired.Add(where);
        if (spare is not null && Fits(spare, type, converter)) return (true, spare.DeepClone());
        return (false, null);
    }

    private static bool Fits(JsonNode? value, Type type, JsonConverter? converter)
    {
        try
        {
            _ = value.Deserialize(OptionsFor(converter).GetTypeInfo(type));
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or NotSupportedException or OverflowException)
        {
            return false;
        }
    }

    private static JsonSerializerOptions OptionsFor(JsonConverter? converter)
    {
        if (converter is null) return Context.Options;
        lock (WithConverter)
        {
            if (!WithConverter.TryGetValue(converter, out var options))
            {
                options = new JsonSerializerOptions(Context.Options);
                options.Converters.Add(converter);
                WithConverter[converter] = options;
            }
            return options;
        }
    }

    /// <summary>A new-game value of <paramref name="type"/> as JSON, put where a damaged list entry was.</summary>
    private static JsonNode? NewValue(Type type)
    {
        var info = Context.GetTypeInfo(type);
        object? value = info?.CreateObject?.Invoke() ?? (type.IsValueType ? DefaultOf(type) : null);
        return value is null || info is null ? null : JsonSerializer.SerializeToNode(value, info);
    }

    /// <summary>The default of a value type (false, 0, a colour of zeros), boxed.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only value types come here: their default needs no constructor, and the type is part of the save's contract.")]
    private static object DefaultOf(Type type) => RuntimeHelpers.GetUninitializedObject(type);
}
