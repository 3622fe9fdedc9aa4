/*
 * Puts folders, links, pipes and failing flushes in the way of preferences, the analytics log,
 * plain file reads and atomic writes, and checks that nothing hangs, writes outside its folder or
 * loses the old file. MakeInPlaceOf builds the obstacle and WithinTenSeconds turns a hang into a
 * failed test. The atomic write tests swap the static AtomicFile.Sync for a double that throws or
 * records, and Dispose puts the real one back. The last tests cover the log book: repeated errors,
 * a full file and a console that throws.
 */
using System.Diagnostics;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Platform.Tests.Storage;

/// <summary>Folders, links, pipes and failing disks where the engine keeps its files.</summary>
public sealed class HostileStorageTests : IDisposable
{
    private readonly string _dir = EngineSetup.FreshTemporaryFolder();
    /// <summary>
    /// Lies beside the test folder and not in it, so a link to it leads outside. Its text must
    /// still be "outside" after a test, which shows that nothing was written through the link.
    /// </summary>
    private readonly string _outside;

    public HostileStorageTests()
    {
        _outside = _dir + "-outside.txt";
        File.WriteAllText(_outside, "outside");
    }

    public void Dispose()
    {
        // Sync is static and would carry a failing or recording double into later tests. It is
        // restored first, before the deletions, which can throw.
        AtomicFile.Sync = new AtomicFile.OsDiskSync();
        File.Delete(_outside);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Needs a system with mkfifo and /dev/zero. A kind that is not listed creates nothing, so a
    /// new entry in Kinds needs a case here too.
    /// </summary>
    private void MakeInPlaceOf(string path, string kind)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "link": File.CreateSymbolicLink(path, _outside); break;
            // This device never reaches an end, so a read without a limit would go on for ever.
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "fifo":
                // Waits for the command to end, so the pipe exists before the test opens its path.
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                break;
        }
    }

    /// <summary>Runs <paramref name="work"/> on its own thread; fails when it has not returned within 10 s.</summary>
    private static void WithinTenSeconds(Action work, string what)
    {
        // An exception that escapes a thread ends the whole process, so it is caught, failed
        // assertions included, and checked after Join. The thread is a background one so that a
        // hung one cannot keep the test run alive.
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { error = e; }
        })
        { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), $"{what} hung");
        Assert.Null(error);
    }

    public static TheoryData<string> Kinds => new() { "folder", "link", "link to /dev/zero", "fifo" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Preferences_never_hang_nor_write_through_what_is_not_a_plain_file(string kind)
    {
        var file = Path.Combine(_dir, Preferences.FileName);
        MakeInPlaceOf(file, kind);
        WithinTenSeconds(() =>
        {
            var prefs = new Preferences(new DataFolder(_dir));
            prefs.SetInt("IsFirsttime", 1);
            bool saved = prefs.Save();
            // a pipe reads as an empty damaged file: it is kept aside and a plain file is written in its place
            Assert.Equal(kind == "fifo", saved);
        }, "opening the preferences");
        Assert.Equal("outside", File.ReadAllText(_outside));
    }

    [Fact]
    public void Two_damaged_preferences_files_in_one_second_are_both_kept()
    {
        var file = Path.Combine(_dir, Preferences.FileName);
        File.WriteAllText(file, "first damage");
        // Opening the store is enough to move the damaged file aside, which frees the path for the
        // second one.
        _ = new Preferences(file);
        File.WriteAllText(file, "second damage");
        _ = new Preferences(file);

        // GetFiles promises no order, so the contents are sorted before they are compared.
        var kept = Directory.GetFiles(_dir, Preferences.FileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first damage", "second damage"], kept);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_analytics_log_never_hangs_nor_writes_through_what_is_not_a_plain_file(string kind)
    {
        var file = Path.Combine(_dir, AnalyticsClient.FileName);
        MakeInPlaceOf(file, kind);
        WithinTenSeconds(() =>
        {
            var analytics = new AnalyticsClient(file);
            analytics.SetAnalyticsCollectionEnabled(true);
            analytics.LogEvent("carmode_gameplay_1_started", "", "");
            // Only the pipe leaves the log writable; a folder and both links are refused.
            Assert.Equal(kind == "fifo", analytics.FileWritable);
        }, "writing an analytics event");
        Assert.Equal("outside", File.ReadAllText(_outside));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Reading_takes_only_plain_files_of_the_folder_and_caps_the_bytes(string kind)
    {
        var file = Path.Combine(_dir, "data.json");
        MakeInPlaceOf(file, kind);
        FileReadStatus status = default;
        byte[] bytes = [];
        WithinTenSeconds(() => status = PlainFile.TryRead(_dir, file, 1024, out bytes, out _), "reading");
        // A pipe that nobody writes to counts as read, with zero bytes. The other kinds are
        // unusable and give no bytes either, so the next check holds for all four.
        Assert.Equal(kind == "fifo" ? FileReadStatus.Read : FileReadStatus.Unusable, status);
        Assert.Empty(bytes);

        var big = Path.Combine(_dir, "big.json");
        File.WriteAllBytes(big, new byte[2048]);
        // 2048 bytes against a limit of 1024 must be reported as too large, not cut short and
        // passed off as the whole file.
        Assert.Equal(FileReadStatus.TooLarge, PlainFile.TryRead(_dir, big, 1024, out _, out _));
    }

    [Fact]
    public void A_link_to_a_folder_outside_is_refused_on_the_way_down()
    {
        var outsideFolder = Directory.CreateTempSubdirectory("zandrivo-outside").FullName;
        try
        {
            // The link is a parent folder and not the file itself, so looking at the last part of
            // the path alone would miss it.
            Directory.CreateSymbolicLink(Path.Combine(_dir, "Rover"), outsideFolder);
            Assert.Contains("link", PlainFile.Problem(_dir, Path.Combine(_dir, "Rover", "RenderedTexture.png")));
            // An empty text means no problem. The Sedan folder does not exist, and that alone is
            // no reason to refuse the path.
            Assert.Equal("", PlainFile.Problem(_dir, Path.Combine(_dir, "Sedan", "RenderedTexture.png")));
        }
        finally
        {
            Directory.Delete(outsideFolder, recursive: true);
        }
    }

    /// <summary>
    /// The two flags choose which flush throws; the other one does nothing.
    /// </summary>
    private sealed class FailingSync(bool file, bool folder) : AtomicFile.IDiskSync
    {
        public void FlushFile(FileStream stream)
        {
            if (file) throw new IOException("Input/output error (fsync)");
        }

        public void FlushFolder(string path)
        {
            if (folder) throw new IOException("Input/output error (folder fsync)");
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_failed_flush_fails_the_write(bool file, bool folder)
    {
        var path = Path.Combine(_dir, "SavedGame.json");
        AtomicFile.WriteAllText(path, "old");
        AtomicFile.Sync = new FailingSync(file, folder);
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new"));
        Assert.False(AtomicFile.TryWriteAllText(path, "new"));
        // The file is flushed before the rename, so a failure there leaves the old content. The
        // folder is flushed after it, when the new content may already be in place, so that case
        // makes no claim about the content.
        if (file) Assert.Equal("old", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void The_folder_is_flushed_after_the_rename()
    {
        var real = new AtomicFile.OsDiskSync();
        real.FlushFolder(_dir); // works on this system (or is not needed)
        var order = new List<string>();
        AtomicFile.Sync = new Recording(order);
        var path = Path.Combine(_dir, "SavedGame.json");
        AtomicFile.WriteAllText(path, "new");
        // The list is compared in order: the file's own bytes first, then the folder that holds
        // its name.
        Assert.Equal(["file", "folder " + _dir], order);
    }

    [Fact]
    public void A_backup_is_the_previous_file_itself_and_costs_no_flush_of_its_own()
    {
        var order = new List<string>();
        var path = Path.Combine(_dir, "SavedGame.json");
        // Written before the recorder is set, so its flushes are not in the list. The two later
        // writes give two entries each, and a backup made as a flushed copy would add more.
        AtomicFile.WriteAllText(path, "first");
        AtomicFile.Sync = new Recording(order);
        AtomicFile.WriteAllText(path, "second", keepBackup: true);
        AtomicFile.WriteAllText(path, "third", keepBackup: true);
        Assert.Equal(["file", "folder " + _dir, "file", "folder " + _dir], order);
        Assert.Equal("third", File.ReadAllText(path));
        // Only one generation is kept: "first" was the backup after the second write and is gone
        // after the third.
        Assert.Equal("second", File.ReadAllText(path + AtomicFile.BackupSuffix));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_write_without_flushing_still_swaps_the_file_whole()
    {
        var order = new List<string>();
        AtomicFile.Sync = new Recording(order);
        var path = Path.Combine(_dir, "SavedGame.json");
        AtomicFile.Write(path, s => s.Write("new game"u8), flush: false);
        Assert.Empty(order);
        Assert.Equal("new game", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// Notes the calls in order and flushes nothing, so a test sees only what AtomicFile asked for.
    /// </summary>
    private sealed class Recording(List<string> order) : AtomicFile.IDiskSync
    {
        public void FlushFile(FileStream stream) => order.Add("file");
        public void FlushFolder(string folder) => order.Add("folder " + folder);
    }

    // ---- the game's log ----

    [Fact]
    public void A_repeating_error_reaches_the_log_file_a_few_times_with_counts()
    {
        var log = new LogBook();
        log.OpenFile(_dir, "test.log");
        try
        {
            // The same text 100,000 times must shrink to fewer than 20 lines, one of which gives
            // the full count, while the different message after it still gets its own line.
            for (int i = 0; i < 100_000; i++) log.Error("key binding 99999 is not a key");
            log.Debug("something else");
        }
        finally
        {
            log.CloseFile();
        }
        var lines = File.ReadAllLines(Path.Combine(_dir, "test.log"));
        Assert.True(lines.Length < 20, $"{lines.Length} lines");
        Assert.Contains(lines, l => l.Contains("(written 100000 times in all) key binding 99999"));
        Assert.Contains(lines, l => l.EndsWith("something else", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_log_file_moves_aside_and_starts_again()
    {
        // Keeps the 6000 debug lines below off the console.
        var log = new LogBook { ConsoleLevel = LogLevel.Error };
        log.OpenFile(_dir, "test.log");
        try
        {
            var filler = new string('x', 1000);
            // Makes about 6 MB, enough to pass the size limit. The leading number makes each
            // message different and lets the check below find the last one, 5999, in the new file.
            for (int i = 0; i < 6000; i++) log.Debug($"{i} {filler}");
        }
        finally
        {
            log.CloseFile();
        }
        Assert.True(new FileInfo(Path.Combine(_dir, "test.log")).Length < LogBook.MaxFileBytes);
        Assert.True(new FileInfo(Path.Combine(_dir, "test.1.log")).Length >= LogBook.MaxFileBytes);
        Assert.Contains("5999 ", File.ReadAllText(Path.Combine(_dir, "test.log")));
    }

    private sealed class BrokenConsole : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// The base class passes its other Write overloads down to this one, so they fail too.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_console_that_cannot_be_written_never_ends_the_game()
    {
        // The console writers belong to the whole process, so they are put back even on failure.
        // There is no assertion because an exception escaping from Log fails the test by itself.
        var (stdout, stderr) = (Console.Out, Console.Error);
        try
        {
            Console.SetOut(new BrokenConsole());
            Console.SetError(new BrokenConsole());
            Log.Debug("a line for a full console");
            Log.Error("an error for a closed console");
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }
}
