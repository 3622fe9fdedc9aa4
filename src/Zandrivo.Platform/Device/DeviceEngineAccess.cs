using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Device;

public static class DeviceEngineAccess
{
    extension(Engine engine)
    {
        /// <summary>Screen size, memory size and network reachability.</summary>
        public DeviceInfo Device => engine.Services.Get<DeviceInfo>();

        /// <summary>Opens web pages in the browser (http and https only).</summary>
        public UrlOpener Urls => engine.Services.Get<UrlOpener>();
    }
}
