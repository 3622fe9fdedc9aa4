/*
 * Checks that an analytics client holds events back until collection is enabled, then writes each
 * one as a line of JSON, and that a log path it cannot open costs only the written events. Each
 * test works in a fresh temporary folder that Dispose removes. The first test reads the log back
 * through Lines, while the second steps an engine by one frame to see that the dependency answer
 * is not given inside the call.
 */
using System.Text.Json;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Services;

namespace Zandrivo.Platform.Tests.Services;

public class AnalyticsClientTests : IDisposable
{
    private readonly string _folder = EngineSetup.FreshTemporaryFolder();

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Parses every line on its own, so an event spread over two lines fails here. The time differs
    /// from run to run, so only its ending is checked and it is left out of the result.
    /// </summary>
    private static string[][] Lines(string path) =>
        File.ReadAllLines(path).Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            var o = doc.RootElement;
            Assert.Equal(["time", "event", "parameter", "value"], o.EnumerateObject().Select(p => p.Name));
            Assert.EndsWith("Z", o.GetProperty("time").GetString());
            return new[] { o.GetProperty("event").GetString()!, o.GetProperty("parameter").GetString()!, o.GetProperty("value").GetString()! };
        }).ToArray();

    [Fact]
    public void Events_wait_for_collection_and_are_then_written_one_json_line_each_in_order()
    {
        var path = Path.Combine(_folder, AnalyticsClient.FileName);
        var client = new AnalyticsClient(path);
        client.LogEvent("main_menu_started", "main_menu_started", "started");
        Assert.False(File.Exists(path) && File.ReadAllText(path).Length > 0);

        client.SetAnalyticsCollectionEnabled(true);
        client.LogEvent("carmode_gameplay_5_completed", "carmode_gameplay_5_completed", "5");
        // The line break has to be escaped in the file, or ReadAllLines would split this event in
        // two.
        client.LogEvent("odd \"name\"\n", "p", "ünï");

        Assert.Equal(
            [["main_menu_started", "main_menu_started", "started"], ["carmode_gameplay_5_completed", "carmode_gameplay_5_completed", "5"], ["odd \"name\"\n", "p", "ünï"]],
            Lines(path));
        Assert.Equal(3, client.RecentEvents.Count);
    }

    [Fact]
    public void The_dependency_check_answers_in_the_next_frame_and_an_unwritable_log_costs_only_the_events()
    {
        var blocked = Path.Combine(_folder, "blocked");
        // A plain file stands where the log's folder should be, so the log cannot be opened
        // beneath it.
        File.WriteAllText(blocked, "");
        var engine = new Engine();
        var client = EngineSetup.Register(engine, new AnalyticsClient(Path.Combine(blocked, AnalyticsClient.FileName)));
        DependencyStatus? status = null;
        client.CheckAndFixDependencies(s => status = s);
        Assert.Null(status);
        engine.RunFrame(1 / 60f);
        Assert.NotEqual(DependencyStatus.Available, status);

        client.SetAnalyticsCollectionEnabled(true);
        client.SetUserProperty("level_selection_completed", "completed");
        client.LogEvent("level_selection_completed", "level_selection_completed", "completed");
        client.LogEvent("gameplay_to_main_menu", "gameplay_to_main_menu", "3");

        Assert.False(client.FileWritable);
        // Both events are still kept in memory, and the user property does not count as one.
        Assert.Equal(2, client.RecentEvents.Count);
        Assert.Equal("completed", client.UserProperties["level_selection_completed"]);
    }
}
