/*
 * Checks that names given to the storage code can't reach outside the folder they are resolved
 * against. The first tests put names straight to SafePath, through TryResolve, which reports a
 * reason, and Resolve, which throws. The later ones go through DataFolder and ResourceFolder on
 * fresh temporary folders, where a refused name comes back as false or null. The default data
 * folder is worked out from variables passed in by the test.
 */
using Zandrivo.Platform.Storage;

namespace Zandrivo.Platform.Tests.Storage;

public class SafePathTests
{
    /// <summary>
    /// No test in this class creates this folder, so names have to resolve without it being on
    /// disk.
    /// </summary>
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "zandrivo-safepath", "data");

    [Theory]
    [InlineData("SavedGame.json")]
    [InlineData("Sedan/RenderedTexture.png")]
    [InlineData("Sedan\\RenderedTexture.png")]
    [InlineData("./preferences.json")]
    [InlineData("a/./b.txt")]
    [InlineData("..hidden")]
    [InlineData("name..json")]
    public void Accepts_names_inside_the_folder(string name)
    {
        Assert.True(SafePath.TryResolve(Root, name, out var full, out var reason), reason);
        // The separator is part of the prefix, since a sibling such as data-old would also start
        // with the bare root.
        Assert.StartsWith(Path.GetFullPath(Root) + Path.DirectorySeparatorChar, full);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("..")]
    [InlineData("../SavedGame.json")]
    [InlineData("..\\SavedGame.json")]
    [InlineData("Sedan/../../etc/passwd")]
    [InlineData("a/b/../../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share\\x")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("C:relative.txt")]
    [InlineData("~/secrets")]
    [InlineData("file.txt:stream")]
    [InlineData("bad\0name")]
    [InlineData("line\nbreak")]
    [InlineData("a/.../b")]
    [InlineData("a/ /b")]
    public void Refuses_names_that_could_leave_the_folder(string? name)
    {
        Assert.False(SafePath.TryResolve(Root, name, out var full, out var reason));
        Assert.Equal("", full);
        Assert.NotEmpty(reason);
        // Both entry points have to agree on a name: one returns false with an empty path, the
        // other throws.
        Assert.Throws<UnsafePathException>(() => SafePath.Resolve(Root, name));
    }

    [Fact]
    public void A_sibling_folder_sharing_the_prefix_is_outside()
    {
        // "data-old" starts with "data" but is not inside it
        Assert.False(SafePath.TryResolve(Root, "../data-old/x", out _, out _));
    }

    [Fact]
    public void Data_folder_reads_and_writes_refuse_escapes_without_throwing()
    {
        var data = new DataFolder(Zandrivo.Platform.Hosting.EngineSetup.FreshTemporaryFolder());
        Assert.False(data.WriteText("../escape.txt", "x"));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(data.Root)!, "escape.txt")));
        Assert.Null(data.ReadText("../../etc/passwd"));
        Assert.True(data.WriteText("Sedan/RenderedTexture.png", "png"));
        Assert.Equal("png", data.ReadText("Sedan/RenderedTexture.png"));
    }

    [Theory]
    [InlineData("/xdg", "/srv/p", "/xdg/Zandrivo")]
    [InlineData("", "/srv/p", "/srv/p/.local/share/Zandrivo")]
    [InlineData("relative/dir", "/srv/p", "/srv/p/.local/share/Zandrivo")]
    [InlineData(null, "/srv/p", "/srv/p/.local/share/Zandrivo")]
    public void Default_data_folder_follows_the_base_directory_rules(string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        // The lookup stands in for the environment, so the process's own variables are left alone.
        // A relative XDG_DATA_HOME such as relative/dir is passed over like an empty one, leaving
        // HOME plus .local/share.
        var root = DataFolder.DefaultRoot(v => v switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null }, unixLike: true);
        Assert.Equal(expected, root);
    }

    [Fact]
    public void Resources_are_found_by_path_and_escapes_refused()
    {
        var dir = Zandrivo.Platform.Hosting.EngineSetup.FreshTemporaryFolder();
        Directory.CreateDirectory(Path.Combine(dir, "Promo"));
        File.WriteAllText(Path.Combine(dir, "Promo", "games.xml"), "<games/>");
        // This file really exists one level up, so the null below comes from the refusal and not
        // from a missing file.
        File.WriteAllText(Path.Combine(dir, "..", "outside.txt"), "no");
        var res = new ResourceFolder(dir);
        Assert.Equal("<games/>", res.ReadText("Promo/games.xml"));
        Assert.Null(res.ReadText("../outside.txt"));
        Assert.Null(res.ReadText("Promo/missing.xml"));
        Assert.Equal(["Promo/games.xml"], res.List("Promo"));
    }
}
