using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Rendering;

/// <summary>
/// Everything a renderer needs to draw the frame: the enabled cameras, mesh renderers and lights, and the scene's
/// atmosphere. Components add themselves when they are enabled and leave when disabled, so drawing walks short
/// lists instead of the whole scene. Runs headless: nothing here touches a graphics device.
/// </summary>
public sealed class RenderWorld
{
    internal readonly List<Camera> CameraList = new();
    internal readonly List<MeshRenderer> RendererList = new(256);
    internal readonly List<DirectionalLight> SunList = new(1);
    internal readonly List<PointLight> PointLightList = new(16);
    internal readonly List<Atmosphere> AtmosphereList = new(1);
    internal readonly List<VehicleLights> VehicleLampList = new(8);

    /// <summary>Enabled cameras, lowest <see cref="Camera.Depth"/> first (drawn first).</summary>
    public IReadOnlyList<Camera> Cameras => CameraList;

    public IReadOnlyList<MeshRenderer> Renderers => RendererList;

    public IReadOnlyList<PointLight> PointLights => PointLightList;

    /// <summary>The lamps of the enabled vehicles (headlight beams are drawn from them).</summary>
    public IReadOnlyList<VehicleLights> VehicleLamps => VehicleLampList;

    /// <summary>The sun: the most recently enabled directional light, or null.</summary>
    public DirectionalLight? Sun => SunList.Count > 0 ? SunList[^1] : null;

    /// <summary>Sky, ambient light and fog of the scene: the most recently enabled atmosphere, or null for the defaults.</summary>
    public Atmosphere? Atmosphere => AtmosphereList.Count > 0 ? AtmosphereList[^1] : null;

    /// <summary>The camera that draws the whole window: the lowest-depth enabled camera without a target texture.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < CameraList.Count; i++)
                if (CameraList[i].Target is null && CameraList[i].IsFullWindow) return CameraList[i];
            for (int i = 0; i < CameraList.Count; i++)
                if (CameraList[i].Target is null) return CameraList[i];
            return null;
        }
    }

    internal void AddCamera(Camera c)
    {
        if (CameraList.Contains(c)) return;
        CameraList.Add(c);
        SortCameras();
    }

    internal void SortCameras()
    {
        // stable insertion sort in place (a handful of cameras; a mirror camera turns on and off while driving):
        // equal depths keep the order they were enabled in
        for (int i = 1; i < CameraList.Count; i++)
        {
            var c = CameraList[i];
            int j = i - 1;
            while (j >= 0 && CameraList[j].Depth > c.Depth)
            {
                CameraList[j + 1] = CameraList[j];
                j--;
            }
            CameraList[j + 1] = c;
        }
    }

    internal static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}

public static class RenderEngineAccess
{
    extension(Engine engine)
    {
        /// <summary>The engine's render model (made on first use).</summary>
        public RenderWorld Rendering
        {
            get
            {
                var world = engine.Services.Find<RenderWorld>();
                if (world is null) engine.Services.Set(world = new RenderWorld());
                return world;
            }
        }

        /// <summary>Textures by id: painted textures and camera targets (made on first use).</summary>
        public TextureRegistry Textures
        {
            get
            {
                var reg = engine.Services.Find<TextureRegistry>();
                if (reg is null) engine.Services.Set(reg = new TextureRegistry());
                return reg;
            }
        }
    }
}
