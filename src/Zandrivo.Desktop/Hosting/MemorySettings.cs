using System.Runtime.InteropServices;

namespace Zandrivo.Desktop.Hosting;

/// <summary>
/// How the C library's allocator serves the native side of the window (the graphics driver, raylib): on Linux it
/// keeps a separate pool for each thread that allocates at the same time as another, and a software graphics driver
/// runs a dozen rasteriser threads, each growing its own pool. Two pools serve them all for about 12 MiB less at the
/// peak of a level and no measurable change in the frame rate. A player's own MALLOC_ARENA_MAX wins. Call before
/// any worker starts and before the window opens.
/// </summary>
internal static partial class MemorySettings
{
    private const int ArenaMax = -8; // M_ARENA_MAX
    private const int Arenas = 2;

    public static void BeforeWindow()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") is not null) return;
        try
        {
            MallOpt(ArenaMax, Arenas);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // another C library: it keeps its own ways
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
