/*
 * Checks the preferences store: typed values and defaults, damaged files, saving and the delayed
 * save in a running engine. A store reads its file when it is constructed, so the tests open a
 * second store on the same path to see what really reached the disk. Apart from the last test,
 * which lets the engine do the saving, changes are written by calling Save.
 */
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Platform.Tests.Storage;

public class PreferencesTests
{
    [Fact]
    public void Values_survive_a_restart_and_absent_or_mistyped_keys_read_defaults()
    {
        var dir = EngineSetup.FreshTemporaryFolder();
        var prefs = new Preferences(new DataFolder(dir));
        Assert.Equal(0, prefs.GetInt("IsFirsttime"));
        Assert.Equal("", prefs.GetString("name"));
        prefs.SetInt("IsFirsttime", 1);
        prefs.SetFloat("volume", 0.35f);
        prefs.SetString("name", "Ünï \"quoted\"");
        prefs.SetInt("RateUs", 1);
        // Set and deleted before the save, so the key must not turn up in the reopened store.
        prefs.DeleteKey("RateUs");
        Assert.True(prefs.Save());

        var again = new Preferences(new DataFolder(dir));
        Assert.Equal(1, again.GetInt("IsFirsttime"));
        Assert.Equal(0.35f, again.GetFloat("volume"));
        Assert.Equal("Ünï \"quoted\"", again.GetString("name"));
        Assert.False(again.HasKey("RateUs"));
        Assert.Equal(0, again.GetInt("volume"));
        Assert.Equal(7, again.GetInt("missing", 7));

        // A key holds one value of one type: the text replaces the saved 1, so GetInt falls back
        // to 0 and does not find the old number.
        again.SetString("IsFirsttime", "yes");
        Assert.Equal(0, again.GetInt("IsFirsttime"));
        Assert.Equal("yes", again.GetString("IsFirsttime"));
    }

    [Theory]
    [InlineData("{ \"ints\": { \"IsFirsttime\": 1 ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"ints\": { \"IsFirsttime\": \"one\" } }")]
    [InlineData("{ \"ints\": { \"IsFirsttime\": 1.5 } }")]
    [InlineData("{ \"ints\": 3 }")]
    [InlineData("{ \"strings\": { \"name\": null } }")]
    [InlineData("")]
    public void Corrupt_file_is_logged_kept_aside_and_the_store_starts_empty(string content)
    {
        var dir = EngineSetup.FreshTemporaryFolder();
        var file = Path.Combine(dir, Preferences.FileName);
        // One bad part condemns the whole file: cut-off text, a list at the top, 1.5 among the
        // ints, a null string and an empty file all take the same path.
        File.WriteAllText(file, content);
        var errors = new List<string>();
        void Listen(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        // Registered before the store is opened, because the error is logged while the constructor
        // reads the file. Log is shared, so the listener is removed in the finally block.
        var listening = Log.Listen(Listen);
        try
        {
            var prefs = new Preferences(file);
            Assert.False(prefs.HasKey("IsFirsttime"));
            Assert.Contains(errors, e => e.Contains("corrupt"));
            // The damaged file is moved and not copied, which leaves the path free for the save
            // below.
            Assert.False(File.Exists(file));
            var aside = Assert.Single(Directory.GetFiles(dir, Preferences.FileName + ".corrupt-*"));
            Assert.Equal(content, File.ReadAllText(aside));

            prefs.SetInt("IsFirsttime", 1);
            Assert.True(prefs.Save());
            Assert.Equal(1, new Preferences(file).GetInt("IsFirsttime"));
        }
        finally
        {
            listening.Dispose();
        }
    }

    [Fact]
    public void Saving_replaces_the_file_in_one_step_and_leaves_no_temporary_files()
    {
        var dir = EngineSetup.FreshTemporaryFolder();
        var prefs = new Preferences(new DataFolder(dir));
        for (int i = 0; i < 20; i++)
        {
            prefs.SetInt("count", i);
            prefs.Save();
            // every state of the file on disk is a complete, readable store
            Assert.Equal(i, new Preferences(Path.Combine(dir, Preferences.FileName)).GetInt("count"));
        }
        // After 20 saves the folder holds the one file and nothing else.
        Assert.Equal([Preferences.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Unsaved_changes_reach_the_disk_about_a_second_later_in_a_running_engine()
    {
        var host = EngineSetup.CreateHeadless();
        var prefs = host.Engine.Services.Get<Preferences>();
        prefs.SetInt("RateUs", 1);
        // Ten frames are well short of the delay, so the change is still only in memory.
        host.Step(10);
        Assert.True(prefs.HasUnsavedChanges);
        // No Save is called here; running the engine past the one-second mark has to write the
        // change.
        host.StepSeconds(1.2f);
        Assert.False(prefs.HasUnsavedChanges);
        Assert.Equal(1, new Preferences(prefs.FilePath).GetInt("RateUs"));
    }
}
