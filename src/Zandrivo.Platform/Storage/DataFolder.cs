using Zandrivo.Platform.Diagnostics;

namespace Zandrivo.Platform.Storage;

/// <summary>
/// The per-user folder that holds progress: the save file, preferences, painted textures and logs.
/// Names inside it are relative and may not leave it (see <see cref="SafePath"/>).
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "Zandrivo";

    /// <summary>Uses <paramref name="root"/> (made absolute); the folder is created when missing.</summary>
    public DataFolder(string root)
    {
        Root = Path.GetFullPath(root);
        try
        {
            Directory.CreateDirectory(Root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"data folder {Root} cannot be created: {e.Message}");
        }
    }

    public string Root { get; }

    /// <summary>
    /// Where progress lives by default: <c>$XDG_DATA_HOME/Zandrivo</c>, else <c>~/.local/share/Zandrivo</c> on Linux;
    /// the local application-data folder elsewhere.
    /// </summary>
    public static string DefaultRoot() => DefaultRoot(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    internal static string DefaultRoot(Func<string, string?> env, bool unixLike)
    {
        if (unixLike)
        {
            var xdg = env("XDG_DATA_HOME");
            // the base-directory rules ignore a relative XDG_DATA_HOME
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
            var home = env("HOME");
            if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", AppFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), AppFolderName);
    }

    /// <summary>The full path of a relative name inside the folder; throws <see cref="UnsafePathException"/> for one that would leave it.</summary>
    public string PathOf(string relative) => SafePath.Resolve(Root, relative);

    /// <summary>The full path of a relative name, or false (logged) when it would leave the folder.</summary>
    public bool TryPathOf(string relative, out string fullPath)
    {
        if (SafePath.TryResolve(Root, relative, out fullPath, out var reason)) return true;
        Log.Warning($"data file '{UnsafePathException.Printable(relative ?? "")}' refused: {reason}");
        return false;
    }

    public bool Exists(string relative) => TryPathOf(relative, out var p) && File.Exists(p);

    /// <summary>The file's text, or null when it is missing, unreadable or refused (logged).</summary>
    public string? ReadText(string relative) =>
        ReadBytes(relative) is { } bytes ? new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true).ReadToEnd() : null;

    /// <summary>
    /// The file's bytes, or null when it is missing, unreadable or refused (logged): only a plain file of the folder
    /// of at most <see cref="PlainFile.DefaultMaxBytes"/> is read (see <see cref="PlainFile.TryRead"/>).
    /// </summary>
    public byte[]? ReadBytes(string relative)
    {
        if (!TryPathOf(relative, out var p)) return null;
        var status = PlainFile.TryRead(Root, p, PlainFile.DefaultMaxBytes, out var bytes, out var problem);
        if (status == FileReadStatus.Read) return bytes;
        if (status != FileReadStatus.Missing) Log.Error($"could not read {relative}: {problem}");
        return null;
    }

    /// <summary>Replaces the file atomically (see <see cref="AtomicFile"/>); false (logged) when refused or not written.</summary>
    public bool WriteText(string relative, string text, bool keepBackup = false) =>
        TryPathOf(relative, out var p) && Writable(relative, p) && AtomicFile.TryWriteAllText(p, text, keepBackup);

    /// <summary>Replaces the file atomically (see <see cref="AtomicFile"/>); false (logged) when refused or not written.</summary>
    public bool WriteBytes(string relative, ReadOnlySpan<byte> bytes, bool keepBackup = false) =>
        TryPathOf(relative, out var p) && Writable(relative, p) && AtomicFile.TryWriteAllBytes(p, bytes, keepBackup);

    // a link on the way (a vehicle folder pointing elsewhere) or a folder in the file's place is never written through
    private bool Writable(string relative, string full)
    {
        var problem = PlainFile.Problem(Root, full);
        if (problem.Length == 0) return true;
        Log.Error($"could not write {relative}: {problem}");
        return false;
    }

    /// <summary>Deletes the file if it exists; false (logged) when refused or it could not be deleted.</summary>
    public bool Delete(string relative)
    {
        if (!TryPathOf(relative, out var p)) return false;
        try
        {
            File.Delete(p);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not delete {relative}: {e.Message}");
            return false;
        }
    }
}
