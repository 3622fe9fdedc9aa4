using System.Text.Json;
using System.Text.Json.Serialization;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Storage;

using Zandrivo.Platform.Time;

namespace Zandrivo.Platform.Services;

/// <summary>One scheduled reminder: what it says, when it is next due, and how often it repeats.</summary>
public sealed class ScheduledNotification
{
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public string SmallIcon { get; set; } = "";
    public string LargeIcon { get; set; } = "";
    public string Data { get; set; } = "";

    /// <summary>When it is next delivered.</summary>
    public DateTimeOffset Due { get; set; }

    /// <summary>Hours between two deliveries; 0 delivers once.</summary>
    public double RepeatHours { get; set; }
}

/// <summary>
/// Local reminders for a desktop, which has no scheduler of its own: the schedule is kept as a file in the data
/// folder, so it survives the game being closed. While the game runs, reminders that come due go to
/// <see cref="Deliver"/> (the desktop's notification service) or, without one, to the log. Reminders that came due
/// while the game was closed are handed out once by <see cref="TakeMissed"/> when the game starts.
/// A repeating reminder that was missed several times is delivered once and moves on to its next time to come.
/// </summary>
public sealed class LocalNotifications : IEngineSystem
{
    public const string FileName = "notifications.json";
    private const float CheckSeconds = 1f;

    private readonly List<ScheduledNotification> _pending = new();
    private readonly Func<DateTimeOffset> _now;
    private float _sinceCheck;

    public LocalNotifications(string filePath, Func<DateTimeOffset>? now = null)
    {
        FilePath = filePath;
        _now = now ?? (() => WallClock.Now);
        Load();
    }

    public LocalNotifications(DataFolder folder, Func<DateTimeOffset>? now = null) : this(folder.PathOf(FileName), now) { }

    public string FilePath { get; }

    /// <summary>Shows a reminder on the desktop; null where the desktop has no notification service.</summary>
    public Action<ScheduledNotification>? Deliver { get; set; }

    /// <summary>Reminders delivered while the game ran, oldest first (for the log overlay and tests).</summary>
    public List<ScheduledNotification> Delivered { get; } = new();

    public IReadOnlyList<ScheduledNotification> Pending => _pending;

    public int Order => 1900;

    /// <summary>Gets ready to schedule; with <paramref name="cancelPending"/> every reminder still to come is dropped first.</summary>
    public void Initialize(bool cancelPending)
    {
        if (!cancelPending) return;
        _pending.Clear();
        Save();
    }

    /// <summary>Schedules a reminder <paramref name="delay"/> from now, repeating every <paramref name="repeat"/>.</summary>
    public void SendRepeating(string title, string text, TimeSpan delay, TimeSpan repeat, string smallIcon, string largeIcon, string data)
    {
        _pending.Add(new ScheduledNotification
        {
            Title = title,
            Text = text,
            SmallIcon = smallIcon,
            LargeIcon = largeIcon,
            Data = data,
            Due = _now() + delay,
            RepeatHours = repeat.TotalHours,
        });
        Save();
    }

    /// <summary>The reminders that came due before now (while the game was closed), each once; they move on to their next time.</summary>
    public List<ScheduledNotification> TakeMissed() => TakeDue(_now());

    public void Update(Engine engine)
    {
        _sinceCheck += engine.Clock.UnscaledDeltaTime;
        if (_sinceCheck < CheckSeconds) return;
        _sinceCheck = 0;
        var now = _now();
        if (!AnyDue(now)) return;
        foreach (var n in TakeDue(now))
        {
            Delivered.Add(n);
            if (Deliver is { } deliver)
            {
                try
                {
                    deliver(n);
                    continue;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Warning($"the desktop notification could not be shown: {e.Message}");
                }
            }
            Log.Debug($"reminder (no desktop notifications here): {n.Title}: {n.Text}");
        }
    }

    private bool AnyDue(DateTimeOffset now)
    {
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].Due <= now) return true;
        return false;
    }

    private List<ScheduledNotification> TakeDue(DateTimeOffset now)
    {
        var due = new List<ScheduledNotification>();
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var n = _pending[i];
            if (n.Due > now) continue;
            due.Add(Copy(n));
            if (n.RepeatHours > 0)
            {
                var step = TimeSpan.FromHours(n.RepeatHours);
                long missed = (now - n.Due).Ticks / step.Ticks + 1;
                n.Due += TimeSpan.FromTicks(step.Ticks * missed);
            }
            else
            {
                _pending.RemoveAt(i);
            }
        }
        if (due.Count == 0) return due;
        due.Reverse();
        Save();
        return due;
    }

    private static ScheduledNotification Copy(ScheduledNotification n) => new()
    {
        Title = n.Title,
        Text = n.Text,
        SmallIcon = n.SmallIcon,
        LargeIcon = n.LargeIcon,
        Data = n.Data,
        Due = n.Due,
        RepeatHours = n.RepeatHours,
    };

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var list = JsonSerializer.Deserialize(PlainFile.ReadAllText(Path.GetDirectoryName(FilePath)!, FilePath), NotificationsJson.Default.ListScheduledNotification);
            if (list is null) return;
            foreach (var n in list)
                if (n is { Title: not null, Text: not null } && n.RepeatHours is >= 0 and < 24 * 365) _pending.Add(n);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"the reminder schedule {FilePath} cannot be read ({e.Message}); it starts empty");
        }
    }

    private void Save()
    {
        AtomicFile.TryWriteAllText(FilePath, JsonSerializer.Serialize(_pending, NotificationsJson.Default.ListScheduledNotification));
    }
}

/// <summary>The schedule file's JSON contract, generated at build time: indented, every property written.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(List<ScheduledNotification>))]
internal sealed partial class NotificationsJson : JsonSerializerContext;
