using System.Text;
using Zandrivo.Platform.Diagnostics;

namespace Zandrivo.Platform.Storage;

/// <summary>
/// Writes whole files so a crash or power cut leaves either the old file or the new one, never half of each:
/// the bytes go to a temporary file in the same folder, are flushed to the disk, and the temporary file is
/// renamed over the target. With <c>keepBackup</c> the previous file is kept beside it as "name.bak".
/// </summary>
public static class AtomicFile
{
    public const string BackupSuffix = ".bak";
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text, bool keepBackup = false) =>
        WriteAllBytes(path, Utf8NoBom.GetBytes(text), keepBackup);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup = false)
    {
        var copy = bytes.ToArray();
        Write(path, s => s.Write(copy), keepBackup);
    }

    /// <summary>Streams the new content through <paramref name="write"/>; the target is replaced only when it returns normally.</summary>
    public static void Write(string path, Action<Stream> write, bool keepBackup = false)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new IOException($"'{path}' has no folder");
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 16 * 1024))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            if (keepBackup && File.Exists(full)) CopyDurably(full, full + BackupSuffix);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            TryDelete(temp);
        }
    }

    /// <summary>As <see cref="WriteAllText"/>, but a failure is logged and reported as false instead of thrown.</summary>
    public static bool TryWriteAllText(string path, string text, bool keepBackup = false)
    {
        try
        {
            WriteAllText(path, text, keepBackup);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
    }

    /// <summary>As <see cref="WriteAllBytes"/>, but a failure is logged and reported as false instead of thrown.</summary>
    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup = false)
    {
        try
        {
            WriteAllBytes(path, bytes, keepBackup);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
    }

    // the backup is itself written through a temporary file, so a crash while copying never leaves a torn .bak
    private static void CopyDurably(string source, string target)
    {
        var temp = target + $".{Guid.NewGuid():N}.tmp";
        try
        {
            using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                input.CopyTo(output);
                output.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        finally
        {
            TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a stray temporary file is harmless; the next write uses a new name
        }
    }
}
