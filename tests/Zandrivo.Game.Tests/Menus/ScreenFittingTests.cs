/*
 * Checks how menu panels and canvases adapt to the screen size and the advert band, and how some
 * small menu components react to being enabled. Each test builds a few objects on the fresh
 * engine, steps the host where the component needs a frame, and reads the result back.
 * AdSafeArea.Sim and AdSafeAreaManager.Instance are static and outlive an engine, so they are
 * reset around each test.
 */
using System.Numerics;
using Zandrivo.Game.Menus;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Menus;

public class ScreenFittingTests : FreshGame
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each row starts without a simulated
    /// band, whatever ran before it.
    /// </summary>
    public ScreenFittingTests() => AdSafeArea.Sim = AdSafeArea.SimDevice.None;

    public override void Dispose()
    {
        AdSafeArea.Sim = AdSafeArea.SimDevice.None;
        AdSafeAreaManager.Instance = null;
        base.Dispose();
    }

    /// <summary>
    /// The fitting happens within the single step here, so callers must set the screen size and
    /// AdSafeArea.Sim first.
    /// </summary>
    private UiRect FittedPanel()
    {
        var canvas = Ui.Canvas(Engine, "Canvas");
        var panel = Ui.Rect(canvas, "Panel");
        panel.Object.AddComponent<AdSafeArea>();
        Host.Step();
        return panel;
    }

    /// <summary>
    /// The band takes 5/36 of the height: 100 of 720 pixels, or 150 of 1080. At the bottom it lifts
    /// the lower anchor to 0.1388889; at the top it lowers the upper anchor to 1 - 0.1388889 =
    /// 0.8611111.
    /// </summary>
    public static TheoryData<int, int, AdSafeArea.SimDevice, float, float> Fits => new()
    {
        { 1280, 720, AdSafeArea.SimDevice.AdSpace_Top, 0f, 0.8611111f },
        { 1920, 1080, AdSafeArea.SimDevice.AdSpace_Bottom, 0.1388889f, 1f },
        { 720, 1280, AdSafeArea.SimDevice.AdSpace_Top, 0f, 1f },     // portrait keeps the whole screen
        { 1280, 720, AdSafeArea.SimDevice.None, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Panels_leave_the_banner_band_free_on_landscape_screens(int width, int height, AdSafeArea.SimDevice sim, float bottom, float top)
    {
        Engine.Device.SetScreenSize(width, height);
        AdSafeArea.Sim = sim;
        var panel = FittedPanel();
        Assert.Equal(0f, panel.AnchorMin.X, 4);
        Assert.Equal(1f, panel.AnchorMax.X, 4);
        Assert.Equal(bottom, panel.AnchorMin.Y, 4);
        Assert.Equal(top, panel.AnchorMax.Y, 4);
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalArea, AdSafeArea.SimDevice.AdSpace_Top, true)]
    [InlineData(NetworkReachability.NotReachable, AdSafeArea.SimDevice.None, false)]
    public void The_manager_decides_the_band_from_the_network_once(NetworkReachability network, AdSafeArea.SimDevice sim, bool bandShown)
    {
        Engine.Device.Reachability = network;
        var band = Engine.Create("Band");
        Engine.Create("Manager").AddComponent<AdSafeAreaManager>(m => m.adSpaceUI = band);
        // This manager has no adSpaceUI, so it must cope with null. Only one of the two may be
        // found after the step, and the band must still follow the network.
        Engine.Create("Manager without a band").AddComponent<AdSafeAreaManager>();
        Host.Step();
        Assert.Equal(sim, AdSafeArea.Sim);
        Assert.Equal(bandShown, band.ActiveSelf);
        Assert.Single(Engine.FindComponents<AdSafeAreaManager>());
    }

    /// <summary>
    /// The first row is a portrait screen whose sides are swapped, 720 x 1280 giving 1280 x 720;
    /// the landscape sizes pass unchanged. No step is run, so the reference must be set as soon as
    /// the component is added.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1280, 720)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(2560, 1080, 2560, 1080)]
    public void The_canvas_reference_follows_the_screen_sideways(int width, int height, float refX, float refY)
    {
        Engine.Device.SetScreenSize(width, height);
        var canvas = Ui.Canvas(Engine, "Canvas");
        canvas.Object.AddComponent<CanvasAdjuster>();
        Assert.Equal(new Vector2(refX, refY), canvas.ReferenceResolution);
    }

    [Fact]
    public void Enable_events_come_a_tenth_of_a_second_late_and_disable_events_at_once()
    {
        var log = new List<string>();
        var o = Engine.Create("Panel");
        // The object stays inactive while the handlers are added, so the first enabling they see
        // is the SetActive(true) below.
        o.SetActive(false);
        o.AddComponent<EnableDisableEventHandler>(h => { h.onEnableEvent = () => log.Add("on"); h.onDisableEvent = () => log.Add("off"); });
        o.AddComponent<OnEnableDisable>(h => { h.onEnable = () => log.Add("now on"); h.onDisable = () => log.Add("now off"); });
        o.SetActive(true);
        Host.StepSeconds(0.05f);
        Assert.Equal(["now on"], log);
        // 0.05 + 0.1 = 0.15 seconds have now passed, beyond the tenth of a second that the delayed
        // event waits.
        Host.StepSeconds(0.1f);
        Assert.Equal(["now on", "on"], log);
        o.SetActive(false);
        Host.Step();
        // The order counts: "now off" comes before "off" although its component was added second.
        Assert.Equal(["now on", "on", "now off", "off"], log);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void The_buttons_manager_shows_one_child(int children)
    {
        var o = Engine.Create("Buttons");
        for (int i = 0; i < children; i++) Engine.Create("Child " + i, o);
        o.AddComponent<ButtonsManager>();
        Host.Step();
        // With no children the expected count is 0 and nothing may throw; with 1 or 4 it is 1.
        Assert.Equal(Math.Min(children, 1), o.Children.Count(c => c.ActiveSelf));
    }
}
