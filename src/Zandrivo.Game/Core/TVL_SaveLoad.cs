using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Game.Core;

/// <summary>
/// Reads and writes <see cref="SaveData.Instance"/> as "SavedGame.json" in the data folder. Every change of progress
/// writes the whole file at once. A write goes to a temporary file that is flushed to disk and then renamed over
/// the old file, which is kept as "SavedGame.json.bak", so a crash or a full disk never leaves a half-written save.
/// </summary>
public static class TVL_SaveLoad
{
    public const string FileName = "SavedGame.json";

    private static string? _folder;
    private static bool _failureReported;
    private static string? _savesHeldBecause;

    /// <summary>The folder that holds the save file (the game's data folder unless <see cref="UseFolder"/> said otherwise).</summary>
    public static string DataFolder => _folder ??= Platform.Storage.DataFolder.DefaultRoot();

    /// <summary>The save file's full path.</summary>
    public static string filePath => Path.Combine(DataFolder, FileName);

    /// <summary>The previous save, kept beside the file at every write.</summary>
    public static string BackupPath => filePath + ".bak";

    /// <summary>Why the last save failed; null after a save that worked.</summary>
    public static string? LastSaveError { get; private set; }

    /// <summary>Test seam: runs after the new text went into the temporary file, before it replaces the save file.</summary>
    internal static Action<Stream>? BeforeCommit;

    /// <summary>Points the save file at <paramref name="folder"/> (set once at start-up; tests use their own folders).</summary>
    public static void UseFolder(string folder)
    {
        _folder = Path.GetFullPath(folder);
        _failureReported = false;
        _savesHeldBecause = null;
        LastSaveError = null;
    }

    // ---- saving ----

    /// <summary>
    /// Writes the record with a fresh digest. A failed write keeps the game running on the record in memory, logs
    /// an error, tells the player once, and is tried again at the next save.
    /// </summary>
    public static void SaveProgress()
    {
        var data = SaveData.Instance;
        var digestRecord = new SaveData(data.Coins, data.levels, data.dailyRewardsData);
        data.hashOfSaveData = HashGenerator(ToJson(digestRecord));
        var bytes = Encoding.UTF8.GetBytes(ToJson(data));

        if (_savesHeldBecause is not null)
        {
            ReportFailure(_savesHeldBecause);
            return;
        }
        try
        {
            AtomicFile.Write(filePath, stream =>
            {
                stream.Write(bytes);
                BeforeCommit?.Invoke(stream);
            }, keepBackup: true);
            LastSaveError = null;
            _failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure(Describe(e));
        }
    }

    private static void ReportFailure(string reason)
    {
        LastSaveError = reason;
        Log.Error($"progress could not be saved to {filePath}: {reason}");
        if (_failureReported) return;
        _failureReported = true;
        PlayerNotices.Post($"Progress could not be saved: {reason}. The game goes on and will try again at the next save.", NoticeKind.Error);
    }

    private static string Describe(Exception e) => e switch
    {
        UnauthorizedAccessException => "the data folder cannot be written (no permission)",
        DirectoryNotFoundException => "the data folder cannot be reached",
        IOException io when io.HResult is 28 or 39 or 112 or unchecked((int)0x80070070) => "the disk is full",
        _ => e.Message,
    };

    // ---- loading ----

    /// <summary>
    /// Fills <see cref="SaveData.Instance"/> from the file: keys present in the file replace fields, absent keys keep
    /// them, unknown keys are ignored, then the record is normalised. No file means a new game, which is written at
    /// once. A file that cannot be read is kept aside, never overwritten: the backup is used when it reads, else a
    /// new game starts, and the player is told which.
    /// </summary>
    public static void LoadProgress()
    {
        var path = filePath;
        if (!File.Exists(path))
        {
            Log.Debug("New Game Creation Successful --> " + path);
            SaveProgress();
            return;
        }
        if (TryRead(path, out var loaded, out var problem))
        {
            Apply(loaded);
            return;
        }

        Log.Error($"save file {path} cannot be read: {problem}");
        var aside = KeepAside(path);
        if (aside is null)
        {
            _savesHeldBecause = "the damaged save file could not be moved aside, so it is left untouched";
            PlayerNotices.Post($"The save file could not be read ({problem}) and could not be moved aside. It is left untouched and progress will not be saved this session.", NoticeKind.Error);
            return;
        }
        if (File.Exists(BackupPath) && TryRead(BackupPath, out loaded, out _))
        {
            Apply(loaded);
            Log.Warning($"progress restored from {BackupPath}");
            PlayerNotices.Post($"The save file was damaged and kept aside as {aside}. Progress was restored from the last backup.", NoticeKind.Warning);
        }
        else
        {
            Log.Warning("no readable backup; a new game starts");
            PlayerNotices.Post($"The save file was damaged and kept aside as {aside}. A new game was started.", NoticeKind.Warning);
        }
        SaveProgress();
    }

    private static void Apply(SaveData loaded)
    {
        SaveData.Instance.CopyFrom(loaded);
        SaveData.Instance.Normalise();
    }

    /// <summary>The record in memory with every key of the file laid over it; false when the file is not a readable save.</summary>
    private static bool TryRead(string path, out SaveData loaded, out string problem)
    {
        loaded = null!;
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            if (JsonNode.Parse(text) is not JsonObject fromFile)
            {
                problem = "it does not hold a JSON object";
                return false;
            }
            var merged = (JsonObject)JsonSerializer.SerializeToNode(SaveData.Instance, SaveJsonContext.Default.SaveData)!;
            foreach (var (key, value) in fromFile) merged[key] = value?.DeepClone();
            loaded = merged.Deserialize(SaveJsonContext.Default.SaveData) ?? throw new JsonException("the record is null");
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Renames a damaged file to "SavedGame.json.corrupt-&lt;UTC time&gt;"; returns the new path, or null when it could not be moved.</summary>
    private static string? KeepAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            Log.Warning($"damaged save file kept as {aside}");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"damaged save file {path} could not be moved aside: {e.Message}");
            return null;
        }
    }

    // ---- the rest ----

    /// <summary>SHA-256 of the UTF-8 text (no byte-order mark) as 64 lower-case hexadecimal digits.</summary>
    public static string HashGenerator(string saveContent) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(saveContent)));

    /// <summary>Deletes the save file and its backup; the record in memory stays as it is.</summary>
    public static void DeleteProgress()
    {
        TryDelete(filePath);
        TryDelete(BackupPath);
    }

    /// <summary>The pretty-printed text the file holds for <paramref name="data"/>.</summary>
    internal static string ToJson(SaveData data) => JsonSerializer.Serialize(data, SaveJsonContext.Default.SaveData);

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not delete {path}: {e.Message}");
        }
    }
}
