using System.Diagnostics;
using Zandrivo.Platform.Diagnostics;

namespace Zandrivo.Platform.Device;

/// <summary>
/// Opens web pages (store pages, the privacy policy). Only absolute http and https addresses with a host are
/// accepted; anything else (files, other schemes, relative or malformed text) is refused with a logged reason.
/// The desktop sets <see cref="Launcher"/> to hand the address to the system browser as a single argument,
/// never through a shell. Without a launcher (headless) the address is only recorded.
/// </summary>
public sealed class UrlOpener
{
    public const int MaxLength = 2048;
    private readonly List<Uri> _opened = new();

    /// <summary>Opens an accepted address; returns false when the browser could not be started.</summary>
    public Func<Uri, bool>? Launcher { get; set; }

    /// <summary>Addresses handed out so far, oldest first (kept for the headless mode and tests).</summary>
    public IReadOnlyList<Uri> Opened => _opened;

    /// <summary>Opens <paramref name="url"/>; false when it was refused or the launcher failed.</summary>
    public bool Open(string? url)
    {
        if (!TryAccept(url, out var uri, out var reason))
        {
            Log.Warning($"URL not opened ({reason}): '{Printable(url)}'");
            return false;
        }
        _opened.Add(uri);
        if (Launcher is null)
        {
            Log.Debug($"URL (no browser in this mode): {uri.AbsoluteUri}");
            return true;
        }
        try
        {
            if (Launcher(uri)) return true;
            Log.Warning($"the browser could not be started for {uri.AbsoluteUri}");
            return false;
        }
        catch (Exception e)
        {
            Log.Warning($"the browser could not be started for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>True when <paramref name="url"/> is an address the opener accepts; otherwise why not.</summary>
    public static bool TryAccept(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) { reason = "it is empty"; return false; }
        if (url.Length > MaxLength) { reason = "it is too long"; return false; }
        foreach (var ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) { reason = "it contains spaces or control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) { reason = "it is not an absolute address"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) { reason = $"the scheme '{parsed.Scheme}' is not http or https"; return false; }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = "it has no host"; return false; }
        if (parsed.UserInfo.Length > 0) { reason = "it carries a user name or password"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>
    /// A launcher for the desktop: the system's URL handler (xdg-open, open) started directly with the address as its
    /// one argument, no shell in between; on Windows the shell's URL association.
    /// </summary>
    public static bool SystemBrowser(Uri uri)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
        }
        using var process = Process.Start(start);
        return process is not null;
    }

    private static string Printable(string? s)
    {
        if (s is null) return "";
        var chars = (s.Length > 200 ? s[..200] : s).ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
