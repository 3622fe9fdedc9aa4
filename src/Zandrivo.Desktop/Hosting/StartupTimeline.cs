using System.Diagnostics;
using System.Globalization;
using System.Text;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Time;

namespace Zandrivo.Desktop.Hosting;

/// <summary>
/// Where the start of a run goes, from the process's start to the first frame on screen: each step with the
/// milliseconds it began and ended at (steps on workers overlap the window's opening), written to the log as one
/// line ("start-up: ...") once that frame is shown. The runtime's own start, before our first line of code, is read
/// from the process's start time.
/// </summary>
internal static class StartupTimeline
{
    private static readonly long Started = Stopwatch.GetTimestamp();
    private static readonly List<(string Step, double From, double To)> Steps = new(24);
    private static readonly Dictionary<string, (int Count, double Ms)> Spent = new(StringComparer.Ordinal);
    private static double s_beforeMain;
    private static bool s_written;

    /// <summary>Starts the clock; call first thing in Main.</summary>
    public static void Begin() => s_beforeMain = ReadBeforeMain() - Stopwatch.GetElapsedTime(Started).TotalMilliseconds;

    /// <summary>A point in time to pass to <see cref="Mark"/> or <see cref="Add"/>.</summary>
    public static long Now => Stopwatch.GetTimestamp();

    /// <summary>Milliseconds from the process's start to <paramref name="timestamp"/>.</summary>
    public static double MsAt(long timestamp) => Math.Max(0, s_beforeMain) + Stopwatch.GetElapsedTime(Started, timestamp).TotalMilliseconds;

    /// <summary>Notes that <paramref name="step"/>, begun at <paramref name="from"/>, has just ended.</summary>
    public static void Mark(string step, long from)
    {
        long to = Now;
        lock (Steps)
        {
            if (!s_written) Steps.Add((step, MsAt(from), MsAt(to)));
        }
    }

    /// <summary>Adds the time since <paramref name="from"/> to what <paramref name="what"/> has cost so far (art made on first use).</summary>
    public static void Add(string what, long from)
    {
        double ms = Stopwatch.GetElapsedTime(from).TotalMilliseconds;
        lock (Steps)
        {
            if (s_written) return;
            var (count, sum) = Spent.GetValueOrDefault(what);
            Spent[what] = (count + 1, sum + ms);
        }
    }

    /// <summary>Milliseconds from the process's start to the first frame shown; negative until it was.</summary>
    public static double FirstFrameMs { get; private set; } = -1;

    /// <summary>Writes the line once, after the first frame was shown.</summary>
    public static void FirstFrameShown()
    {
        lock (Steps)
        {
            if (s_written) return;
            s_written = true;
            FirstFrameMs = MsAt(Now);
        }
        Log.Debug(Describe());
    }

    /// <summary>"start-up: runtime 0-45 ms, window 60-230 ms, ...; first frame shown at 480 ms (of which ...)".</summary>
    public static string Describe()
    {
        var inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder("start-up: runtime 0-");
        b.Append(Math.Max(0, s_beforeMain).ToString("0", inv)).Append(" ms");
        lock (Steps)
        {
            foreach (var (step, from, to) in Steps.OrderBy(s => s.From))
                b.Append(", ").Append(step).Append(' ').Append(from.ToString("0", inv)).Append('-').Append(to.ToString("0", inv)).Append(" ms");
            b.Append("; first frame shown at ").Append(FirstFrameMs.ToString("0", inv)).Append(" ms");
            if (Spent.Count > 0)
            {
                b.Append(" (art made on the way:");
                foreach (var (what, (count, ms)) in Spent)
                    b.Append(' ').Append(count).Append(' ').Append(what).Append(' ').Append(ms.ToString("0", inv)).Append(" ms,");
                b.Length--;
                b.Append(')');
            }
        }
        return b.ToString();
    }

    private static double ReadBeforeMain()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (WallClock.LocalNow - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
