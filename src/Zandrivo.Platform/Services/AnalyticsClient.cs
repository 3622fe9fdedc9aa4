using System.Text;
using System.Text.Json;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Storage;

using Zandrivo.Platform.Time;

namespace Zandrivo.Platform.Services;

/// <summary>What the analytics client's start-up check found.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailablePermission,
    UnavailableOther,
}

/// <summary>One reported event.</summary>
public readonly record struct AnalyticsEvent(DateTime TimeUtc, string Name, string Parameter, string Value);

/// <summary>
/// The game's analytics client. It sends nothing anywhere: each event becomes one JSON line (UTC time, event
/// name, parameter, value) appended to "analytics.jsonl" in the data folder, and user properties are kept in
/// memory. Events reported before collection is enabled wait and are written once it is. A log file that cannot
/// be written costs the events, never the game.
/// </summary>
public sealed class AnalyticsClient : IEngineSystem
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Past this size the log moves to "analytics.1.jsonl" (replacing the older one) and starts again.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
    private const int KeptEvents = 64;
    private const int MaxWaiting = 1000;

    private readonly Dictionary<string, string> _properties = new(StringComparer.Ordinal);
    private readonly Queue<AnalyticsEvent> _recent = new();
    private readonly List<AnalyticsEvent> _waiting = new();
    private readonly List<(Action<DependencyStatus> Done, DependencyStatus Status)> _checks = new();
    private bool _writeFailed;

    public AnalyticsClient(string filePath) => FilePath = Path.GetFullPath(filePath);

    public string FilePath { get; }

    public int Order => -500;

    public bool CollectionEnabled { get; private set; }

    /// <summary>False once a line could not be written (logged once; later events are kept in memory only).</summary>
    public bool FileWritable => !_writeFailed;

    public IReadOnlyDictionary<string, string> UserProperties => _properties;

    /// <summary>The last events reported, oldest first (for the developer overlay).</summary>
    public IReadOnlyList<AnalyticsEvent> RecentEvents => _recent.ToArray();

    /// <summary>Raised for every user property set, with its name and value.</summary>
    public event Action<string, string>? UserPropertySet;

    /// <summary>Raised for every event reported.</summary>
    public event Action<AnalyticsEvent>? EventLogged;

    /// <summary>Checks that events can be recorded (the data folder takes the log file); the answer comes in the next frame.</summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> done)
    {
        DependencyStatus status;
        try
        {
            using (OpenLog()) { }
            status = DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            status = DependencyStatus.UnavailablePermission;
        }
        catch (IOException)
        {
            status = DependencyStatus.UnavailableOther;
        }
        _checks.Add((done, status));
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        if (!enabled) return;
        foreach (var e in _waiting) Write(e);
        _waiting.Clear();
    }

    public void SetUserProperty(string name, string value)
    {
        _properties[name ?? ""] = value ?? "";
        UserPropertySet?.Invoke(name ?? "", value ?? "");
    }

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        var e = new AnalyticsEvent(WallClock.UtcNow, name ?? "", parameterName ?? "", parameterValue ?? "");
        _recent.Enqueue(e);
        if (_recent.Count > KeptEvents) _recent.Dequeue();
        if (CollectionEnabled) Write(e);
        else if (_waiting.Count < MaxWaiting) _waiting.Add(e);
        EventLogged?.Invoke(e);
    }

    /// <summary>Delivers finished dependency checks at the start of a frame, on the main thread.</summary>
    public void BeginFrame(Engine engine)
    {
        if (_checks.Count == 0) return;
        var due = _checks.ToArray();
        _checks.Clear();
        foreach (var (done, status) in due)
        {
            try { done(status); }
            catch (Exception ex) { Log.Error($"analytics check callback failed: {ex}"); }
        }
    }

    /// <summary>The JSON line an event is written as.</summary>
    public static string ToJsonLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.TimeUtc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", e.Name);
            w.WriteString("parameter", e.Parameter);
            w.WriteString("value", e.Value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // only a plain file of the log's folder is appended to: a link, a folder or a pipe in its place fails the write
    private FileStream OpenLog() =>
        PlainFile.OpenAppend(Path.GetDirectoryName(FilePath)!, FilePath, out var problem) ?? throw new IOException(problem);

    private void Write(AnalyticsEvent e)
    {
        if (_writeFailed) return;
        try
        {
            using (var stream = OpenLog())
            {
                stream.Write(Encoding.UTF8.GetBytes(ToJsonLine(e) + "\n"));
                if (stream.Length < MaxFileBytes) return;
            }
            File.Move(FilePath, Path.ChangeExtension(FilePath, ".1.jsonl"), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            Log.Error($"analytics events cannot be written to {FilePath}: {ex.Message}; they are kept in memory only");
        }
    }
}
