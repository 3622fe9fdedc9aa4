/*
 * Checks the per-level parking records, which live in a JSON file of their own apart from the
 * save. Offer merges a grade into a level's record and reports what was beaten, Best reads one
 * level back, and Load copes with a damaged file.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;

namespace Zandrivo.Game.Tests.Core;

public class ParkingRecordsTests : FreshGame
{
    [Fact]
    public void A_level_keeps_its_best_grade_and_its_fastest_time_apart_and_says_which_was_beaten()
    {
        // The first result for a level has nothing to beat, so neither flag is set.
        Assert.False(ParkingRecords.Offer(3, ParkingGrade.Of(4, 0.3f, 0, 30)).Any);
        var better = ParkingRecords.Offer(3, ParkingGrade.Of(1, 0.1f, 0, 40));
        Assert.True(better.BetterGrade);
        Assert.False(better.FasterTime);
        // A worse grade in 22 s improves only the time. The record then combines the second
        // offer's accuracy and medal with the third offer's seconds.
        var faster = ParkingRecords.Offer(3, ParkingGrade.Of(8, 0.8f, 1, 22));
        Assert.False(faster.BetterGrade);
        Assert.True(faster.FasterTime);
        var best = ParkingRecords.Best(3)!;
        Assert.Equal(ParkingGrade.Of(1, 0.1f, 0, 40).Accuracy, best.accuracy);
        Assert.Equal(ParkingMedal.Gold, best.medal);
        Assert.Equal(22f, best.seconds);
        Assert.Null(ParkingRecords.Best(4));
        // the save file is not where these live
        Assert.DoesNotContain("accuracy", File.Exists(TVL_SaveLoad.filePath) ? File.ReadAllText(TVL_SaveLoad.filePath) : "");
    }

    [Fact]
    public void A_damaged_records_file_is_kept_aside_and_the_records_start_afresh()
    {
        File.WriteAllText(ParkingRecords.FilePath, "{ not json");
        Assert.Empty(ParkingRecords.Load());
        // The unreadable file is kept under ".bad", and the next Offer starts a new one.
        Assert.True(File.Exists(ParkingRecords.FilePath + ".bad"));
        ParkingRecords.Offer(1, ParkingGrade.Of(0, 0, 0, 12));
        Assert.Equal(100, ParkingRecords.Best(1)!.accuracy);
    }

    [Fact]
    public void The_records_file_keeps_its_layout_and_reads_back_what_it_wrote()
    {
        // 31.27 is stored as 31.2: the time is cut to tenths, where rounding would give 31.3.
        ParkingRecords.Offer(2, ParkingGrade.Of(0, 0, 0, 31.27f));
        ParkingRecords.Offer(12, ParkingGrade.Of(4, 0.3f, 1, 48));
        var text = File.ReadAllText(ParkingRecords.FilePath).ReplaceLineEndings("\n");
        var silver = ParkingGrade.Of(4, 0.3f, 1, 48);
        // Level 2 stands before 12, which sorting the keys as text would reverse. The doubled
        // dollar sign leaves single braces as literal JSON and makes double braces insert values.
        Assert.Equal($$"""
            {
              "2": {
                "accuracy": 100,
                "medal": "Gold",
                "seconds": 31.2
              },
              "12": {
                "accuracy": {{silver.Accuracy}},
                "medal": "{{silver.Medal}}",
                "seconds": 48
              }
            }
            """.ReplaceLineEndings("\n"), text);
        Assert.Equal(31.2f, ParkingRecords.Best(2)!.seconds);
        Assert.Equal(silver.Medal, ParkingRecords.Best(12)!.medal);
    }
}
