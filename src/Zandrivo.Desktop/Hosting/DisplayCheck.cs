namespace Zandrivo.Desktop.Hosting;

/// <summary>
/// Opening a window without a display kills the process inside the windowing library, beyond any exception
/// handler, so the desktop asks first whether there is an X or Wayland display to talk to.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = """
        Zandrivo cannot open its window: no display was found (neither DISPLAY nor WAYLAND_DISPLAY is set, or the display they name does not answer).
        To play without a window, run it headless, e.g.:  Zandrivo --headless --level 1 --autoplay
        To use a virtual screen, run it under xvfb-run, e.g.:  xvfb-run -a -s "-screen 0 1280x720x24" Zandrivo
        """;

    /// <summary>True when a window can be opened (always on Windows and macOS).</summary>
    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable, File.Exists, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    internal static bool HasDisplay(Func<string, string?> env, Func<string, bool> socketExists, bool unixLike)
    {
        if (!unixLike) return true;
        var x = env("DISPLAY");
        if (!string.IsNullOrWhiteSpace(x) && XDisplayAnswers(x, socketExists)) return true;
        var wayland = env("WAYLAND_DISPLAY");
        if (!string.IsNullOrWhiteSpace(wayland))
        {
            if (Path.IsPathRooted(wayland)) return socketExists(wayland);
            var runtime = env("XDG_RUNTIME_DIR");
            return string.IsNullOrWhiteSpace(runtime) || socketExists(Path.Combine(runtime, wayland));
        }
        return false;
    }

    /// <summary>A local display ":N" must have its socket; a display on another host is taken on trust.</summary>
    private static bool XDisplayAnswers(string display, Func<string, bool> socketExists)
    {
        if (!display.StartsWith(':')) return true;
        var number = display[1..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return false;
        // the abstract socket namespace on Linux cannot be checked from a path, so a missing file is not proof:
        // only reject when the socket folder exists and lacks this display
        return socketExists($"/tmp/.X11-unix/X{number}") || !Directory.Exists("/tmp/.X11-unix");
    }
}
