using Zandrivo.Desktop.UiDrawing;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.UI;

namespace Zandrivo.Desktop.Tests.UiDrawing;

public class UiGalleryTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Gallery_panels_stay_inside_the_window_and_its_buttons_answer(int w, int h)
    {
        var host = EngineSetup.CreateHeadless(screenWidth: w, screenHeight: h);
        host.Engine.Scenes.Register(new UiGallery());
        host.LoadScene(UiGallery.SceneName);
        host.Step(2);
        var ui = host.Engine.Ui;
        var window = new RectF(0, 0, w, h).Inflate(0.5f);
        foreach (var r in ui.DrawOrder)
        {
            if (r.IsClippedOut || r.ClipRect is not null) continue;
            var s = r.ScreenRect;
            Assert.True(window.Intersect(s) == s, $"{r.Object.Name} at {s} leaves the {w}x{h} window");
        }
        var quit = ui.DrawOrder.First(r => r.Object.Name == "Quit").Object.GetComponent<UiButton>()!;
        host.Input.PointerTo(quit.Rect!.ScreenRect.Center);
        host.Input.PointerDown();
        host.Step();
        host.Input.PointerDown(false);
        host.Step();
        var status = ui.DrawOrder.First(r => r.Object.Name == "Status").Object.GetComponent<UiText>()!;
        Assert.Equal("Clicked <b>Quit</b>", status.Text);
    }

    [Fact]
    public void A_system_font_is_found_as_a_true_type_file()
    {
        var (regular, bold) = UiFonts.FindFiles();
        // the machines we build on have at least one sans face (CI installs DejaVu); without one raylib's own font is used
        if (regular is null) return;
        Assert.True(File.Exists(regular));
        Assert.EndsWith(".ttf", regular, StringComparison.OrdinalIgnoreCase);
        if (bold is not null) Assert.NotEqual(regular, bold);
    }
}
