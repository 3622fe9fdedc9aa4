using System.Globalization;

using Zandrivo.Platform.Time;

namespace Zandrivo.Platform.Storage;

/// <summary>How reading a file went.</summary>
public enum FileReadStatus
{
    /// <summary>The bytes were read.</summary>
    Read,

    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>Something is there that is not a plain file the game may use: a folder, a link, a name outside its folder.</summary>
    Unusable,

    /// <summary>A plain file larger than the caller allows: no file of ours grows that big, so it is damage.</summary>
    TooLarge,

    /// <summary>The file is there but could not be read (an I/O or permission error); it may read next time.</summary>
    Failed,
}

/// <summary>
/// Reading and appending to the game's own files without trusting what is on the disk: only plain files inside their
/// folder are used, symbolic links are refused (on the file and on every folder between it and the root), at most a set
/// number of bytes is read, and a pipe or device in place of a file never blocks the game.
/// </summary>
public static class PlainFile
{
    /// <summary>Bytes read from a file of the data folder unless the caller asks for fewer.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    /// <summary>
    /// Empty when <paramref name="path"/> (absent or not) may be used as a file inside <paramref name="root"/>,
    /// else why it may not. The root itself may be a link: the player chose that folder.
    /// </summary>
    public static string Problem(string root, string path)
    {
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(path);
        var relative = Path.GetRelativePath(rootFull, full);
        if (relative == "." || relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
            return "it is outside the data folder";
        var at = rootFull;
        foreach (var part in relative.Split(Path.DirectorySeparatorChar))
        {
            at = Path.Combine(at, part);
            FileSystemInfo info = Directory.Exists(at) ? new DirectoryInfo(at) : new FileInfo(at);
            if (!info.Exists && info is FileInfo) return ""; // nothing further down can exist either
            try
            {
                if (info.LinkTarget is not null) return "it is a symbolic link";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"it cannot be examined ({e.Message})";
            }
        }
        return Directory.Exists(full) ? "it is a folder, not a file" : "";
    }

    /// <summary>
    /// Reads at most <paramref name="maxBytes"/> of <paramref name="path"/> inside <paramref name="root"/>. A file of size
    /// zero is never opened: pipes and devices report that size, and opening a pipe would wait for a writer.
    /// </summary>
    public static FileReadStatus TryRead(string root, string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = Problem(root, path);
        if (problem.Length > 0) return FileReadStatus.Unusable;
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            // a dangling link reports as absent; Problem has refused it already
            return FileReadStatus.Missing;
        }
        try
        {
            long length = info.Length;
            if (length == 0) return FileReadStatus.Read;
            if (length > maxBytes)
            {
                problem = $"it is larger than {Size(maxBytes)}";
                return FileReadStatus.TooLarge;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            // what the file held when it was measured: a file that grows meanwhile is read up to that size
            var buffer = new byte[length];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            bytes = total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
            return FileReadStatus.Read;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"no permission to read it ({e.Message})";
            return FileReadStatus.Failed;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return FileReadStatus.Failed;
        }
    }

    /// <summary>
    /// As <see cref="TryRead"/>, as text (UTF-8); throws <see cref="IOException"/> with the reason when the file cannot
    /// be read or used, and <see cref="FileNotFoundException"/> when it is missing: a drop-in for reading a whole file.
    /// </summary>
    public static string ReadAllText(string root, string path, long maxBytes = DefaultMaxBytes)
    {
        var status = TryRead(root, path, maxBytes, out var bytes, out var problem);
        if (status == FileReadStatus.Missing) throw new FileNotFoundException($"'{Path.GetFileName(path)}' is missing", path);
        if (status != FileReadStatus.Read) throw new IOException($"'{Path.GetFileName(path)}' cannot be read: {problem}");
        return new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true).ReadToEnd();
    }

    /// <summary>
    /// Opens <paramref name="path"/> inside <paramref name="root"/> for appending, or null with the reason. An empty entry
    /// that may be a pipe or a device is replaced by a new plain file first (an empty file loses nothing), so the open
    /// never waits and never writes anywhere but into a file of the folder.
    /// </summary>
    public static FileStream? OpenAppend(string root, string path, out string problem)
    {
        problem = Problem(root, path);
        if (problem.Length > 0) return null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length == 0) info.Delete();
            if (!info.Exists || info.Length == 0)
            {
                try
                {
                    return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
                }
                catch (IOException) when (File.Exists(path))
                {
                    // another writer of ours made it a moment ago: append to theirs
                }
            }
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// A name beside <paramref name="path"/> that nothing uses yet, for keeping a damaged file aside:
    /// "name.<paramref name="tag"/>-&lt;UTC time&gt;", with "-2", "-3"... when that is taken.
    /// </summary>
    public static string AsideName(string path, string tag)
    {
        var stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.{tag}-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.{tag}-{stamp}-{n}";
        return aside;
    }

    private static string Size(long bytes) =>
        bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : bytes >= 1024 ? $"{bytes / 1024} KB" : $"{bytes} bytes";
}
