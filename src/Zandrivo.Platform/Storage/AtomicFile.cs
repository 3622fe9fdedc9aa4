using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Zandrivo.Platform.Diagnostics;

namespace Zandrivo.Platform.Storage;

/// <summary>
/// Writes whole files so a crash or power cut leaves either the old file or the new one, never half of each:
/// the bytes go to a temporary file in the same folder, are flushed to the disk, and the temporary file is
/// renamed over the target, and the folder is flushed so the rename itself survives a power cut. A flush that fails
/// fails the write. With <c>keepBackup</c> the previous file is kept beside it as "name.bak".
/// </summary>
public static partial class AtomicFile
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

    /// <summary>
    /// Streams the new content through <paramref name="write"/>; the target is replaced only when it returns normally.
    /// <paramref name="flush"/> false leaves out the flushes to the disk (the swap through a temporary file stays): only
    /// for a file whose loss to a power cut costs nothing, such as one that is written again the same at the next start.
    /// </summary>
    public static void Write(string path, Action<Stream> write, bool keepBackup = false, bool flush = true)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new IOException($"'{path}' has no folder");
        Directory.CreateDirectory(folder);
        RefuseNonFile(full);
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 16 * 1024))
            {
                write(stream);
                if (flush) Sync.FlushFile(stream);
            }
            if (keepBackup && File.Exists(full)) KeepBackup(full, full + BackupSuffix);
            File.Move(temp, full, overwrite: true);
            if (flush) Sync.FlushFolder(folder);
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

    // The backup is the previous file itself: a second name for it (a hard link, no copy and no flush: its content
    // reached the disk when it was written), put in place through a temporary name so the .bak is never torn. Where
    // the file system has no hard links it is copied and flushed.
    private static void KeepBackup(string source, string target)
    {
        RefuseNonFile(target);
        if (OperatingSystem.IsWindows())
        {
            CopyDurably(source, target);
            return;
        }
        var temp = target + $".{Guid.NewGuid():N}.tmp";
        try
        {
            if (!HardLink.TryMake(source, temp))
            {
                CopyDurably(source, target);
                return;
            }
            File.Move(temp, target, overwrite: true);
        }
        finally
        {
            TryDelete(temp);
        }
    }

    private static class HardLink
    {
        public static bool TryMake(string existing, string link)
        {
            try
            {
                return Link(existing, link) == 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }

        [DllImport("libc", EntryPoint = "link", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        private static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string link);
    }

    // a backup copied where hard links are not to be had: written through a temporary file and flushed
    private static void CopyDurably(string source, string target)
    {
        RefuseNonFile(target);
        var temp = target + $".{Guid.NewGuid():N}.tmp";
        try
        {
            using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                input.CopyTo(output);
                Sync.FlushFile(output);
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

    // a folder or a link in the file's place: writing would fail late, or read and copy whatever the link points at
    private static void RefuseNonFile(string full)
    {
        if (Directory.Exists(full)) throw new IOException($"'{Path.GetFileName(full)}' is a folder, not a file");
        if (new FileInfo(full).LinkTarget is not null) throw new IOException($"'{Path.GetFileName(full)}' is a symbolic link; it is not written through");
    }

    // ---- flushing to the disk ----

    /// <summary>How written bytes reach the disk (tests put in one that fails).</summary>
    internal interface IDiskSync
    {
        void FlushFile(FileStream stream);
        void FlushFolder(string folder);
    }

    private static readonly IDiskSync OsSync = new OsDiskSync();
    private static readonly AsyncLocal<IDiskSync?> SyncOfThisFlow = new();

    /// <summary>The flushing of writes made on this flow of execution; one put in place by a test reaches no other test.</summary>
    internal static IDiskSync Sync
    {
        get => SyncOfThisFlow.Value ?? OsSync;
        set => SyncOfThisFlow.Value = value;
    }

    internal sealed class OsDiskSync : IDiskSync
    {
        // errors that only mean "this file system has nothing to flush here"
        private const int EINVAL = 22, EROFS = 30, ENOTSUP_LINUX = 95, ENOTSUP_BSD = 45, EISDIR = 21, EACCES = 13, EPERM = 1;

        public void FlushFile(FileStream stream) => stream.Flush(flushToDisk: true);

        /// <summary>Flushes the folder's entries, so a rename in it is on the disk; not needed (and not possible) on Windows.</summary>
        public void FlushFolder(string folder)
        {
            if (OperatingSystem.IsWindows()) return;
            int fd;
            try
            {
                fd = Open(folder, 0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return;
            }
            if (fd < 0)
            {
                int openError = Marshal.GetLastPInvokeError();
                // a folder we may write but not open for reading cannot be flushed by us; the rename stands
                if (openError is EACCES or EPERM) return;
                throw new IOException($"the folder {folder} could not be opened to flush it (error {openError})");
            }
            try
            {
                if (FSync(fd) != 0)
                {
                    int error = Marshal.GetLastPInvokeError();
                    if (error is not (EINVAL or EROFS or ENOTSUP_LINUX or ENOTSUP_BSD or EISDIR))
                        throw new IOException($"the folder {folder} could not be flushed to the disk (error {error})");
                }
            }
            finally
            {
                _ = Close(fd);
            }
        }

        [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        private static extern int FSync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        private static extern int Close(int fd);
    }

    // ---- left-overs of interrupted writes ----

    [GeneratedRegex(@"\.[0-9a-f]{32}\.tmp$")]
    private static partial Regex TemporaryName();

    /// <summary>
    /// Deletes the temporary files that writes killed half-way left in <paramref name="folder"/> and the folders directly
    /// in it; returns how many. Call it only while no other writer uses the folder (the data folder's lock is held).
    /// </summary>
    public static int RemoveStaleTemporaryFiles(string folder)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            var folders = new List<string> { folder };
            foreach (var dir in Directory.EnumerateDirectories(folder))
                if (new DirectoryInfo(dir).LinkTarget is null) folders.Add(dir);
            foreach (var dir in folders)
                foreach (var file in Directory.EnumerateFiles(dir, "*.tmp"))
                {
                    if (!TemporaryName().IsMatch(Path.GetFileName(file))) continue;
                    File.Delete(file);
                    removed++;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"left-over temporary files in {folder} could not all be removed: {e.Message}");
        }
        if (removed > 0) Log.Debug($"removed {removed} temporary file(s) left by interrupted saves");
        return removed;
    }
}
