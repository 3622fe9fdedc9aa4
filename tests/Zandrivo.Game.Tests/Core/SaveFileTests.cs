/*
 * Pins down the save file: its key order and text layout, its digest, its repair on loading, its
 * backup, and how it behaves when writing fails. Tests change SaveData.Instance, call
 * TVL_SaveLoad.SaveProgress, and check either the raw file through ReadFile or a fresh load
 * through Reload. Each successful save turns the previous file into the backup, so several tests
 * save twice to place a known value there. The last tests cover claim times across cultures.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Game.Tests.Core;

public class SaveFileTests : FreshGame
{
    /// <summary>
    /// The top-level keys in the order they must appear in the file. The digest test also uses this
    /// list to pick the fields that are not covered.
    /// </summary>
    private static readonly string[] RecordKeys =
    [
        "Coins", "levels", "ShowModePanel", "LevelsUnlocked", "CarLevelsUnlocked", "TruckLevelsUnlocked", "BusLevelsUnlocked",
        "AdvanceLevel", "ChallengeLevel", "TimeLevel", "EventsUnlocked", "MenuTutorialPhase", "GamePlayTutorialPhase",
        "PlayerName", "SelectedAvatar", "ProfileCreated", "Players", "CarPlayers", "TruckPlayers", "BusPlayers",
        "hashOfSaveData", "dailyRewardsData",
    ];

    private static readonly string[] VehicleKeys =
    [
        "playerName", "exhaustColor", "colorChanged", "selectedWheelIndex", "sensorMode", "playerHealth", "playerDamage",
        "playerRange", "isLocked", "bodyColor", "colorUnlocked", "wheelUnlocked", "exhaustUnlocked", "sensorUnlocked",
    ];

    /// <summary>
    /// Reads the file itself, not the record in memory, so a check on it proves what was written.
    /// </summary>
    private JsonObject ReadFile() => JsonNode.Parse(File.ReadAllText(SavePath))!.AsObject();

    [Fact]
    public void First_run_writes_the_new_game_record_in_field_order()
    {
        Assert.False(File.Exists(SavePath));
        TVL_SaveLoad.LoadProgress();

        var bytes = File.ReadAllBytes(SavePath);
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "no byte-order mark");
        var text = Encoding.UTF8.GetString(bytes);
        // Fixes two-space indentation and plain line feeds on every platform.
        Assert.Contains("\n  \"levels\": 1,\n", text);

        var file = ReadFile();
        Assert.Equal(RecordKeys, file.Select(p => p.Key));
        Assert.Equal(0, (int)file["Coins"]!);
        Assert.Equal(1, (int)file["levels"]!);
        Assert.Equal(1, (int)file["GamePlayTutorialPhase"]!);
        Assert.Equal(JsonValueKind.False, file["ShowModePanel"]!.GetValueKind());
        Assert.Equal("PLAYER NAME", (string)file["PlayerName"]!);
        foreach (var list in new[] { "Players", "CarPlayers", "TruckPlayers", "BusPlayers" })
            Assert.Empty(file[list]!.AsArray());
        var daily = file["dailyRewardsData"]!.AsObject();
        Assert.Equal(["rewards", "lastRewardClaimTime"], daily.Select(p => p.Key));
        Assert.Empty(daily["rewards"]!.AsArray());
        // A new game stores the earliest possible date, which stands for "never claimed".
        Assert.Equal(DateTime.MinValue, TVL_DailyRewardsSaveableData.ParseClaimTime((string)daily["lastRewardClaimTime"]!));
        // A SHA-256 digest is 32 bytes, hence 64 lowercase hex digits.
        Assert.Matches("^[0-9a-f]{64}$", (string)file["hashOfSaveData"]!);
    }

    [Fact]
    public void The_save_on_leaving_writes_only_what_changed_since_the_last_save()
    {
        TVL_SaveLoad.LoadProgress();
        SaveData.Instance.AddCoins(40);
        TVL_SaveLoad.SaveProgress();
        var written = File.GetLastWriteTimeUtc(SavePath);
        var backup = File.ReadAllText(TVL_SaveLoad.BackupPath);

        // Returns true although nothing is written, so true means the file is up to date. A
        // needless write would also push the current file into the backup and lose the older state
        // there, which the backup comparison would reveal.
        Assert.True(TVL_SaveLoad.SaveIfChanged());
        Assert.Equal(written, File.GetLastWriteTimeUtc(SavePath));
        Assert.Equal(backup, File.ReadAllText(TVL_SaveLoad.BackupPath));

        SaveData.Instance.AddCoins(2);
        Assert.True(TVL_SaveLoad.SaveIfChanged());
        Assert.Equal(42, Reload().Coins);

        // a file changed behind the game's back is written again, even when the record is the same
        File.WriteAllText(SavePath, "{}");
        Assert.True(TVL_SaveLoad.SaveIfChanged());
        Assert.Equal(42, Reload().Coins);
    }

    [Fact]
    public void A_vehicle_record_is_written_with_its_fields_in_order_and_new_record_flags()
    {
        SaveData.Instance.CarPlayers.Add(new CarPlayerProps { playerName = "Rover" });
        TVL_SaveLoad.SaveProgress();

        var car = ReadFile()["CarPlayers"]![0]!.AsObject();
        Assert.Equal(VehicleKeys, car.Select(p => p.Key));
        Assert.Equal("#676767AE", (string)car["exhaustColor"]!);
        Assert.Equal("None", (string)car["sensorMode"]!);
        Assert.True((bool)car["isLocked"]!);
        Assert.Equal(["r", "g", "b", "a"], car["bodyColor"]!.AsObject().Select(p => p.Key));
        bool[] Flags(string key) => car[key]!.AsArray().Select(n => (bool)n!).ToArray();
        // A new car has all 9 colours and 3 sensors closed, while the first of its 10 wheels and
        // of its 6 exhausts is open.
        Assert.Equal(new bool[9], Flags("colorUnlocked"));
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], Flags("wheelUnlocked"));
        Assert.Equal([true, false, false, false, false, false], Flags("exhaustUnlocked"));
        Assert.Equal(new bool[3], Flags("sensorUnlocked"));
    }

    [Fact]
    public void Missing_keys_keep_defaults_and_unknown_keys_are_dropped_at_the_next_save()
    {
        // The file carries one unknown key and leaves out most known ones, both in the main record
        // and in the car.
        File.WriteAllText(SavePath, """{ "Coins": 750, "FutureFeature": { "x": 1 }, "CarPlayers": [ { "playerName": "Rover", "isLocked": false } ] }""");
        var data = Reload();

        Assert.Equal(750, data.Coins);
        Assert.Equal(1, data.levels);
        Assert.Equal("PLAYER NAME", data.PlayerName);
        var car = Assert.Single(data.CarPlayers);
        Assert.False(car.isLocked);
        Assert.Equal("#676767AE", car.exhaustColor);
        Assert.Equal(VehicleProps.DefaultBodyColor, car.bodyColor);

        TVL_SaveLoad.SaveProgress();
        // The unknown key is gone, and the keys that were missing are written in their usual
        // order.
        var file = ReadFile();
        Assert.Null(file["FutureFeature"]);
        Assert.Equal(RecordKeys, file.Select(p => p.Key));
    }

    /// <summary>
    /// The last column says whether the change must alter the digest. Names, tutorial steps and
    /// vehicles are free to change; coins, levels and the daily rewards are not.
    /// </summary>
    public static TheoryData<string, Action<SaveData>, bool> Changes => new()
    {
        { "player name", d => d.PlayerName = "Ada", false },
        { "tutorial step", d => d.GamePlayTutorialPhase = 5, false },
        { "a vehicle field", d => d.CarPlayers.Add(new CarPlayerProps { isLocked = false }), false },
        { "coins", d => d.Coins += 10, true },
        { "levels", d => d.levels = 7, true },
        { "a daily-reward card", d => d.dailyRewardsData.rewards = [new("Day 1", true)], true },
        { "the last claim time", d => d.dailyRewardsData.LastClaimTime = new DateTime(2026, 12, 1, 8, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_digest_covers_only_coins_levels_and_the_daily_rewards(string what, Action<SaveData> change, bool changesDigest)
    {
        // The digest is refreshed by saving, so one save is needed before the change and one after
        // it.
        TVL_SaveLoad.SaveProgress();
        var before = SaveData.Instance.hashOfSaveData;
        change(SaveData.Instance);
        TVL_SaveLoad.SaveProgress();
        var after = (string)ReadFile()["hashOfSaveData"]!;
        // Fails in both directions: when a covered field leaves the digest alone, and when an
        // uncovered one alters it.
        Assert.True(changesDigest == (before != after), what);
    }

    [Fact]
    public void The_digest_is_the_sha256_of_the_digest_record_text()
    {
        var data = SaveData.Instance;
        data.Coins = 1234;
        data.levels = 9;
        // The name and the car differ from a new game on purpose, so the digest matches only if
        // both are left out of it.
        data.PlayerName = "Ada";
        data.CarPlayers.Add(new CarPlayerProps());
        TVL_SaveLoad.SaveProgress();

        // the digest record: a new-game record carrying only the three covered fields
        var record = ReadFile();
        var fresh = JsonNode.Parse(TVL_SaveLoad.ToJson(new SaveData()))!.AsObject();
        // Puts new-game values over all keys but the three, the stored digest included, so the
        // digest does not depend on itself. Replacing a value keeps the key's place, and DeepClone
        // is needed because a JSON node can have only one parent.
        foreach (var key in RecordKeys.Except(["Coins", "levels", "dailyRewardsData"])) record[key] = fresh[key]!.DeepClone();
        // The digest is taken over bytes, so indentation and line ends must equal those of the
        // game's own text.
        var text = record.ToJsonString(new JsonSerializerOptions { WriteIndented = true, NewLine = "\n" });
        var expected = string.Concat(SHA256.HashData(Encoding.UTF8.GetBytes(text)).Select(b => b.ToString("x2")));

        Assert.Equal(expected, data.hashOfSaveData);
        Assert.Equal(expected, (string)ReadFile()["hashOfSaveData"]!);
    }

    /// <summary>
    /// The fractions and the very small value need full float precision to come back unchanged. NaN
    /// and infinity cannot be written as JSON numbers.
    /// </summary>
    [Theory]
    [InlineData(253f / 255f, 170f / 255f, 0f, 1f)]
    [InlineData(0.1f, 1f / 3f, 0.7f, 0.5f)]
    [InlineData(1e-7f, 0.99999994f, 0.123456789f, 0f)]
    [InlineData(float.NaN, 0.5f, float.PositiveInfinity, 1f)]
    public void A_colour_reads_back_to_the_same_floats_in_any_culture_and_never_breaks_the_file(float r, float g, float b, float a)
    {
        var colour = new Rgba(r, g, b, a);
        // The culture is put back in the finally block, or tests that run later on this thread
        // would inherit it.
        var old = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, which would split a number in two inside JSON.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            SaveData.Instance.CarPlayers.Add(new CarPlayerProps { bodyColor = colour });
            TVL_SaveLoad.SaveProgress();
            Assert.DoesNotContain(",0", (string)File.ReadAllText(SavePath).Replace(", ", " "));
            var d = VehicleProps.DefaultBodyColor;
            // A channel that is not finite falls back to the default body colour on its own, and
            // the others keep their values. Alpha is finite in all rows.
            var expected = new Rgba(float.IsFinite(r) ? r : d.R, float.IsFinite(g) ? g : d.G, float.IsFinite(b) ? b : d.B, a);
            Assert.Equal(expected, Reload().CarPlayers[0].bodyColor);
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    [Fact]
    public void Loading_repairs_what_would_crash_other_screens_and_keeps_the_rest()
    {
        // Values that are legal JSON but out of range, null or of the wrong length, unlike the
        // unreadable files tested further down.
        File.WriteAllText(SavePath, """
        {
          "Coins": 40, "levels": 99, "GamePlayTutorialPhase": 0, "PlayerName": null,
          "Players": null, "TruckPlayers": [ null ],
          "CarPlayers": [ { "wheelUnlocked": [], "colorUnlocked": [true, true], "exhaustUnlocked": [false, false, false, false, false, false, true, true], "sensorUnlocked": null } ],
          "dailyRewardsData": { "rewards": null, "lastRewardClaimTime": "not a date" }
        }
        """);
        var data = Reload();

        Assert.Equal(40, data.Coins);
        // Levels are held within 1 to 30 and the tutorial phase within 1 to 7: here 99 becomes 30
        // and 0 becomes 1, while further down 12 becomes 7 and -3 becomes 1.
        Assert.Equal(30, data.levels);
        Assert.Equal(1, data.GamePlayTutorialPhase);
        Assert.Equal("", data.PlayerName);
        Assert.Empty(data.Players);
        Assert.Empty(data.BusPlayers);
        // The null truck is replaced by a new, locked record, so the list keeps its length.
        Assert.True(Assert.Single(data.TruckPlayers).isLocked);
        var car = data.CarPlayers[0];
        // Short flag lists are filled up to the usual length, and the empty wheel list gets its
        // first wheel opened. The exhaust list is longer than the usual 6 and keeps all 8 entries.
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], car.wheelUnlocked);
        Assert.Equal([true, true, false, false, false, false, false, false, false], car.colorUnlocked);
        Assert.Equal(8, car.exhaustUnlocked.Length);
        Assert.Equal(new bool[3], car.sensorUnlocked);
        Assert.Empty(data.dailyRewardsData.rewards);
        Assert.Equal(DateTimeOffset.MinValue, data.dailyRewardsData.LastClaimTime);
        // These repairs are made silently; no notice is posted.
        Assert.Empty(PlayerNotices.Peek());

        File.WriteAllText(SavePath, """{ "dailyRewardsData": null, "GamePlayTutorialPhase": 12, "levels": -3 }""");
        data = Reload();
        Assert.NotNull(data.dailyRewardsData);
        Assert.Equal(7, data.GamePlayTutorialPhase);
        Assert.Equal(1, data.levels);
    }

    [Fact]
    public void A_write_that_dies_before_the_rename_loses_nothing()
    {
        SaveData.Instance.Coins = 10;
        TVL_SaveLoad.SaveProgress();
        var saved = File.ReadAllText(SavePath);

        SaveData.Instance.Coins = 20;
        // The hook runs after the temporary file is written and before it takes the save's place.
        // Cutting the file to 7 bytes and throwing imitates a write that stopped part way.
        TVL_SaveLoad.BeforeCommit = temp =>
        {
            temp.SetLength(7);                                       // the process died half way through the temp file
            throw new IOException("simulated crash before the rename");
        };
        // Saving fails twice, yet only one notice may be posted and no temporary file may stay
        // behind.
        TVL_SaveLoad.SaveProgress();
        TVL_SaveLoad.SaveProgress();

        Assert.Equal(saved, File.ReadAllText(SavePath));
        Assert.Empty(Directory.GetFiles(DataFolder, "*.tmp"));
        Assert.Equal(20, SaveData.Instance.Coins);
        Assert.NotNull(TVL_SaveLoad.LastSaveError);
        var notice = Assert.Single(PlayerNotices.Peek());
        Assert.StartsWith("Progress could not be saved", notice.Text);

        TVL_SaveLoad.BeforeCommit = null;
        TVL_SaveLoad.SaveProgress();
        Assert.Null(TVL_SaveLoad.LastSaveError);
        Assert.Equal(20, Reload().Coins);
        // The backup holds the file with 10 coins, so the failed attempts did not touch the
        // rotation.
        Assert.Equal(saved, File.ReadAllText(TVL_SaveLoad.BackupPath));
        Assert.Single(PlayerNotices.Peek());
    }

    /// <summary>
    /// The rows are an empty file, a cut-off object, an array instead of an object, an object
    /// without keys, and raw control characters inside a key. The flag says whether a backup is
    /// left to restore from.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("{ \"Coins\": 5, ", true)]
    [InlineData("[1, 2, 3]", false)]
    [InlineData("{}", true)]
    [InlineData("{ \"C\u0000ins\": 900, \"leve\u00ffs\": 9 }", false)]
    public void A_damaged_file_is_kept_aside_reported_and_the_backup_used_when_it_reads(string damaged, bool withBackup)
    {
        SaveData.Instance.Coins = 300;
        TVL_SaveLoad.SaveProgress();
        SaveData.Instance.Coins = 400;
        TVL_SaveLoad.SaveProgress();                     // the backup now holds 300
        if (!withBackup) File.Delete(TVL_SaveLoad.BackupPath);
        File.WriteAllText(SavePath, damaged);

        var data = Reload();

        var aside = Assert.Single(Directory.GetFiles(DataFolder, "SavedGame.json.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        // Without a backup the game starts anew with 0 coins. With one it returns to 300, the
        // state one save before the damage.
        Assert.Equal(withBackup ? 300 : 0, data.Coins);
        var notice = Assert.Single(PlayerNotices.Peek());
        Assert.Contains("damaged and kept aside as " + aside, notice.Text);
        Assert.Contains(withBackup ? "restored from the last backup" : "new game", notice.Text);
        // The recovered or new record is written back at once, so the next start finds a good
        // file.
        Assert.Equal(data.Coins, (int)ReadFile()["Coins"]!);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_retried_at_the_next_save()
    {
        // a plain file where the data folder should be: nothing can be created inside it
        var blocked = Path.Combine(DataFolder, "blocked");
        File.WriteAllText(blocked, "");
        TVL_SaveLoad.UseFolder(Path.Combine(blocked, "data"));

        // Loading and saving both fail to write here, but the player is told once, and the 55
        // coins stay in memory.
        TVL_SaveLoad.LoadProgress();
        SaveData.Instance.Coins = 55;
        TVL_SaveLoad.SaveProgress();

        Assert.Equal(55, SaveData.Instance.Coins);
        Assert.NotNull(TVL_SaveLoad.LastSaveError);
        Assert.StartsWith("Progress could not be saved: ", Assert.Single(PlayerNotices.Peek()).Text);

        File.Delete(blocked);
        // Once the obstacle is gone, an ordinary save creates the missing folder and clears the
        // error.
        TVL_SaveLoad.SaveProgress();
        Assert.Null(TVL_SaveLoad.LastSaveError);
        // Reads the path from TVL_SaveLoad because UseFolder has moved the save to another folder.
        Assert.Equal(55, (int)JsonNode.Parse(File.ReadAllText(TVL_SaveLoad.filePath))!["Coins"]!);
    }

    /// <summary>
    /// The Thai, Persian and Saudi cultures use other calendars by default, so a date written in
    /// the player's culture would carry another year: 2026 is 2569 in the Thai one.
    /// </summary>
    [Theory]
    [InlineData("en-GB", "en-US")]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "th-TH")]
    [InlineData("fa-IR", "de-DE")]
    [InlineData("ar-SA", "en-GB")]
    public void A_claim_time_reads_back_the_same_after_the_players_culture_changed(string claimedIn, string readIn)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            var claimed = new DateTimeOffset(2026, 12, 3, 6, 18, 5, TimeSpan.FromHours(1));
            CultureInfo.CurrentCulture = new CultureInfo(claimedIn);
            var text = TVL_DailyRewardsSaveableData.FormatClaimTime(claimed);
            // Created under the claiming culture, so the "never claimed" text has to survive the
            // change as well.
            var neverClaimed = new TVL_DailyRewardsSaveableData().lastRewardClaimTime;
            // The stored text is the round-trip format with seven decimals and the offset, the
            // same in all cultures.
            Assert.Equal("2026-12-03T06:18:05.0000000+01:00", text);

            CultureInfo.CurrentCulture = new CultureInfo(readIn);
            Assert.Equal(claimed, TVL_DailyRewardsSaveableData.ReadClaimTime(text));
            Assert.Equal(DateTimeOffset.MinValue, TVL_DailyRewardsSaveableData.ReadClaimTime(neverClaimed));
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    /// <summary>
    /// Older files hold the date as the player's culture printed it, so the reader must accept that
    /// form as well as the invariant one.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("th-TH")]
    [InlineData("fa-IR")]
    public void Claim_times_written_by_earlier_versions_in_the_players_culture_still_read(string culture)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // Whole seconds, because the general date format drops fractions. The 23rd cannot be
            // taken for a month, so a mixed-up day and month cannot pass as another valid date.
            var claimed = new DateTime(2026, 12, 23, 6, 18, 5, DateTimeKind.Local);
            Assert.Equal(claimed, TVL_DailyRewardsSaveableData.ParseClaimTime(claimed.ToString(CultureInfo.CurrentCulture)));
            Assert.Equal(claimed, TVL_DailyRewardsSaveableData.ParseClaimTime(claimed.ToString(CultureInfo.InvariantCulture)));
            Assert.Equal(DateTime.MinValue, TVL_DailyRewardsSaveableData.ParseClaimTime(DateTime.MinValue.ToString(CultureInfo.InvariantCulture)));
            // Text that is no date reads as "never claimed" instead of throwing.
            Assert.Equal(DateTime.MinValue, TVL_DailyRewardsSaveableData.ParseClaimTime("yesterday-ish"));
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }
}
