using System.Diagnostics;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Services;

namespace Zandrivo.Desktop.Hosting;

/// <summary>
/// Hands the game's reminders to the desktop's notification service: on Linux the freedesktop "notify-send"
/// command when it is installed, started directly with the title and text as separate arguments (no shell).
/// Elsewhere, or without it, there is none and the reminders are only logged.
/// </summary>
internal static class DesktopNotifier
{
    public static Action<ScheduledNotification>? Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var command = OnPath("notify-send");
        if (command is null)
        {
            Log.Debug("no desktop notification service (notify-send) found; reminders are only logged");
            return null;
        }
        return n =>
        {
            var start = new ProcessStartInfo(command) { UseShellExecute = false };
            start.ArgumentList.Add("--app-name=Zandrivo");
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(n.Title);
            start.ArgumentList.Add(n.Text);
            using var process = Process.Start(start);
        };
    }

    private static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
