namespace Zandrivo.Platform.Device;

/// <summary>How the device reaches the network. The game needs none; it is "not reachable" unless a host says otherwise.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalArea,
    ReachableViaCarrier,
}

/// <summary>Facts about the machine the game runs on. The host keeps the screen size current as the window changes.</summary>
public sealed class DeviceInfo
{
    public DeviceInfo(int screenWidth = 1280, int screenHeight = 720, long? memoryBytes = null)
    {
        SetScreenSize(screenWidth, screenHeight);
        MemoryBytes = memoryBytes ?? DetectMemory();
    }

    /// <summary>Width of the window (or the virtual screen when headless) in pixels.</summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Memory the process may use, in bytes (the machine's memory, or a container's limit).</summary>
    public long MemoryBytes { get; set; }

    /// <summary>Memory in whole megabytes.</summary>
    public int MemoryMegabytes => (int)Math.Min(int.MaxValue, MemoryBytes / (1024 * 1024));

    public NetworkReachability Reachability { get; set; } = NetworkReachability.NotReachable;

    public bool IsNetworkReachable => Reachability != NetworkReachability.NotReachable;

    public int ProcessorCount { get; } = Environment.ProcessorCount;

    public string OperatingSystemName { get; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>Raised after the screen size changed, with the new width and height.</summary>
    public event Action<int, int>? ScreenResized;

    /// <summary>Size in pixels of the monitor the window is on; 0 when not known (headless).</summary>
    public int MonitorWidth { get; set; }

    public int MonitorHeight { get; set; }

    public void SetScreenSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width;
        ScreenHeight = height;
        ScreenResized?.Invoke(width, height);
    }

    private static long DetectMemory()
    {
        long total = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return total > 0 ? total : 4L * 1024 * 1024 * 1024;
    }
}
