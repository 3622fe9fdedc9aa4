/*
 * Follows analytics events from LogEvents through the client to its listeners and its file, and
 * pins the spelling of the level event names. The first test records the client's two
 * notifications in one list to check their order, then steps the host until collection is on and
 * reads the file. The second compares names built from a zero-based level index plus one.
 */
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Services;

namespace Zandrivo.Game.Tests.Engagement;

public class AnalyticsTests : FreshGame
{
    private AnalyticsClient Client => Engine.Services.Get<AnalyticsClient>();

    [Fact]
    public void An_event_sets_the_user_property_then_logs_the_event_and_reaches_the_file_once_collection_is_on()
    {
        var seen = new List<string>();
        Client.UserPropertySet += (name, value) => seen.Add($"property {name}={value}");
        Client.EventLogged += e => seen.Add($"event {e.Name} {e.Parameter}={e.Value}");

        Assert.Same(LogEvents.Instance, LogEvents.Instance);
        LogEvents.Instance.Event("level_selection_completed", "level_selection_completed", "completed");
        LogEvents.Instance.Event(AnalyticsEventNames.CarLevelCompleted(4 + 1), AnalyticsEventNames.Number(5));

        Assert.Equal(
        [
            "property level_selection_completed=completed",
            "event level_selection_completed level_selection_completed=completed",
            "property carmode_gameplay_5_completed=5",
            "event carmode_gameplay_5_completed carmode_gameplay_5_completed=5",
        ], seen);

        // Both events were logged before these frames ran, yet both lines are in the file
        // afterwards, so events logged early are kept until collection starts.
        Host.Step(2);                                          // the bridge's check has turned collection on
        Assert.True(Client.CollectionEnabled);
        var lines = File.ReadAllLines(Path.Combine(DataFolder, AnalyticsClient.FileName));
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"event\":\"carmode_gameplay_5_completed\"", lines[1]);
    }

    [Theory]
    [InlineData(0, "carmode_gameplay_1_started", "bus_mode_gameplay_1_started", "truck_mode_gameplay_1_started")]
    [InlineData(11, "carmode_gameplay_12_started", "bus_mode_gameplay_12_started", "truck_mode_gameplay_12_started")]
    public void Level_event_names_carry_the_level_number_the_player_sees(int levelIndex, string car, string bus, string truck)
    {
        Assert.Equal(car, AnalyticsEventNames.CarLevelStarted(levelIndex + 1));
        Assert.Equal(bus, AnalyticsEventNames.BusLevelStarted(levelIndex + 1));
        Assert.Equal(truck, AnalyticsEventNames.TruckLevelStarted(levelIndex + 1));
        // The names do not follow one pattern, and the Replace calls spell out the differences:
        // for index 0 a failure is carmode_gameplay_1_failed, with no variant per mode, and a bus
        // completion is busmode_gameplay_1_completed, although its start uses bus_mode.
        Assert.Equal(car.Replace("_started", "_failed"), AnalyticsEventNames.LevelFailed(levelIndex + 1));
        Assert.Equal(bus.Replace("bus_mode", "busmode").Replace("_started", "_completed"), AnalyticsEventNames.BusLevelCompleted(levelIndex + 1));
    }
}
