using Zandrivo.Platform.Storage;

namespace Zandrivo.Platform.Diagnostics;

public enum LogLevel { Debug, Warning, Error }

/// <summary>
/// The game's debug log: every line goes to the console and, once a folder is set, to "zandrivo.log" in it.
/// Lines are also kept in a small ring so tests and the developer overlay can read them back.
/// The file never grows past <see cref="MaxFileBytes"/>: it then moves to "zandrivo.1.log" (replacing the older one)
/// and starts again. A line written over and over (an error of every frame) reaches the console and the file once,
/// then as a count. A console that cannot be written (closed, full) is given up, never the game.
/// </summary>
public static class Log
{
    private const int KeptLines = 256;

    /// <summary>Past this size the log file moves to "name.1.log" and starts again.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Copies of one text written out in full before the rest are only counted.</summary>
    public const int FullCopies = 3;

    private static readonly object Gate = new();
    private static readonly Queue<(LogLevel Level, string Text)> Recent = new();
    private static readonly Dictionary<string, int> Copies = new(StringComparer.Ordinal);
    private static StreamWriter? _file;
    private static string? _filePath;
    private static readonly HashSet<TextWriter> BrokenConsoles = new(ReferenceEqualityComparer.Instance);

    /// <summary>Lines at or above this level reach the console; all lines reach the file.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Debug;

    /// <summary>Sends every console line to standard error, keeping standard output for a run's result (headless runs).</summary>
    public static bool ConsoleToStandardError { get; set; }

    /// <summary>Raised for every line (used by overlays and tests).</summary>
    public static event Action<LogLevel, string>? LineWritten;

    public static void Debug(string text) => Write(LogLevel.Debug, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Opens (appends to) the log file in <paramref name="folder"/>. A folder that cannot be written costs the file, not the game.</summary>
    public static void OpenFile(string folder, string fileName = "zandrivo.log")
    {
        lock (Gate)
        {
            CloseFile();
            _filePath = Path.Combine(Path.GetFullPath(folder), fileName);
            Copies.Clear();
            Reopen();
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            WriteRepeatCounts();
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }

    private static void Reopen()
    {
        var path = _filePath!;
        var stream = PlainFile.OpenAppend(Path.GetDirectoryName(path)!, path, out var problem);
        _file = stream is null ? null : new StreamWriter(stream) { AutoFlush = true };
        if (stream is null) ToConsole(LogLevel.Warning, $"log file not available at {path}: {problem}");
    }

    // a full log moves aside and a new one starts, so a repeating problem cannot fill the disk
    private static void RotateIfFull()
    {
        if (_file is null || _filePath is null || _file.BaseStream.Length < MaxFileBytes) return;
        _file.Dispose();
        _file = null;
        try
        {
            File.Move(_filePath, Path.ChangeExtension(_filePath, ".1" + Path.GetExtension(_filePath)), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ToConsole(LogLevel.Warning, $"log file could not be rotated: {e.Message}; it is closed");
            _filePath = null;
            return;
        }
        Reopen();
    }

    /// <summary>The last lines written, oldest first.</summary>
    public static IReadOnlyList<(LogLevel Level, string Text)> RecentLines()
    {
        lock (Gate) return Recent.ToArray();
    }

    public static void Write(LogLevel level, string text)
    {
        text ??= "";
        lock (Gate)
        {
            Recent.Enqueue((level, text));
            if (Recent.Count > KeptLines) Recent.Dequeue();
            int copy = Copies.TryGetValue(text, out var n) ? n + 1 : 1;
            if (Copies.Count < 10_000 || copy > 1) Copies[text] = copy;
            // the first copies in full, then one line at every power of ten
            if (copy <= FullCopies || IsPowerOfTen(copy))
            {
                var shown = copy <= FullCopies ? text : $"{text} (written {copy} times so far)";
                if (level >= ConsoleLevel) ToConsole(level, shown);
                ToFile(level, shown);
            }
        }
        LineWritten?.Invoke(level, text);
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    // at the close: how often each repeated line came in the end
    private static void WriteRepeatCounts()
    {
        foreach (var (text, count) in Copies)
            if (count > FullCopies) ToFile(LogLevel.Debug, $"(written {count} times in all) {text}");
        Copies.Clear();
    }

    private static void ToConsole(LogLevel level, string text)
    {
        var writer = level == LogLevel.Debug && !ConsoleToStandardError ? Console.Out : Console.Error;
        if (BrokenConsoles.Contains(writer)) return;
        try
        {
            writer.WriteLine(level == LogLevel.Debug ? text : $"[{level.ToString().ToLowerInvariant()}] {text}");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            // a closed or full console: the game goes on, with the log file
            BrokenConsoles.Add(writer);
        }
    }

    private static void ToFile(LogLevel level, string text)
    {
        try
        {
            _file?.WriteLine($"{DateTime.UtcNow:O} {level} {text}");
            RotateIfFull();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // the disk went away or filled up: say so once on the console and carry on without the file
            var broken = _file;
            _file = null;
            _filePath = null;
            ToConsole(LogLevel.Warning, $"log file closed after a failed write: {e.Message}");
            try { broken?.Dispose(); }
            catch (IOException) { } // its last buffered line cannot be written either
        }
    }
}
