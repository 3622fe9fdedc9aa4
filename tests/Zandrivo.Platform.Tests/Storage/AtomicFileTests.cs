/*
 * Checks that a file is replaced whole or not at all, with an optional backup of its predecessor.
 * Each test writes into a fresh temporary folder and then looks at both the contents and the list
 * of files, since a leftover temporary file is also a failure.
 */
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Platform.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_whole_and_no_temporary_files()
    {
        var dir = EngineSetup.FreshTemporaryFolder();
        var path = Path.Combine(dir, "SavedGame.json");
        AtomicFile.WriteAllText(path, "old content");
        Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            // Some bytes go out before the exception, so writing straight into the target would
            // already have damaged the old content.
            s.Write("half of the new"u8);
            throw new IOException("disk full");
        }));
        Assert.Equal("old content", File.ReadAllText(path));
        Assert.Equal(["SavedGame.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Backup_holds_the_previous_file_and_the_folder_is_created()
    {
        var dir = Path.Combine(EngineSetup.FreshTemporaryFolder(), "Sedan");
        var path = Path.Combine(dir, "RenderedTexture.png");
        AtomicFile.WriteAllBytes(path, [1, 2, 3], keepBackup: true);
        // The first write has no predecessor and so makes no backup; the second moves 1, 2, 3
        // there.
        Assert.False(File.Exists(path + ".bak"));
        AtomicFile.WriteAllBytes(path, [4, 5], keepBackup: true);
        Assert.Equal([4, 5], File.ReadAllBytes(path));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path + ".bak"));
        Assert.Equal(2, Directory.GetFiles(dir).Length);
    }

    [Fact]
    public void Try_variant_reports_failure_instead_of_throwing()
    {
        var dir = EngineSetup.FreshTemporaryFolder();
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        Assert.False(AtomicFile.TryWriteAllText(Path.Combine(blocker, "x.json"), "{}"));
    }
}
