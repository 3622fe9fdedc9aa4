/*
 * Starts the game headless through its entry point and checks the exit code, the printed output
 * and what happens to the data folder. Each test case works in a temporary folder of its own,
 * passed as the data folder's parent. The level folder and the console output belong to the whole
 * process, so they are swapped for a test and put back afterwards. That sharing is why these tests
 * must not run beside others.
 */
using Zandrivo.Desktop.Hosting;
using Zandrivo.Game.Scenes;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Desktop.Tests;

/// <summary>The executable's headless path, through the same entry point the player starts.</summary>
[Collection(GameInProcess.Name)]
public sealed class GameLaunchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zandrivo-launch").FullName;
    /// <summary>
    /// Read before a test can redirect the level folder; it serves both as the source of the copied
    /// level and as the value Dispose restores.
    /// </summary>
    private readonly string _levelFolder = GamePlayScene.LevelFolder;

    public void Dispose()
    {
        // Without this, later tests would look for levels in a folder that is deleted on the next
        // line.
        GamePlayScene.LevelFolder = _levelFolder;
        // A folder that cannot be removed because of an I/O error is left behind and does not fail
        // the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Runs the game's entry point; returns its exit code and what it printed on standard output.</summary>
    private static (int Exit, string[] Out) Run(params string[] args)
    {
        var before = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            int exit = Program.Main(args);
            return (exit, captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            // Runs even when the game throws, so later output does not end up in this call's
            // buffer.
            Console.SetOut(before);
        }
    }

    /// <summary>
    /// The last row's "--data-dir-is-a-file" is a mark for the test itself and is cut off before
    /// the game sees the line.
    /// </summary>
    public static TheoryData<string, int, string> Runs => new()
    {
        { "--headless --frames 5", 0, "headless: ran 5 frames" },
        { "--headless --frames 3 --scene Showroom --seed 4", 0, "headless: ran 3 frames" },
        { "--headless --level 1 --autoplay", 0, "level 1: completed" },
        { "--headless --level 2 --autoplay", 4, "level 2: not in this build" },
        { "--headless --level 1 --autoplay --data-dir-is-a-file", 3, "the result could not be saved" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_headless_run_prints_one_line_and_exits_with_its_outcomes_code(string line, int expected, string printed)
    {
        // a build with a single level
        var levels = Path.Combine(_dir, "levels");
        Directory.CreateDirectory(levels);
        // Only level 1 is copied, so asking for level 2 ends with code 4 and "not in this build".
        File.Copy(Path.Combine(_levelFolder, "level01.json"), Path.Combine(levels, "level01.json"));
        GamePlayScene.LevelFolder = levels;
        var data = Path.Combine(_dir, "data");
        if (line.EndsWith("--data-dir-is-a-file", StringComparison.Ordinal))
        {
            // An ordinary file takes the path where the data folder should be, so the level is
            // played but its result cannot be stored: code 3.
            File.WriteAllText(data, "");
            line = line[..line.LastIndexOf(' ')];
        }

        var (exit, output) = Run([.. line.Split(' '), "--data-dir", data]);

        Assert.Equal(expected, exit);
        // Exactly one line may be printed; a second one fails the test even if the expected text
        // is there.
        Assert.Contains(printed, Assert.Single(output));
    }

    public static TheoryData<string> Rejected => new()
    {
        "--headless --scene NoSuchScene",
        "--headless --frames 2147483647",
        "--headless --level 99",
        "--headless --bogus",
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Rejected_arguments_exit_with_2_and_create_nothing(string line)
    {
        // The folder's absence afterwards shows that the arguments were refused before any data
        // folder was made.
        var data = Path.Combine(_dir, "never-made");
        var (exit, output) = Run([.. line.Split(' '), "--data-dir", data]);
        Assert.Equal(2, exit);
        Assert.Empty(output);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_changes_nothing()
    {
        var data = Path.Combine(_dir, "data");
        // This run completes a level first, so there is data on disk for the blocked run to leave
        // alone.
        Assert.Equal(0, Run("--headless", "--level", "1", "--autoplay", "--data-dir", data).Exit);
        var before = Directory.GetFiles(data).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal))
            .ToDictionary(f => f, f => File.ReadAllBytes(f));

        // The test plays the first copy by holding the folder's lock itself. It is released at the
        // end of the block, before the last run needs the folder.
        using (var first = DataFolderLock.TryAcquire(data, out _, out _))
        {
            Assert.NotNull(first);
            var (exit, output) = Run("--headless", "--level", "1", "--autoplay", "--data-dir", data);
            Assert.Equal(GameLaunch.AlreadyRunning, exit);
            Assert.Empty(output);
        }

        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
        // once the first copy is gone the folder is free again
        Assert.Equal(0, Run("--headless", "--frames", "2", "--data-dir", data).Exit);
    }

    [Fact]
    public void Temporary_files_left_by_killed_saves_are_removed_at_start()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(Path.Combine(data, "Rover"));
        // The names carry a 32-digit identifier before ".tmp", with or without a leading dot, and
        // one lies in a subfolder. "notes.tmp" has no identifier and must survive.
        var stale = new[]
        {
            Path.Combine(data, $".SavedGame.json.{Guid.NewGuid():N}.tmp"),
            Path.Combine(data, $"SavedGame.json.bak.{Guid.NewGuid():N}.tmp"),
            Path.Combine(data, "Rover", $".RenderedTexture.png.{Guid.NewGuid():N}.tmp"),
        };
        foreach (var f in stale) File.WriteAllText(f, "half");
        var players = Path.Combine(data, "notes.tmp");
        File.WriteAllText(players, "not ours");

        Assert.Equal(0, Run("--headless", "--frames", "2", "--data-dir", data).Exit);

        Assert.All(stale, f => Assert.False(File.Exists(f)));
        Assert.True(File.Exists(players));
    }
}
