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

    /// <summary>Test seam: runs before a save file is read; an I/O or permission error thrown here counts as the read's.</summary>
    internal static Action<string>? BeforeRead;

    /// <summary>Points the save file at <paramref name="folder"/> (set once at start-up; tests use their own folders).</summary>
    public static void UseFolder(string folder)
    {
        _written = null;
        _folder = Path.GetFullPath(folder);
        _failureReported = false;
        _savesHeldBecause = null;
        LastSaveError = null;
    }

    // ---- saving ----

    /// <summary>
    /// Writes the record with a fresh digest; true when it reached the disk. A failed write keeps the game running on
    /// the record in memory, logs an error, tells the player once, and is tried again at the next save.
    /// </summary>
    public static bool SaveProgress() => Write(keepBackup: true);

    /// <summary>
    /// Saves unless the file still holds exactly this record as this process last wrote it (nothing touched it since):
    /// the save on leaving the game, which then costs nothing when every change was saved already.
    /// </summary>
    public static bool SaveIfChanged()
    {
        var bytes = Serialise(SaveData.Instance);
        if (_written is { } w && w.File is { } file && Stamp(filePath) == file && bytes.AsSpan().SequenceEqual(w.Bytes)) return true;
        return SaveProgress();
    }

    // what this process last wrote and how the file looked right after
    private static (byte[] Bytes, (long Length, DateTime Written)? File)? _written;

    private static (long Length, DateTime Written)? Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.LinkTarget is null ? (info.Length, info.LastWriteTimeUtc) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool Write(bool keepBackup, bool newGame = false)
    {
        var bytes = Serialise(SaveData.Instance);
        // a new game's first file that holds nothing but a new game's values is not flushed to the disk: a power cut
        // that loses it (or leaves it empty, read as damaged and set aside) loses no progress, and a new game starts again
        bool flush = !(newGame && bytes.AsSpan().SequenceEqual(Serialise(new SaveData())));

        if (_savesHeldBecause is not null)
        {
            ReportFailure(_savesHeldBecause);
            return false;
        }
        var refused = PlainFile.Problem(DataFolder, filePath);
        if (refused.Length > 0)
        {
            ReportFailure($"the save file cannot be used: {refused}");
            return false;
        }
        try
        {
            AtomicFile.Write(filePath, stream =>
            {
                stream.Write(bytes);
                BeforeCommit?.Invoke(stream);
            }, keepBackup, flush);
            LastSaveError = null;
            _failureReported = false;
            _written = (bytes, Stamp(filePath));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure(Describe(e));
            return false;
        }
    }

    // the record's file content, with its digest brought up to date
    private static byte[] Serialise(SaveData data)
    {
        var digestRecord = new SaveData(data.Coins, data.levels, data.dailyRewardsData);
        data.hashOfSaveData = HashGenerator(ToJson(digestRecord));
        return Encoding.UTF8.GetBytes(ToJson(data));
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
        IOException when File.Exists(DataFolder) => $"a file stands where the data folder {DataFolder} should be",
        UnauthorizedAccessException => "the data folder cannot be written (no permission)",
        DirectoryNotFoundException => "the data folder cannot be reached",
        IOException io when io.HResult is 28 or 39 or 112 or unchecked((int)0x80070070) => "the disk is full",
        _ => e.Message,
    };

    // ---- loading ----

    /// <summary>Largest save file read; a real one is a few kilobytes.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>
    /// Fills <see cref="SaveData.Instance"/> from the file: keys present in the file replace fields, absent keys keep
    /// them, unknown keys are ignored, then the record is normalised. A value that does not fit its field takes the
    /// backup's value or its new-game value, the original file is copied aside once and the player is told; the rest
    /// of the progress stays. No file means a new game, which is written at once. A file that is not a save at all
    /// (not JSON, or none of the save's keys) is moved aside, never overwritten: the backup is used when it reads,
    /// else a new game starts, and the player is told which. A file that cannot be read right now (an I/O or
    /// permission error), or something that is not a plain file in its place, is left as it is: the player is told
    /// and nothing is saved for the rest of the run, so the next start can try again.
    /// </summary>
    public static void LoadProgress()
    {
        var path = filePath;
        var status = ReadSave(path, out var read, out var problem);
        switch (status)
        {
            case FileReadStatus.Missing:
                if (Write(keepBackup: false, newGame: true)) Log.Debug("New Game Creation Successful --> " + path);
                return;
            case FileReadStatus.Failed or FileReadStatus.Unusable:
                HoldSaves(path, problem, status);
                return;
            case FileReadStatus.Read when read is not null:
                if (read.Repaired.Count == 0)
                {
                    Apply(read.Record);
                    return;
                }
                RepairInPlace(path, read);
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
        if (ReadSave(BackupPath, out var backup, out _) == FileReadStatus.Read && backup is not null)
        {
            Apply(backup.Record);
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

    // a file that could not be read this time is not damage: it stays as it is and nothing overwrites it this run
    private static void HoldSaves(string path, string problem, FileReadStatus status)
    {
        var what = status == FileReadStatus.Unusable ? "cannot be used" : "could not be read";
        Log.Error($"save file {path} {what}: {problem}; saving is off until the game is started again");
        _savesHeldBecause = $"the save file {what} at start ({problem}), so it is left untouched";
        PlayerNotices.Post($"The save file {what} ({problem}). It is left untouched and progress will not be saved until the game is started again.", NoticeKind.Error);
    }

    // some values did not fit: keep the rest, keep the original bytes aside once, and write the repaired record
    // without refreshing the backup, which may hold the good values
    private static void RepairInPlace(string path, SaveFileRead read)
    {
        Apply(read.Record);
        var copy = PlainFile.AsideName(path, "damaged");
        string kept;
        try
        {
            File.Copy(path, copy);
            kept = $" The original file was kept as {Path.GetFileName(copy)}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"damaged save file {path} could not be copied aside: {e.Message}");
            kept = "";
        }
        var list = string.Join(", ", read.Repaired.Take(5)) + (read.Repaired.Count > 5 ? $" and {read.Repaired.Count - 5} more" : "");
        Log.Warning($"save file {path}: {read.Repaired.Count} damaged value(s) repaired: {list}");
        PlayerNotices.Post($"The save file held {read.Repaired.Count} damaged value(s) ({list}); they were reset and the rest of your progress kept.{kept}", NoticeKind.Warning);
        Write(keepBackup: false);
    }

    internal sealed record SaveFileRead(SaveData Record, IReadOnlyList<string> Repaired);

    /// <summary>
    /// Reads one save file (the save or its backup) over the record in memory. <see cref="FileReadStatus.Read"/> with a
    /// record, or with null when the bytes are not a save at all (the problem says why).
    /// </summary>
    private static FileReadStatus ReadSave(string path, out SaveFileRead? read, out string problem)
    {
        read = null;
        try
        {
            BeforeRead?.Invoke(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return FileReadStatus.Failed;
        }
        var status = PlainFile.TryRead(DataFolder, path, MaxFileBytes, out var bytes, out problem);
        if (status == FileReadStatus.TooLarge) return FileReadStatus.Read; // no save grows that big: damage
        if (status != FileReadStatus.Read) return status;
        JsonObject fromFile;
        try
        {
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            if (ToNode(document.RootElement) is not JsonObject o)
            {
                problem = "it does not hold a JSON object";
                return FileReadStatus.Read;
            }
            fromFile = o;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            problem = e.Message;
            return FileReadStatus.Read;
        }
        SaveData? fallback = null;
        if (path != BackupPath && SaveRepair.Merge(fromFile, SaveData.Instance, null) is { Repaired.Count: > 0 }
            && ReadSave(BackupPath, out var backup, out _) == FileReadStatus.Read && backup is not null)
            fallback = backup.Record;
        var merged = SaveRepair.Merge(fromFile, SaveData.Instance, fallback);
        if (merged.KnownKeys == 0)
        {
            problem = "it holds none of the save's values";
            return FileReadStatus.Read;
        }
        read = new SaveFileRead(merged.Record, merged.Repaired);
        return FileReadStatus.Read;
    }

    // the file's JSON as nodes; a key written twice keeps its last value, as a JSON reader usually does
    private static JsonNode? ToNode(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var o = new JsonObject();
                foreach (var p in e.EnumerateObject()) o[p.Name] = ToNode(p.Value);
                return o;
            case JsonValueKind.Array:
                var a = new JsonArray();
                foreach (var item in e.EnumerateArray()) a.Add(ToNode(item));
                return a;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(e.Clone());
        }
    }

    /// <summary>Renames a damaged file to "SavedGame.json.corrupt-&lt;UTC time&gt;"; returns the new path, or null when it could not be moved.</summary>
    private static string? KeepAside(string path)
    {
        var aside = PlainFile.AsideName(path, "corrupt");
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

    /// <summary>Sets up what the first save of a run uses for the first time: the file's JSON contract and the digest's library.</summary>
    public static void PrepareFirstSave()
    {
        _ = SaveJsonContext.Default.SaveData;
        _ = SHA256.HashData(ReadOnlySpan<byte>.Empty);
    }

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
