/*
 * Turns the program's arguments into an immutable options record, or into one sentence saying what
 * is wrong. Parse walks the words once from left to right, takes a value either after '=' or from
 * the next word, and copies the record with each accepted option. The first mistake ends the walk
 * through Fail, so a partly filled record is never returned. Rules that tie two options together
 * run after the walk, so word order doesn't matter to them. DesktopHost reads the record to size
 * the window, choose fullscreen, pace frames and take a screenshot.
 */
using System.Globalization;

namespace Zandrivo.Desktop;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Usage spells out 1280x720 as plain text, so a new default has to be written there too.
    /// </summary>
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>
    /// The range check and messages in Parse follow this constant, but Usage has the 30 written
    /// out.
    /// </summary>
    public const int MaxLevel = 30;

    /// <summary>Most frames a run may be asked for: over four hours at 60 frames a second.</summary>
    public const int MaxFrames = 1_000_000;

    public string? DataDir { get; init; }

    /// <summary>True for fullscreen, false for a window, null for the default (a window).</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>
    /// DesktopHost opens the window at Width x Height even when they are the defaults; SizeGiven
    /// only decides whether the stored size may replace them afterwards.
    /// </summary>
    public int Width { get; init; } = DefaultWidth;

    /// <summary>The size came from --size, so it wins over the size saved in the settings.</summary>
    public bool SizeGiven { get; init; }
    public int Height { get; init; } = DefaultHeight;
    public string? Scene { get; init; }

    /// <summary>Level number as the player counts them, 1 to <see cref="MaxLevel"/>.</summary>
    public int? Level { get; init; }

    public bool Autoplay { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// A path here also changes how DesktopHost runs: each frame advances 1/60 s, stored size and
    /// fullscreen are not applied, and the run stops after Frames, or 120 when that is null.
    /// </summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames to run before the screenshot (or before a headless run without a level stops).</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Zero and negative numbers are valid seeds, so only null means that none was given.
    /// </summary>
    public int? Seed { get; init; }
    public bool Help { get; init; }

    /// <summary>4x multisampling of the window; off with --no-msaa on slow graphics.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>A graphics level for this run ("low", "medium", "high"), over the stored setting; null keeps it.</summary>
    public string? Graphics { get; init; }
}

/// <summary>Reads the command line. Every mistake gives one clear sentence; the caller prints it and exits with 2.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: Zandrivo [options]

          --help                 show this help and exit
          --data-dir DIR         keep the save file, preferences and painted cars in DIR
          --windowed             open in a window (the default)
          --fullscreen           open fullscreen (F11 or Alt+Enter toggles it while playing)
          --size WxH             window size in pixels, e.g. 1600x900 (default 1280x720)
          --scene NAME           start in the named scene, e.g. MainMenu
          --level N              start car level N (1 to 30) directly
          --autoplay             the autopilot drives the player's car
          --headless             no window: run on a fixed clock as fast as possible; prints one line, the
                                 outcome, on standard output (log lines go to standard error and the log file)
          --screenshot FILE      render some frames, save them as a PNG to FILE and exit
          --frames N             frames to render before the screenshot (default 120, at most 1000000); without
                                 --screenshot the game stops after N frames (headless: 600 when no level is given)
          --seed N               fix the random seed (a whole number)
          --no-msaa              turn edge smoothing off (faster on slow graphics)
          --graphics LEVEL       low, medium or high for this run (default: the setting, normally automatic)

        Exit codes:
          0  the run ended normally (headless with --level: the level was completed)
          1  the level failed or did not finish
          2  bad arguments (nothing is created or changed)
          3  the result could not be saved (the data folder cannot be written)
          4  the level is not in this build
          5  the game is already running on this data folder (nothing is changed)

        Keys: W/S or up/down gas and brake, G drive or reverse gear, A/D steer, Space handbrake, Escape pauses, F3 timing overlay, F11 fullscreen.
        """;

    /// <summary>The options, or the sentence that says what is wrong.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Two flags rather than one nullable value, so that giving both can be told apart from the
        // last one winning.
        bool windowed = false, fullscreen = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            // Splits at the first '=', so "--size=800x600" becomes "--size" and "800x600", and
            // later '=' signs stay in the value. An index of 2 would mean an empty name, so "--=x"
            // stays whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // the next word is the value unless it looks like an option: "--data-dir -x" misses its folder
            // (only a number may start with '-', for --seed)
            string? Value(bool negativeNumber = false)
            {
                // A value after '=' skips the dash test below, so "--data-dir=-x" does name the
                // folder "-x". It may also be empty, which each caller has to reject.
                if (inlineValue is not null) return inlineValue;
                // Taking the next word moves the loop's own i, so that word isn't read again as an
                // option. Call this once per option at most.
                if (i + 1 < args.Count && (!args[i + 1].StartsWith('-') || (negativeNumber && TryInt(args[i + 1], out _)))) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    // The walk goes on after help, so a mistake later on the line still gives an
                    // error instead of the options.
                    o = o with { Help = true };
                    break;
                case "--windowed": windowed = true; break;
                case "--fullscreen": fullscreen = true; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--no-msaa": o = o with { Msaa = false }; break;
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--data-dir needs a folder, e.g. --data-dir ./save");
                    o = o with { DataDir = v };
                    break;
                }
                case "--graphics":
                {
                    // Lowered before the test, so "HIGH" is accepted and stored as "high"; an
                    // error message shows the lowered word as well.
                    var v = Value()?.ToLowerInvariant();
                    if (v is not ("low" or "medium" or "high")) return Fail($"--graphics takes low, medium or high{Got(v)}");
                    o = o with { Graphics = v };
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--scene needs a scene name, e.g. --scene MainMenu");
                    o = o with { Scene = v };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot needs a file name, e.g. --screenshot shot.png");
                    // Raylib's ExportImage picks the format from the extension, so another ending
                    // is refused here, before anything is rendered.
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail($"--screenshot writes a PNG: give a file name ending in .png, not '{v}'");
                    o = o with { Screenshot = v };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    if (v is null) return Fail("--size needs a size such as 1280x720");
                    // Lowering lets "1600X900" through. "1600x900x2" gives three parts and "x900"
                    // an empty first one, so both fail the next test.
                    var parts = v.ToLowerInvariant().Split('x');
                    if (parts.Length != 2 || !TryInt(parts[0], out int w) || !TryInt(parts[1], out int h))
                        return Fail($"--size takes WIDTHxHEIGHT in pixels, such as 1280x720, not '{v}'");
                    // Both limits are inclusive, and width and height are tested separately:
                    // 320x4320 passes.
                    if (w < 320 || h < 240 || w > 7680 || h > 4320)
                        return Fail($"--size {v} is out of range: from 320x240 up to 7680x4320");
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                }
                case "--level":
                {
                    var v = Value();
                    if (v is null || !TryInt(v, out int n)) return Fail($"--level needs a level number from 1 to {LaunchOptions.MaxLevel}{Got(v)}");
                    // Reached by numbers such as 0, 31 or "--level=-5"; "--level -5" fails earlier
                    // because a word with a dash isn't taken as its value.
                    if (n < 1 || n > LaunchOptions.MaxLevel) return Fail($"--level {n} does not exist: levels run from 1 to {LaunchOptions.MaxLevel}");
                    o = o with { Level = n };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    // A number too large for an int fails TryInt and gets this message, while
                    // 1000001 parses and gets the next one.
                    if (v is null || !TryInt(v, out int n) || n < 1) return Fail($"--frames needs a whole number of frames, 1 or more{Got(v)}");
                    if (n > LaunchOptions.MaxFrames) return Fail($"--frames {n} is too many: at most {LaunchOptions.MaxFrames} (over four hours of play)");
                    o = o with { Frames = n };
                    break;
                }
                case "--seed":
                {
                    var v = Value(negativeNumber: true);
                    if (v is null || !TryInt(v, out int n)) return Fail($"--seed needs a whole number{Got(v)}");
                    o = o with { Seed = n };
                    break;
                }
                default:
                    return Fail(arg.StartsWith('-')
                        ? $"unknown option '{args[i]}' (see --help)"
                        : $"unexpected argument '{arg}': options start with -- (see --help)");
            }

            // Options without a value never call Value, so text after '=' would go unnoticed
            // without this test. A new switch of that kind belongs in this list.
            if (inlineValue is not null && arg is "--help" or "-h" or "--windowed" or "--fullscreen" or "--autoplay" or "--headless" or "--no-msaa")
                return Fail($"{arg} takes no value");
        }

        if (windowed && fullscreen) return Fail("--windowed and --fullscreen cannot both be given");
        // With neither flag Fullscreen stays null, which lets DesktopHost apply the stored choice;
        // an explicit false keeps it from doing so.
        if (fullscreen) o = o with { Fullscreen = true };
        else if (windowed) o = o with { Fullscreen = false };
        if (o.Headless && o.Screenshot is not null) return Fail("--screenshot needs a window, so it cannot be used with --headless");
        if (o.Headless && o.Fullscreen == true) return Fail("--fullscreen needs a window, so it cannot be used with --headless");
        if (o.Scene is not null && o.Level is not null) return Fail("give either --scene or --level, not both");
        return (o, null);
    }

    private static (LaunchOptions?, string?) Fail(string message) => (null, message);

    private static string Got(string? v) => v is null ? "" : $", not '{v}'";

    /// <summary>
    /// Accepts digits with an optional leading sign, whatever the system's language: "+5" passes,
    /// while " 5", "1,000", "2.5" and values beyond an int return false.
    /// </summary>
    private static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
