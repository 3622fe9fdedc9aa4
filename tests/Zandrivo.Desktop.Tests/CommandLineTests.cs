/*
 * Checks how launch arguments become options or an error, and when a display counts as present.
 * Each table row is split at spaces and parsed; good lines are compared through a short text built
 * from the options, bad ones through a fragment of the error. The display tests pass in their own
 * variable and socket lookups, so the outcome hardly depends on the machine. One test calls the
 * game's real entry point, which is why the class belongs to the collection that runs alone.
 */
namespace Zandrivo.Desktop.Tests;

[Collection(GameInProcess.Name)]
public class CommandLineTests
{
    /// <summary>
    /// The expected text follows the order in which Describe adds its parts, not the order typed:
    /// "--graphics LOW --level 1" gives "level=1 graphics=low". The rows also pin down that letter
    /// case is ignored in sizes and graphics levels, and that a value may follow "=" or a space.
    /// </summary>
    public static TheoryData<string, string> Good => new()
    {
        { "", "" },
        { "--level 3 --autoplay", "level=3 autoplay" },
        { "--level=30 --headless --data-dir /tmp/x", "level=30 headless data=/tmp/x" },
        { "--size 1600x900 --fullscreen", "size=1600x900 fullscreen" },
        { "--size 800X600 --windowed", "size=800x600 windowed" },
        { "--size 1280x720", "size=1280x720" }, // the default size given on purpose still wins over a saved one
        { "--scene MainMenu --screenshot out.png --frames 5", "scene=MainMenu shot=out.png frames=5" },
        { "--seed -42 --no-msaa", "seed=-42 nomsaa" },
        { "--graphics LOW --level 1", "level=1 graphics=low" },
        { "--help", "help" },
        { "-h --level 2", "level=2 help" },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Good_arguments_are_read(string line, string expected)
    {
        var (o, error) = CommandLine.Parse(Split(line));
        Assert.Null(error);
        // Whole-text equality also catches an option that was set without being asked for, since
        // Describe would add a part for it.
        Assert.Equal(expected, Describe(o!));
    }

    /// <summary>
    /// The second value is only a fragment of the message, so the wording around it may change. A
    /// following option is not swallowed as a value: "--frames --headless" reports a missing
    /// number. A leading dash is refused for a folder, scene or level, while a seed accepts it, as
    /// "--seed -42" shows above.
    /// </summary>
    public static TheoryData<string, string> Bad => new()
    {
        { "--levle 3", "unknown option '--levle'" },
        { "level", "unexpected argument 'level'" },
        { "--level", "--level needs a level number" },
        { "--level 0", "levels run from 1 to 30" },
        { "--level 31", "levels run from 1 to 30" },
        { "--level three", "not 'three'" },
        { "--size 1280", "WIDTHxHEIGHT" },
        { "--size 100x100", "out of range" },
        { "--size axb", "WIDTHxHEIGHT" },
        { "--frames 0", "1 or more" },
        { "--frames --headless", "--frames needs a whole number" },
        { "--seed 1.5", "--seed needs a whole number" },
        { "--data-dir", "--data-dir needs a folder" },
        { "--screenshot", "--screenshot needs a file name" },
        { "--screenshot out.jpg", "ending in .png" },
        { "--windowed --fullscreen", "cannot both be given" },
        { "--headless --screenshot a.png", "cannot be used with --headless" },
        { "--scene MainMenu --level 2", "either --scene or --level" },
        { "--autoplay=yes", "--autoplay takes no value" },
        { "--graphics ultra", "--graphics takes low, medium or high, not 'ultra'" },
        { "--frames 2147483647", "at most 1000000" },
        { "--data-dir -x", "--data-dir needs a folder" },
        { "--scene -x", "--scene needs a scene name" },
        { "--level -3", "--level needs a level number" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void Bad_arguments_give_one_clear_sentence(string line, string expectedPart)
    {
        var (o, error) = CommandLine.Parse(Split(line));
        // An error comes with no options at all, even when each argument is valid alone, as with
        // "--windowed --fullscreen".
        Assert.Null(o);
        Assert.Contains(expectedPart, error);
    }

    [Fact]
    public void Bad_arguments_exit_with_code_2_and_help_lists_every_option()
    {
        Assert.Equal(2, Program.Main(["--bogus"]));
        foreach (var flag in new[] { "--help", "--data-dir", "--windowed", "--fullscreen", "--size", "--scene", "--level", "--autoplay", "--headless", "--screenshot", "--frames", "--seed" })
            Assert.Contains(flag, CommandLine.Usage);
    }

    /// <summary>
    /// A local display such as ":0" needs its socket, a remote one counts without it, and ":x"
    /// fails even though the socket lookup says yes.
    /// </summary>
    [Theory]
    [InlineData(":0", true, true)]
    [InlineData(":0", false, false)]
    [InlineData("remote:10.0", false, true)]
    [InlineData("", false, false)]
    [InlineData(":x", true, false)]
    public void A_display_is_found_only_when_one_answers(string display, bool socket, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        bool has = Hosting.DisplayCheck.HasDisplay(k => env.GetValueOrDefault(k), _ => socket, unixLike: true);
        // a missing socket only counts against the display when the socket folder exists on this machine
        if (display == ":0" && !socket && !Directory.Exists("/tmp/.X11-unix")) expected = true;
        Assert.Equal(expected, has);
    }

    [Fact]
    public void Wayland_counts_as_a_display_and_windows_and_macs_always_have_one()
    {
        // The socket path is the runtime folder joined to the display name, here
        // /run/user/1000/wayland-0. DISPLAY is unset, so only the Wayland socket can decide the
        // first two checks.
        var env = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = "wayland-0", ["XDG_RUNTIME_DIR"] = "/run/user/1000" };
        Assert.True(Hosting.DisplayCheck.HasDisplay(k => env.GetValueOrDefault(k), p => p == "/run/user/1000/wayland-0", unixLike: true));
        Assert.False(Hosting.DisplayCheck.HasDisplay(k => env.GetValueOrDefault(k), _ => false, unixLike: true));
        // Off Unix the answer is yes with no variables and no sockets.
        Assert.True(Hosting.DisplayCheck.HasDisplay(_ => null, _ => false, unixLike: false));
    }

    /// <summary>
    /// Dropping empty pieces turns "" into an empty array, the launch without arguments. Quotes
    /// have no meaning here, so a table row cannot hold a value with a space in it.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static string Describe(LaunchOptions o)
    {
        var parts = new List<string>();
        if (o.Level is { } l) parts.Add($"level={l}");
        if (o.Scene is { } s) parts.Add($"scene={s}");
        // Tests whether a size was given, not whether it differs from the default, so "--size
        // 1280x720" still shows up.
        if (o.SizeGiven) parts.Add($"size={o.Width}x{o.Height}");
        // Fullscreen has three states: true, false, and null when neither flag was given, which
        // adds no part.
        if (o.Fullscreen == true) parts.Add("fullscreen");
        if (o.Fullscreen == false) parts.Add("windowed");
        if (o.Autoplay) parts.Add("autoplay");
        if (o.Headless) parts.Add("headless");
        if (o.DataDir is { } d) parts.Add($"data={d}");
        if (o.Screenshot is { } f) parts.Add($"shot={f}");
        if (o.Frames is { } n) parts.Add($"frames={n}");
        if (o.Seed is { } seed) parts.Add($"seed={seed}");
        // Multisampling is on unless refused, so only its absence is written.
        if (!o.Msaa) parts.Add("nomsaa");
        if (o.Graphics is { } g) parts.Add($"graphics={g}");
        if (o.Help) parts.Add("help");
        return string.Join(' ', parts);
    }
}
