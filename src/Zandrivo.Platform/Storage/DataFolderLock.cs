namespace Zandrivo.Platform.Storage;

/// <summary>
/// Keeps a second copy of the game off a data folder the first one uses: the lock is a file of the folder held open
/// without sharing for the life of the process. The system drops it when the process ends, however it ends, so a
/// crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "zandrivo.lock";

    private readonly FileStream _held;

    private DataFolderLock(FileStream held, string root)
    {
        _held = held;
        Root = root;
    }

    public string Root { get; }

    /// <summary>
    /// Takes the lock of <paramref name="root"/> (created when missing), or null with the reason: another copy of the
    /// game holds it, or the folder cannot be used. <paramref name="heldByOther"/> tells the two apart.
    /// </summary>
    public static DataFolderLock? TryAcquire(string root, out bool heldByOther, out string problem)
    {
        heldByOther = false;
        var full = Path.GetFullPath(root);
        var path = Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);
            problem = PlainFile.Problem(full, path);
            if (problem.Length > 0) return null;
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(pid);
            stream.Flush();
            problem = "";
            return new DataFolderLock(stream, full);
        }
        catch (IOException e) when (File.Exists(path) && !Directory.Exists(path))
        {
            heldByOther = true;
            problem = $"another copy of the game is using {full} ({e.Message})";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {full} cannot be used: {e.Message}";
            return null;
        }
    }

    public void Dispose() => _held.Dispose();
}
