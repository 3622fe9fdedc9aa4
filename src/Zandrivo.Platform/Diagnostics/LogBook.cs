namespace Zandrivo.Platform.Diagnostics;

public enum LogLevel { Debug, Warning, Error }

/// <summary>
/// One engine's debug log: every line goes to the console and, once a folder is set, to "zandrivo.log" in it.
/// Lines are also kept in a small ring so tests and the developer overlay can read them back.
/// </summary>
public sealed class LogBook
{
    private const int KeptLines = 256;
    private readonly object _gate = new();
    private readonly Queue<(LogLevel Level, string Text)> _recent = new();
    private StreamWriter? _file;

    /// <summary>Lines at or above this level reach the console; all lines reach the file.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Debug;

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
            try
            {
                Directory.CreateDirectory(folder);
                _file = new StreamWriter(new FileStream(Path.Combine(folder, fileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"[warning] log file not available in {folder}: {e.Message}");
            }
        }
    }

    public void CloseFile()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> RecentLines()
    {
        lock (_gate) return _recent.ToArray();
    }

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            _recent.Enqueue((level, text));
            if (_recent.Count > KeptLines) _recent.Dequeue();
            if (level >= ConsoleLevel)
            {
                var writer = level == LogLevel.Debug ? Console.Out : Console.Error;
                writer.WriteLine(level == LogLevel.Debug ? text : $"[{level.ToString().ToLowerInvariant()}] {text}");
            }
            try
            {
                _file?.WriteLine($"{DateTime.UtcNow:O} {level} {text}");
            }
            catch (IOException e)
            {
                // the disk went away or filled up: say so once on the console and carry on without the file
                var broken = _file;
                _file = null;
                Console.Error.WriteLine($"[warning] log file closed after a failed write: {e.Message}");
                try { broken?.Dispose(); }
                catch (IOException) { } // its last buffered line cannot be written either
            }
        }
        LineWritten?.Invoke(level, text);
    }
}
