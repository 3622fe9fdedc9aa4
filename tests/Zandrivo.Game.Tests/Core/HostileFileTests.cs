/*
 * Puts damaged, oversized or wrong-kind files where the save and the painted pictures belong, then
 * checks what loading returns, what the player is told and what is left on disk. The save tests
 * write text to SavePath, call Reload, and look at the returned data, PlayerNotices and the files
 * in DataFolder. The picture tests go through Helper.LoadTexture and Helper.SavePng instead.
 * Hooks, notices and the save folder are static state, so the order of setting, clearing and
 * reloading within a test matters.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Game.Tests.Core;

/// <summary>What a careless user or a hostile folder may put where the game keeps its files, and what the game does with it.</summary>
public class HostileFileTests : FreshGame
{
    /// <summary>
    /// Baseline the tests compare against: 900 coins, level 6, two unlocked cars and two daily
    /// cards. Changing a number here means changing the assertions that quote it.
    /// </summary>
    private const string Good = """
        {
          "Coins": 900, "levels": 6,
          "CarPlayers": [
            { "playerName": "Rover", "isLocked": false, "bodyColor": { "r": 0.5, "g": 0.25, "b": 1, "a": 1 }, "colorUnlocked": [true, false, true] },
            { "playerName": "Dart", "isLocked": false }
          ],
          "dailyRewardsData": { "rewards": [ { "name": "Day 1", "isClaimed": true }, { "name": "Day 2", "isClaimed": false } ] }
        }
        """;

    /// <summary>The good file with one value replaced (a JSON path of keys and indexes, and the new JSON).</summary>
    private static string WithValue(string path, string json)
    {
        // For "CarPlayers.0.colorUnlocked.1" the loop walks to CarPlayers, then item 0, then
        // colorUnlocked, and the last step replaces index 1. A step that parses as a number is
        // taken as an array index. Steps before the last must exist, but a last key may be new, as
        // selectedWheelIndex is.
        var root = JsonNode.Parse(Good)!;
        JsonNode parent = root;
        var steps = path.Split('.');
        foreach (var step in steps[..^1]) parent = int.TryParse(step, out int i) ? parent[i]! : parent[step]!;
        // Parsing the text "null" gives a C# null, and assigning that writes a JSON null instead
        // of removing the key.
        var value = JsonNode.Parse(json);
        if (int.TryParse(steps[^1], out int last)) parent.AsArray()[last] = value;
        else parent[steps[^1]] = value;
        return root.ToJsonString();
    }

    /// <summary>
    /// Each row holds the path to damage, the JSON put there, and the name the notice must use,
    /// which writes indexes in brackets. 1e40 is valid JSON but lies beyond the range of int and
    /// float.
    /// </summary>
    public static TheoryData<string, string, string> DamagedValues => new()
    {
        { "CarPlayers.0.bodyColor", "null", "CarPlayers[0].bodyColor" },
        { "CarPlayers.0.colorUnlocked.1", "null", "CarPlayers[0].colorUnlocked[1]" },
        { "CarPlayers.1.isLocked", "0", "CarPlayers[1].isLocked" },
        { "dailyRewardsData.rewards.1", "null", "dailyRewardsData.rewards[1]" },
        { "levels", "\"six\"", "levels" },
        { "CarPlayers.0.selectedWheelIndex", "1e40", "CarPlayers[0].selectedWheelIndex" },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void One_damaged_value_costs_only_itself_and_the_player_is_told(string path, string json, string named)
    {
        var text = WithValue(path, json);
        File.WriteAllText(SavePath, text);

        var data = Reload();

        Assert.Equal(900, data.Coins);
        Assert.Equal(2, data.CarPlayers.Count);
        // The second car must still load as unlocked, except in the row that damages this very
        // flag, where the assertion passes whatever was loaded.
        Assert.False(data.CarPlayers[1].isLocked && path != "CarPlayers.1.isLocked");
        Assert.Equal("Day 1", data.dailyRewardsData.rewards[0].name);
        var notice = Assert.Single(PlayerNotices.Peek());
        Assert.Contains(named, notice.Text);
        // One bad value leaves a "damaged-" copy holding the exact text that was read; the
        // "corrupt-" name belongs to files that cannot be used as a whole.
        var copy = Assert.Single(Directory.GetFiles(DataFolder, "SavedGame.json.damaged-*"));
        Assert.Equal(text, File.ReadAllText(copy));
        Assert.Empty(Directory.GetFiles(DataFolder, "SavedGame.json.corrupt-*"));

        // the repaired file loads clean: no second copy, no second notice
        PlayerNotices.Clear();
        Assert.Equal(900, Reload().Coins);
        Assert.Empty(PlayerNotices.Peek());
        Assert.Single(Directory.GetFiles(DataFolder, "SavedGame.json.damaged-*"));
    }

    [Fact]
    public void A_key_written_twice_keeps_its_last_value()
    {
        // Levels sits between the two Coins entries to show that the repeat disturbs no neighbour:
        // 5 gives way to 900 while 3 stays.
        File.WriteAllText(SavePath, """{ "Coins": 5, "levels": 3, "Coins": 900, "CarPlayers": [ { "isLocked": true, "isLocked": false } ] }""");
        var data = Reload();
        Assert.Equal(900, data.Coins);
        Assert.Equal(3, data.levels);
        Assert.False(data.CarPlayers[0].isLocked);
    }

    [Fact]
    public void A_damaged_value_takes_the_backups_value_when_the_backup_has_it()
    {
        SaveData.Instance.Coins = 900;
        SaveData.Instance.CarPlayers.Add(new CarPlayerProps { playerName = "Rover", isLocked = false });
        TVL_SaveLoad.SaveProgress();
        TVL_SaveLoad.SaveProgress(); // the backup holds the unlocked car too
        // The search text must match the spacing the writer uses, because Replace returns the text
        // unchanged when it finds nothing and no damage would be planted.
        var text = File.ReadAllText(SavePath).Replace("\"isLocked\": false", "\"isLocked\": 0");
        File.WriteAllText(SavePath, text);

        var data = Reload();

        // A new car record starts locked, so false can only have come from the backup.
        Assert.False(data.CarPlayers[0].isLocked);
        Assert.Equal(900, data.Coins);
        // The backup must still be a good copy after the repair; the damaged text must not have
        // been rotated into it.
        Assert.Contains("isLocked", File.ReadAllText(TVL_SaveLoad.BackupPath));
        Assert.DoesNotContain("\"isLocked\": 0", File.ReadAllText(TVL_SaveLoad.BackupPath));
    }

    [Fact]
    public void A_save_that_cannot_be_read_now_is_left_alone_and_nothing_is_saved_this_run()
    {
        File.WriteAllText(SavePath, Good);
        // The hook fails the read itself, as a disk error would, so nothing is known about the
        // content. Treating that as damage would replace a good save with a new game.
        TVL_SaveLoad.BeforeRead = _ => throw new IOException("Input/output error");

        var data = Reload();
        data.AddCoins(50);
        TVL_SaveLoad.SaveProgress();

        Assert.Equal(Good, File.ReadAllText(SavePath));
        // This pattern covers both the "damaged-" and the "corrupt-" copies.
        Assert.Empty(Directory.GetFiles(DataFolder, "SavedGame.json.*-*"));
        Assert.Contains(PlayerNotices.Peek(), n => n.Kind == NoticeKind.Error && n.Text.Contains("left untouched"));
        Assert.NotNull(TVL_SaveLoad.LastSaveError);

        // the next start reads it
        TVL_SaveLoad.BeforeRead = null;
        // Choosing the same folder again stands for a restart, after which the untouched file
        // loads with its 900 coins.
        TVL_SaveLoad.UseFolder(DataFolder);
        Assert.Equal(900, Reload().Coins);
    }

    public static TheoryData<string> NotPlainFiles => new() { "folder", "link", "fifo" };

    [Theory]
    [MemberData(nameof(NotPlainFiles))]
    public void Something_other_than_a_plain_file_in_the_saves_place_never_hangs_or_writes_outside(string kind)
    {
        // The target lies beside DataFolder, not in it, and carries the folder's name to keep it
        // apart from other tests' files. It is deleted in the finally block for the same reason.
        var outside = Path.Combine(DataFolder, "..", Path.GetFileName(DataFolder) + "-outside.json");
        File.WriteAllText(outside, Good);
        try
        {
            MakeInPlaceOf(SavePath, kind, outside);
            // Opening a pipe that has no writer can block for ever, so the load runs under a
            // ten-second cap that turns a hang into a failed test.
            TimeCap.Within(TimeSpan.FromSeconds(10), Reload, "loading the save").AddCoins(5);
            TVL_SaveLoad.SaveProgress();

            Assert.Equal(Good, File.ReadAllText(outside));
            Assert.NotEmpty(PlayerNotices.Peek());
            if (kind == "fifo")
            {
                // a pipe is read as an empty, damaged file: it is moved aside and a new game is saved in its place
                Assert.Single(Directory.GetFiles(DataFolder, "SavedGame.json.corrupt-*"));
                Assert.Null(TVL_SaveLoad.LastSaveError);
            }
            else
            {
                Assert.NotNull(TVL_SaveLoad.LastSaveError);
                // The folder must still be there after the refused save. For the link the expected
                // value is false, since it points to a file.
                Assert.Equal(kind == "folder", Directory.Exists(SavePath));
            }
        }
        finally
        {
            File.Delete(outside);
        }
    }

    /// <summary>
    /// Expects the parent folder to exist and the path itself to be free. The link target matters
    /// only for "link", and an unknown kind creates nothing.
    /// </summary>
    internal static void MakeInPlaceOf(string path, string kind, string linkTarget)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "link": File.CreateSymbolicLink(path, linkTarget); break;
            case "fifo":
                // Runs the Unix mkfifo command and waits for it to end, so the pipe exists before
                // the caller goes on.
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                break;
        }
    }

    [Fact]
    public void A_new_game_is_announced_only_once_it_is_written()
    {
        var blocked = Path.Combine(DataFolder, "blocked");
        // A plain file as the parent makes it impossible to create the data folder below it, so
        // the first Reload cannot write its new game.
        File.WriteAllText(blocked, "");
        TVL_SaveLoad.UseFolder(Path.Combine(blocked, "data"));
        var lines = new List<string>();
        void Take(Platform.Diagnostics.LogLevel _, string line) => lines.Add(line);
        var listening = Platform.Diagnostics.Log.Listen(Take);
        try
        {
            Reload();
            Assert.DoesNotContain(lines, l => l.Contains("New Game Creation Successful"));
            TVL_SaveLoad.UseFolder(DataFolder);
            Reload();
            Assert.Contains(lines, l => l.StartsWith("New Game Creation Successful", StringComparison.Ordinal));
        }
        finally
        {
            listening.Dispose();
        }
    }

    /// <summary>
    /// 2,147,483,600 + 100 passes int.MaxValue by 53 and would wrap to a negative balance, so the
    /// sum stops at the maximum. 10 - 50 stops at 0, and 10 + 5 is the plain case.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_600, 100, int.MaxValue)]
    [InlineData(10, -50, 0)]
    [InlineData(10, 5, 15)]
    public void Coins_never_wrap_round(int balance, int added, int expected)
    {
        SaveData.Instance.Coins = balance;
        Assert.Equal(expected, SaveData.Instance.AddCoins(added));
    }

    [Fact]
    public void A_negative_balance_loads_as_zero()
    {
        File.WriteAllText(SavePath, """{ "Coins": -400, "levels": 3 }""");
        var data = Reload();
        Assert.Equal(0, data.Coins);
        Assert.Equal(3, data.levels);
    }

    // ---- painted pictures ----

    private string PicturePath => Path.Combine(DataFolder, "Rover", "RenderedTexture.png");

    public static TheoryData<string, byte[]> NotPictures
    {
        get
        {
            // A fixed seed gives the same filler bytes on each run, so a failure can be repeated.
            var random = new Random(104);
            byte[] Tail(byte[] head, int size)
            {
                var b = new byte[size];
                random.NextBytes(b);
                head.CopyTo(b, 0);
                return b;
            }
            // In a PNG the width starts at byte 16, after 8 signature, 4 length and 4 type bytes,
            // and the height at byte 20, both big-endian. 0x9C40 is 40000.
            var huge = new PaintTexture("huge", 1, 1).EncodePng();
            // declare 40000x40000 in the header (the data is a 1x1 picture)
            huge[16] = 0; huge[17] = 0; huge[18] = 0x9C; huge[19] = 0x40;
            huge[20] = 0; huge[21] = 0; huge[22] = 0x9C; huge[23] = 0x40;
            return new()
            {
                { "jpeg marker", Tail([0xFF, 0xD8, 0xFF, 0xE0], 104) },
                { "gif", Tail("GIF89a"u8.ToArray(), 300) },
                { "png header too large", huge },
                { "png signature only", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Only_a_png_of_a_painters_size_is_decoded(string what, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PicturePath)!);
        File.WriteAllBytes(PicturePath, content);
        // At four bytes a pixel, 40000 x 40000 would need 6.4 GB, so the size has to be refused
        // from the header. The time limit covers both loads.
        var clock = Stopwatch.StartNew();
        Assert.Null(Helper.LoadTexture("Rover", "RenderedTexture.png"));
        Assert.Null(Helper.LoadTexture("Rover", "RenderedTexture.png"));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), what);
    }

    [Fact]
    public void A_picture_that_cannot_be_used_is_logged_once()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PicturePath)!);
        File.WriteAllBytes(PicturePath, "GIF89a-not-a-png"u8.ToArray());
        int lines = 0;
        void Count(Platform.Diagnostics.LogLevel _, string line)
        {
            // Counts only lines that name this picture, so unrelated log output cannot change the
            // result.
            if (line.Contains(PicturePath)) lines++;
        }
        var listening = Platform.Diagnostics.Log.Listen(Count);
        try
        {
            for (int i = 0; i < 5; i++) Helper.LoadTexture("Rover", "RenderedTexture.png");
        }
        finally
        {
            listening.Dispose();
        }
        Assert.Equal(1, lines);
    }

    [Theory]
    [MemberData(nameof(NotPlainFiles))]
    public void A_picture_that_is_not_a_plain_file_is_no_painting_and_is_never_written_through(string kind)
    {
        var outside = Path.Combine(DataFolder, "..", Path.GetFileName(DataFolder) + "-outside.png");
        var picture = new PaintTexture("paint", 2, 2, Rgba.White);
        File.WriteAllBytes(outside, picture.EncodePng());
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(PicturePath)!);
            MakeInPlaceOf(PicturePath, kind, outside);
            Assert.Null(TimeCap.Within(TimeSpan.FromSeconds(10), () => Helper.LoadTexture("Rover", "RenderedTexture.png"), "loading the picture"));

            // The 3x3 black picture differs from the 2x2 white one outside, so a write through the
            // link would show in the byte comparison below. The pipe is left out of the save
            // check.
            if (kind != "fifo") Assert.False(Helper.SavePng(new PaintTexture("paint", 3, 3, Rgba.Black), "Rover", "RenderedTexture.png"));
            Assert.Equal(picture.EncodePng(), File.ReadAllBytes(outside));
        }
        finally
        {
            File.Delete(outside);
        }
    }
}
