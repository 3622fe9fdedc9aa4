using Zandrivo.Platform.Diagnostics;

namespace Zandrivo.Platform.Storage;

/// <summary>
/// Files shipped with the game (level data, publisher lists, icons), looked up by a relative path inside the
/// game's "Content" folder next to the program. Paths that would leave the folder are refused.
/// </summary>
public sealed class ResourceFolder
{
    public const string DefaultFolderName = "Content";

    public ResourceFolder(string? root = null)
    {
        Root = Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, DefaultFolderName));
    }

    public string Root { get; }

    public bool TryPathOf(string relative, out string fullPath)
    {
        if (SafePath.TryResolve(Root, relative, out fullPath, out var reason)) return true;
        Log.Warning($"resource '{UnsafePathException.Printable(relative ?? "")}' refused: {reason}");
        return false;
    }

    public bool Exists(string relative) => TryPathOf(relative, out var p) && File.Exists(p);

    /// <summary>The resource's text, or null (logged) when it is missing, unreadable or refused.</summary>
    public string? ReadText(string relative)
    {
        var bytes = ReadBytes(relative);
        return bytes is null ? null : new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true).ReadToEnd();
    }

    /// <summary>The resource's bytes, or null (logged) when it is missing, unreadable or refused.</summary>
    public byte[]? ReadBytes(string relative)
    {
        if (!TryPathOf(relative, out var p)) return null;
        var status = PlainFile.TryRead(Root, p, PlainFile.DefaultMaxBytes, out var bytes, out var problem);
        if (status == FileReadStatus.Read) return bytes;
        if (status == FileReadStatus.Missing) Log.Warning($"resource not found: {relative}");
        else Log.Error($"could not read resource {relative}: {problem}");
        return null;
    }

    /// <summary>Relative paths ('/'-separated) of the files under a folder of the resources, sorted; empty when it is missing.</summary>
    public IReadOnlyList<string> List(string folder = "", string pattern = "*")
    {
        string dir;
        if (folder.Length == 0) dir = Root;
        else if (!TryPathOf(folder, out dir)) return [];
        if (!Directory.Exists(dir)) return [];
        var list = new List<string>();
        foreach (var f in Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories))
            list.Add(Path.GetRelativePath(Root, f).Replace('\\', '/'));
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
