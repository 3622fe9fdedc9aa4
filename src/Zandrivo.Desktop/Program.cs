/*
 * Turns the command line into an exit code by way of an error message, the help text, a headless
 * run or the desktop window, with the start-up clock started before anything else.
 */
using Zandrivo.Desktop.Hosting;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimeline.Begin();
        var (options, error) = CommandLine.Parse(args);
        // a request that cannot be met is answered before anything is created or changed
        error ??= options is null ? null : GameLaunch.CheckRequest(options);
        if (options is null || error is not null)
        {
            GameLaunch.SafeError($"Zandrivo: {error}");
            GameLaunch.SafeError("Run with --help to see every option.");
            return GameLaunch.BadArguments;
        }
        if (options.Help)
        {
            GameLaunch.SafeOut(CommandLine.Usage);
            return 0;
        }
        // A relative folder is resolved against the current directory once, here, so both kinds of
        // run get a full path.
        string dataDir = options.DataDir is { } d ? Path.GetFullPath(d) : DataFolder.DefaultRoot();
        // Comes before the display check, so a headless run needs no display.
        if (options.Headless) return GameLaunch.RunHeadless(options, dataDir);
        if (!DisplayCheck.HasDisplay())
        {
            GameLaunch.SafeError(DisplayCheck.NoDisplayMessage);
            return GameLaunch.BadArguments;
        }
        return new DesktopHost(options, dataDir).Run();
    }
}
