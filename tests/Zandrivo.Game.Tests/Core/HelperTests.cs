/*
 * Tests the game's Helper functions: the real-time countdown, the search through child objects,
 * and saving and loading pictures in the data folder. Each test gets a fresh game from the base
 * class, and the constructor swaps Helper's static clock for one that stands still, which Dispose
 * puts back. Countdown tests move time on by stepping the host; picture tests use that game's own
 * data folder.
 */
using Zandrivo.Game.Core;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Tests.Core;

public class HelperTests : FreshGame
{
    /// <summary>
    /// An empty component, there only to give the countdown an owner.
    /// </summary>
    private sealed class Holder : Component;

    private static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0);

    public HelperTests() => Helper.LocalNow = () => Now;

    public override void Dispose()
    {
        // The clock is static and outlives this instance, so without this later tests would go on
        // seeing the fixed time.
        Helper.LocalNow = () => DateTime.Now;
        base.Dispose();
    }

    /// <summary>
    /// In the first row 25 hours less one second is 24:59:59, and dropping the whole day leaves
    /// 0:59:59. In the third, 90 minutes less the 30 seconds already gone is 1:29:30, shown one
    /// second lower.
    /// </summary>
    [Theory]
    [InlineData(25 * 60f, 0, "0:59:59")]     // whole days are not shown
    [InlineData(2.9f, 0, "0:1:59")]          // fractions of a minute are dropped
    [InlineData(90f, 30, "1:29:29")]
    [InlineData(1f, 2 * 60, null)]           // already over: the end is called at once and nothing is written
    public void The_countdown_shows_hours_minutes_seconds_one_second_below_the_time_left(float minutes, int startedSecondsAgo, string? firstText)
    {
        var texts = new List<string>();
        int ended = 0;
        var holder = Engine.Create("holder").AddComponent<Holder>();
        Helper.StartRealtimeCountdown(holder, Now.AddSeconds(-startedSecondsAgo), minutes, "Next in {0}", texts.Add, () => ended++);

        if (firstText is null)
        {
            Assert.Empty(texts);
            Assert.Equal(1, ended);
            return;
        }
        // The first text is written by the call itself, before any step.
        Assert.Equal(["Next in " + firstText], texts);
        Engine.Clock.TimeScale = 0;                          // real time runs on
        // Two seconds add two texts to the first; the extra hundredth keeps the second one from
        // falling just past the end of the run.
        Host.StepSeconds(2.01f);
        Assert.Equal(3, texts.Count);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void A_short_countdown_ends_after_its_last_second()
    {
        var texts = new List<string>();
        int ended = 0;
        var holder = Engine.Create("holder").AddComponent<Holder>();
        // Three of the 60 seconds are left, so the texts run 2, 1, 0 and the end follows. Helper's
        // clock stands still meanwhile, so it is the steps that carry the countdown on.
        Helper.StartRealtimeCountdown(holder, Now.AddSeconds(-57), 1f, "{0}", texts.Add, () => ended++);
        Host.StepSeconds(5);
        Assert.Equal(["0:0:2", "0:0:1", "0:0:0"], texts);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Descendant_search_starts_at_the_parent_goes_depth_first_and_sees_inactive_objects()
    {
        var root = Engine.Create("Root");
        var a = root.CreateChild("A");
        var a1 = a.CreateChild("Wheel");
        var b = root.CreateChild("Wheel");
        // Inactive and one level deeper than the other "Wheel", yet a1 must still win, because A's
        // branch is searched before its sibling.
        a.SetActive(false);
        a1.Tag = "Finish";
        b.Tag = "Finish";

        Assert.Same(root, Helper.FindChildByName(root, "Root"));
        Assert.Same(a1, Helper.FindChildByName(root, "Wheel"));
        Assert.Same(a1, Helper.FindChild(root, "Wheel"));
        Assert.Same(a1, Helper.FindChildByTag(root, "Finish"));
        // Names are matched by exact case.
        Assert.Null(Helper.FindChildByName(root, "wheel"));
        Assert.Null(Helper.FindChildByTag(root, "Player"));
    }

    [Fact]
    public void A_saved_picture_loads_back_with_its_size_and_pixels()
    {
        var folder = Path.Combine(DataFolder, "Rover");
        // An absolute folder inside the data folder is accepted as well as the relative "Rover"
        // used below; both lead to the same file.
        Assert.Null(Helper.LoadTexture(folder, "RenderedTexture.png"));

        var tex = new PaintTexture("paint", 5, 3, new Rgba(0, 0, 1));
        // Marks the last corner of a picture that is not square, so swapped sides or a flipped row
        // order would show.
        tex.SetPixel(4, 2, Rgba.FromBytes(255, 0, 0));
        var save = Helper.SaveTextureToFile(tex, folder, "RenderedTexture.png");
        // The save is an enumerator that does its work as it is advanced, so it must be run to its
        // end before the file is read.
        while (save.MoveNext()) { }

        var loaded = Helper.LoadTexture("Rover", "RenderedTexture.png");
        Assert.NotNull(loaded);
        Assert.Equal((5, 3), (loaded.Width, loaded.Height));
        Assert.Equal(tex.Pixels, loaded.Pixels);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    public void An_empty_or_damaged_picture_loads_as_nothing(byte[] content)
    {
        Directory.CreateDirectory(Path.Combine(DataFolder, "Rover"));
        // Written directly, bypassing Helper's own saving, so that LoadTexture meets bytes it must
        // turn into null instead of an exception.
        File.WriteAllBytes(Path.Combine(DataFolder, "Rover", "RenderedTexture.png"), content);
        Assert.Null(Helper.LoadTexture("Rover", "RenderedTexture.png"));
    }

    /// <summary>
    /// Three ways out: a parent folder as the path, a file name that climbs out of both Rover and
    /// the data folder, and an absolute path elsewhere. Saving must answer false and loading null,
    /// without throwing.
    /// </summary>
    [Theory]
    [InlineData("..", "escape.png")]
    [InlineData("Rover", "../../escape.png")]
    [InlineData("/tmp", "escape.png")]
    public void A_picture_name_never_leaves_the_data_folder(string path, string filename)
    {
        var tex = new PaintTexture("paint", 2, 2, Rgba.White);
        Assert.False(Helper.SavePng(tex, path, filename));
        Assert.Null(Helper.LoadTexture(path, filename));
    }
}
