using Zandrivo.Desktop.Hosting;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"Zandrivo: {error}");
            Console.Error.WriteLine("Run with --help to see every option.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        string dataDir = options.DataDir is { } d ? Path.GetFullPath(d) : DataFolder.DefaultRoot();
        if (options.Headless) return GameLaunch.RunHeadless(options, dataDir);
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }
        return new DesktopHost(options, dataDir).Run();
    }
}
