using System.Runtime.InteropServices;

namespace Zandrivo.Desktop.Hosting;

/// <summary>
/// How the C library's allocator serves the native side of the window (the graphics driver, raylib). On Linux it
/// keeps a separate pool for each thread that allocates at the same time as another, and a software graphics driver
/// runs a dozen rasteriser threads, each growing its own pool: two pools serve them all for about 12 MiB less at the
/// peak of a level. The driver also takes and frees large blocks every frame; left to itself the allocator raises
/// its thresholds to the largest block freed and then keeps those blocks inside its pools, so blocks from 256 KiB up
/// are mapped on their own and given back when freed, and free memory at a pool's top is given back from 256 KiB
/// (about 15 MiB less at a level's peak, no measurable change in the frame rate). A player's own MALLOC_ARENA_MAX,
/// MALLOC_MMAP_THRESHOLD_ or MALLOC_TRIM_THRESHOLD_ wins over the matching setting. Call before any worker starts
/// and before the window opens.
/// </summary>
internal static partial class MemorySettings
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int ArenaMax = -8; // M_ARENA_MAX
    private const int Arenas = 2;
    private const int LargeBlock = 256 * 1024;

    public static void BeforeWindow()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Set("MALLOC_ARENA_MAX", ArenaMax, Arenas);
            Set("MALLOC_MMAP_THRESHOLD_", MmapThreshold, LargeBlock);
            Set("MALLOC_TRIM_THRESHOLD_", TrimThreshold, LargeBlock);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // another C library: it keeps its own ways
        }
    }

    private static void Set(string playersOwn, int parameter, int value)
    {
        if (Environment.GetEnvironmentVariable(playersOwn) is null) MallOpt(parameter, value);
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
