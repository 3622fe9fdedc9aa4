using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Game.Core;

/// <summary>A level's best parking: the highest accuracy with its medal, and the fastest time, kept apart.</summary>
public sealed class ParkingRecord
{
    public int accuracy;
    public ParkingMedal medal;
    public float seconds;
}

/// <summary>What one parking did to the level's records.</summary>
public readonly record struct ParkingImprovement(bool BetterGrade, bool FasterTime)
{
    public bool Any => BetterGrade || FasterTime;
}

/// <summary>
/// The best parking grade and time of each level, in "ParkingRecords.json" beside the save file (the save file's own
/// format stays as it is). A file that cannot be read is kept aside as "ParkingRecords.json.bad" and the records
/// start afresh; a write goes through a temporary file, so a crash never leaves half a file.
/// </summary>
public static class ParkingRecords
{
    public const string FileName = "ParkingRecords.json";

    // generated at build time: the first record of a run no longer waits for the serializer to inspect the types
    private static JsonTypeInfo<Dictionary<int, ParkingRecord>> Contract => ParkingRecordsJsonContext.Default.DictionaryInt32ParkingRecord;

    public static string FilePath => Path.Combine(TVL_SaveLoad.DataFolder, FileName);

    /// <summary>Sets the records file's JSON contract up (the first record does it otherwise).</summary>
    public static void PrepareContract() => _ = Contract;

    /// <summary>Every level's record, by level number (1-based).</summary>
    public static Dictionary<int, ParkingRecord> Load()
    {
        var path = FilePath;
        if (!File.Exists(path)) return [];
        try
        {
            var read = JsonSerializer.Deserialize(PlainFile.ReadAllText(TVL_SaveLoad.DataFolder, path), Contract) ?? [];
            foreach (var key in read.Where(kv => kv.Value is null || kv.Key < 1).Select(kv => kv.Key).ToList()) read.Remove(key);
            return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"parking records in {path} cannot be read ({e.Message}); kept as {FileName}.bad and started afresh");
            try
            {
                File.Copy(path, path + ".bad", overwrite: true);
                File.Delete(path);
            }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"parking records could not be set aside: {copy.Message}");
            }
            return [];
        }
    }

    /// <summary>The record of level <paramref name="number"/> (1-based), or null before its first judged parking.</summary>
    public static ParkingRecord? Best(int number) => Load().GetValueOrDefault(number);

    /// <summary>Keeps <paramref name="grade"/> for level <paramref name="number"/> where it beats the record, and says which part did.</summary>
    public static ParkingImprovement Offer(int number, ParkingGrade grade)
    {
        var all = Load();
        var had = all.GetValueOrDefault(number);
        bool better = had is null || grade.Accuracy > had.accuracy || (grade.Accuracy == had.accuracy && grade.Medal > had.medal);
        bool faster = had is null || grade.Seconds < had.seconds;
        if (!better && !faster) return new ParkingImprovement(false, false);
        var record = had ?? new ParkingRecord();
        if (better)
        {
            record.accuracy = grade.Accuracy;
            record.medal = grade.Medal;
        }
        // kept in tenths as the clock shows them, so the best time reads the same as the run that set it
        if (faster) record.seconds = MathF.Floor(grade.Seconds * 10f) / 10f;
        all[number] = record;
        if (!AtomicFile.TryWriteAllText(FilePath, JsonSerializer.Serialize(all, Contract)))
            Log.Warning($"parking records could not be written to {FilePath}");
        // the first parking of a level sets its records; only beating them later is news
        return had is null ? new ParkingImprovement(false, false) : new ParkingImprovement(better, faster);
    }
}

/// <summary>The records file's JSON contract: fields by name, medals by name, pretty-printed.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(Dictionary<int, ParkingRecord>))]
internal sealed partial class ParkingRecordsJsonContext : JsonSerializerContext;
