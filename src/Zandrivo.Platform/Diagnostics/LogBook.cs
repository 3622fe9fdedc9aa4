using Zandrivo.Platform.Storage;
using Zandrivo.Platform.Time;

namespace Zandrivo.Platform.Diagnostics;

public enum LogLevel { Debug, Warning, Error }

/// <summary>
/// One engine's debug log: every line goes to the console and, once a folder is set, to "zandrivo.log" in it.
/// Lines are also kept in a small ring so tests and the developer overlay can read them back.
/// The file never grows past <see cref="MaxFileBytes"/>: it then moves to "zandrivo.1.log" (replacing the older one)
/// and starts again. A line written over and over (an error of every frame) reaches the console and the file once,
/// then as a count. A console that cannot be written (closed, full) is given up, never the game.
/// </summary>
public sealed class LogBook
{
    private const int KeptLines = 256;

    /// <summary>Past this size the log file moves to "name.1.log" and starts again.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Copies of one text written out in full before the rest are only counted.</summary>
    public const int FullCopies = 3;

    private readonly object _gate = new();
    private readonly Queue<(LogLevel Level, string Text)> _recent = new();
    private readonly Dictionary<string, int> _copies = new(StringComparer.Ordinal);
    private StreamWriter? _file;
    private string? _filePath;
    private readonly HashSet<TextWriter> _brokenConsoles = new(ReferenceEqualityComparer.Instance);

    /// <summary>Lines at or above this level reach the console; all lines reach the file.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Debug;

    /// <summary>Sends every console line to standard error, keeping standard output for a run's result (headless runs).</summary>
    public bool ConsoleToStandardError { get; set; }

    /// <summary>Raised for every line (used by overlays and tests).</summary>
    public event Action<LogLevel, string>? LineWritten;

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Opens (appends to) the log file in <paramref name="folder"/>. A folder that cannot be written costs the file, not the game.</summary>
    public void OpenFile(string folder, string fileName = "zandrivo.log")
    {
        lock (_gate)
        {
            CloseFile();
            _filePath = Path.Combine(Path.GetFullPath(folder), fileName);
            _copies.Clear();
            Reopen();
        }
    }

    public void CloseFile()
    {
        lock (_gate)
        {
            WriteRepeatCounts();
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }

    private void Reopen()
    {
        var path = _filePath!;
        var stream = PlainFile.OpenAppend(Path.GetDirectoryName(path)!, path, out var problem);
        _file = stream is null ? null : new StreamWriter(stream) { AutoFlush = true };
        if (stream is null) ToConsole(LogLevel.Warning, $"log file not available at {path}: {problem}");
    }

    // a full log moves aside and a new one starts, so a repeating problem cannot fill the disk
    private void RotateIfFull()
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
    public IReadOnlyList<(LogLevel Level, string Text)> RecentLines()
    {
        lock (_gate) return _recent.ToArray();
    }

    public void Write(LogLevel level, string text)
    {
        text ??= "";
        lock (_gate)
        {
            _recent.Enqueue((level, text));
            if (_recent.Count > KeptLines) _recent.Dequeue();
            int copy = _copies.TryGetValue(text, out var n) ? n + 1 : 1;
            if (_copies.Count < 10_000 || copy > 1) _copies[text] = copy;
            // the first copies in full, then one line at every power of ten
            if (copy <= FullCopies || IsPowerOfTen(copy))
            {
                var shown = copy <= FullCopies ? text : $"{text} (written {copy} times so far)";
                if (level >= ConsoleLevel) ToConsole(level, shown);
                ToFile(level, shown);
            }
        }
        LineWritten?.Invoke(level, text);
        Log.Heard(level, text);
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    // at the close: how often each repeated line came in the end
    private void WriteRepeatCounts()
    {
        foreach (var (text, count) in _copies)
            if (count > FullCopies) ToFile(LogLevel.Debug, $"(written {count} times in all) {text}");
        _copies.Clear();
    }

    private void ToConsole(LogLevel level, string text)
    {
#pragma warning disable RS0030 // the log is the engine's one way to the console
        var writer = level == LogLevel.Debug && !ConsoleToStandardError ? Console.Out : Console.Error;
#pragma warning restore RS0030
        if (_brokenConsoles.Contains(writer)) return;
        try
        {
            writer.WriteLine(level == LogLevel.Debug ? text : $"[{level.ToString().ToLowerInvariant()}] {text}");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            // a closed or full console: the game goes on, with the log file
            _brokenConsoles.Add(writer);
        }
    }

    private void ToFile(LogLevel level, string text)
    {
        try
        {
            _file?.WriteLine($"{WallClock.UtcNow:O} {level} {text}");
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
