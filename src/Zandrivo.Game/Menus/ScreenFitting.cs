using System.Numerics;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Time;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

/// <summary>Sets its canvas's reference resolution to the window: width by height in landscape, height by width in portrait.</summary>
public sealed class CanvasAdjuster : Component
{
    public UiCanvas? canvasScaler;
    public bool activate = true;

    protected override void OnAwake()
    {
        canvasScaler = Object.GetComponent<UiCanvas>();
        if (activate) FixCanvasToScreenSize();
    }

    public void FixCanvasToScreenSize()
    {
        if (canvasScaler is null) return;
        int w = Engine.Device.ScreenWidth, h = Engine.Device.ScreenHeight;
        canvasScaler.ReferenceResolution = w >= h ? new Vector2(w, h) : new Vector2(h, w);
    }
}

/// <summary>
/// Fits a UI panel into the screen's safe area, or, while a banner simulation is in force, into the part of the
/// screen a banner leaves free. Panels fit again whenever they are enabled or started.
/// </summary>
public sealed class AdSafeArea : Component
{
    public enum SimDevice
    {
        None = 0,
        AdSpace_Bottom = 1,
        AdSpace_Top = 2,
    }

    /// <summary>The simulation in force for every panel.</summary>
    public static SimDevice Sim = SimDevice.None;

    /// <summary>The banner band's share of a landscape screen's height (150 of 1080 reference pixels).</summary>
    public const float BannerBand = 0.1388889f;

    public RectF[] NSA_AdSpace_Bottom = [new RectF(0f, BannerBand, 1f, 1f - BannerBand)];
    public RectF[] NSA_AdSpace_Top = [new RectF(0f, 0f, 1f, 1f - BannerBand)];
    public UiRect? Panel;
    public RectF LastSafeArea;
    public Vector2 LastScreenSize;
    public bool ConformX;
    public bool ConformY = true;
    public bool Logging;
    public RectF safeArea;

    protected override void OnAwake() => Panel = Object.GetComponent<UiRect>();

    protected override void OnEnable() => Refresh();

    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        var area = GetSafeArea();
        var screen = ScreenSize();
        if (area != LastSafeArea || screen != LastScreenSize)
        {
            LastScreenSize = screen;
            ApplySafeArea(area);
        }
    }

    public RectF GetSafeArea()
    {
        var screen = ScreenSize();
        safeArea = UiSystem.For(Engine).SafeArea;
        if (Sim == SimDevice.None) return safeArea;
        // normalised, so that a portrait screen (which no band is made for) keeps the whole screen
        var n = new RectF(0, 0, 1, 1);
        bool landscape = screen.Y <= screen.X;
        if (Sim == SimDevice.AdSpace_Bottom && landscape) n = NSA_AdSpace_Bottom[0];
        if (Sim == SimDevice.AdSpace_Top && landscape) n = NSA_AdSpace_Top[0];
        safeArea = new RectF(n.X * screen.X, n.Y * screen.Y, n.Width * screen.X, n.Height * screen.Y);
        return safeArea;
    }

    public void ApplySafeArea(RectF r)
    {
        LastSafeArea = r;
        var screen = ScreenSize();
        if (!ConformX) r = new RectF(0, r.Y, screen.X, r.Height);
        if (!ConformY) r = new RectF(r.X, 0, r.Width, screen.Y);
        if (screen.X >= 1 && screen.Y >= 1 && Panel is not null)
        {
            var min = new Vector2(r.X / screen.X, r.Y / screen.Y);
            var max = new Vector2((r.X + r.Width) / screen.X, (r.Y + r.Height) / screen.Y);
            if (min.X >= 0 && min.Y >= 0 && max.X >= 0 && max.Y >= 0)
            {
                Panel.AnchorMin = min;
                Panel.AnchorMax = max;
            }
        }
        if (Logging)
            Log.Debug($"New safe area applied to {Object.Name}: x={r.X}, y={r.Y}, w={r.Width}, h={r.Height} on full extents w={screen.X}, h={screen.Y}");
    }

    private Vector2 ScreenSize() => new(Engine.Device.ScreenWidth, Engine.Device.ScreenHeight);
}

/// <summary>
/// Decides once per process whether panels leave room for a banner: with the network reachable the top band is
/// kept for it and <see cref="adSpaceUI"/> fills that band; otherwise panels keep the device's safe area.
/// </summary>
public sealed class AdSafeAreaManager : Component
{
    public SceneObject? adSpaceUI;
    public static AdSafeAreaManager? Instance;
    public AdSafeArea.SimDevice[] Sims = [];
    public int SimIdx;

    protected override void OnAwake()
    {
        if (Instance is { IsDestroyed: false } && Instance.Object.Engine == Object.Engine && Instance != this)
        {
            Engine.Destroy(Object);
        }
        else
        {
            Instance = this;
            Object.KeepAcrossLoads();
        }
        Sims = [AdSafeArea.SimDevice.None, AdSafeArea.SimDevice.AdSpace_Bottom, AdSafeArea.SimDevice.AdSpace_Top];
        if (Engine.Device.IsNetworkReachable)
        {
            SimIdx = 2;
            ToggleSafeArea();
            adSpaceUI?.SetActive(true);
        }
        else
        {
            SimIdx = 0;
            adSpaceUI?.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ToggleSafeArea()
    {
        if ((uint)SimIdx < (uint)Sims.Length) AdSafeArea.Sim = Sims[SimIdx];
    }

    /// <summary>Steps to the next simulation and fits every panel again (a developer key).</summary>
    public void NextSimulation()
    {
        if (Sims.Length == 0) return;
        SimIdx = (SimIdx + 1) % Sims.Length;
        ToggleSafeArea();
        adSpaceUI?.SetActive(AdSafeArea.Sim != AdSafeArea.SimDevice.None);
        foreach (var panel in Engine.FindComponents<AdSafeArea>()) panel.Refresh();
        Log.Debug($"banner space: {AdSafeArea.Sim}");
    }
}

/// <summary>Raises scene-set events a moment after its object is enabled and when it is disabled.</summary>
public sealed class EnableDisableEventHandler : Component
{
    public float onEnableEventCallDelay = 0.1f;
    public Action? onEnableEvent;
    public float onDisableEventCallDelay;
    public Action? onDisableEvent;

    protected override void OnEnable() => Invoke(InvokeOnEnable, onEnableEventCallDelay);

    protected override void OnDisable() => Invoke(InvokeOnDisable, onDisableEventCallDelay);

    public void InvokeOnEnable() => onEnableEvent?.Invoke();

    public void InvokeOnDisable() => onDisableEvent?.Invoke();
}

/// <summary>Raises scene-set events at once when its object is enabled or disabled.</summary>
public sealed class OnEnableDisable : Component
{
    public Action? onEnable;
    public Action? onDisable;

    protected override void OnEnable() => onEnable?.Invoke();

    protected override void OnDisable() => onDisable?.Invoke();
}

/// <summary>Shows one child of its object, chosen at random, and hides the others.</summary>
public sealed class ButtonsManager : Component
{
    public int childCount;

    public Func<int, int> Pick = new Random(WallClock.FreshSeed()).Next;

    protected override void OnStart()
    {
        var children = Object.Children;
        if (children.Count == 0) return;
        foreach (var child in children) child.SetActive(false);
        childCount = Pick(children.Count);
        children[childCount].SetActive(true);
    }
}

/// <summary>
/// The band kept for a banner while the network is reachable: a dark strip across the top of every screen, behind
/// the banner, on a canvas whose reference follows the window. The manager decides once whether it shows.
/// </summary>
internal static class BannerSpace
{
    public static void Create(Platform.Hosting.Engine engine)
    {
        AdSafeAreaManager.Instance = null;
        var canvas = Ui.Canvas(engine, "BannerSpace", sortOrder: Platform.Services.UiAdPresenter.CanvasOrder - 1);
        canvas.Navigable = false;
        canvas.Object.AddComponent<CanvasAdjuster>();
        canvas.Object.KeepAcrossLoads();
        var strip = Ui.Image(canvas, null, Platform.Rendering.Rgba.FromHex("#070C1CF0"), "BannerBand");
        strip.RaycastTarget = false;
        strip.Fill().Anchors(new Vector2(0, 1f - AdSafeArea.BannerBand), Vector2.One);
        var manager = engine.Create("AdSafeArea");
        manager.AddComponent<AdSafeAreaManager>(m => m.adSpaceUI = canvas.Object);
    }
}
