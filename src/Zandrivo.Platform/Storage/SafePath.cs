namespace Zandrivo.Platform.Storage;

/// <summary>
/// Joins a relative name onto a folder and refuses any name that could land outside it: parent steps (".."),
/// rooted or drive-qualified paths, home shortcuts, stream names (':') and control characters.
/// Both '/' and '\' count as separators, so a name means the same on every platform.
/// </summary>
public static class SafePath
{
    /// <summary>Longest relative name accepted.</summary>
    public const int MaxLength = 1024;

    /// <summary>The full path of <paramref name="relative"/> inside <paramref name="root"/>, or false with the reason it was refused.</summary>
    public static bool TryResolve(string root, string? relative, out string fullPath, out string reason)
    {
        fullPath = "";
        reason = Check(relative);
        if (reason.Length > 0) return false;

        var rootFull = Path.GetFullPath(root);
        var normalised = relative!.Replace('\\', '/').Replace('/', Path.DirectorySeparatorChar);
        var combined = Path.GetFullPath(Path.Combine(rootFull, normalised));
        var rootWithSep = Path.EndsInDirectorySeparator(rootFull) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!combined.StartsWith(rootWithSep, comparison))
        {
            reason = "it leaves its folder";
            return false;
        }
        fullPath = combined;
        return true;
    }

    /// <summary>Same as <see cref="TryResolve"/>; throws <see cref="UnsafePathException"/> for a refused name.</summary>
    public static string Resolve(string root, string? relative) =>
        TryResolve(root, relative, out var full, out var reason) ? full : throw new UnsafePathException(relative ?? "", reason);

    /// <summary>Empty when <paramref name="relative"/> is an acceptable relative name, else why it is not.</summary>
    public static string Check(string? relative)
    {
        if (string.IsNullOrWhiteSpace(relative)) return "it is empty";
        if (relative.Length > MaxLength) return "it is too long";
        foreach (var ch in relative)
        {
            if (char.IsControl(ch)) return "it contains a control character";
            if (ch == ':') return "it names a drive or stream";
        }
        if (relative[0] is '/' or '\\' or '~') return "it is not relative";
        if (Path.IsPathRooted(relative)) return "it is not relative";
        foreach (var part in relative.Split('/', '\\'))
        {
            if (part == "..") return "it steps out of its folder";
            // "..." and friends mean the parent on some systems; trailing dots and spaces are dropped by Windows
            if (part.Length > 0 && part.Trim().Trim('.').Length == 0 && part != ".") return "it has a segment made of dots or spaces";
        }
        return "";
    }
}

/// <summary>A file name was refused because it would leave its folder.</summary>
public sealed class UnsafePathException(string path, string reason)
    : IOException($"refused path '{Printable(path)}': {reason}")
{
    public string RequestedPath { get; } = path;
    public string Reason { get; } = reason;

    internal static string Printable(string s)
    {
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
