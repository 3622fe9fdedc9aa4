/*
 * Drives the UI gallery scene on a headless engine at several window sizes, and checks which font
 * files the drawing code picks. The gallery test loads the scene, steps it, reads the laid-out
 * rectangles from the UI's draw order and then clicks a button through simulated input. The font
 * tests call UiFonts.FindFiles directly, once for the shipped folder and once for an empty one,
 * where the outcome depends on the machine.
 */
using Xunit.Abstractions;
using Zandrivo.Desktop.UiDrawing;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.UI;

namespace Zandrivo.Desktop.Tests.UiDrawing;

public class UiGalleryTests(ITestOutputHelper output)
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
        // Half a pixel of slack on each side, so rounding in the layout does not count as leaving
        // the window.
        var window = new RectF(0, 0, w, h).Inflate(0.5f);
        foreach (var r in ui.DrawOrder)
        {
            // Anything under a clip rectangle may reach past the window, since only the part
            // inside the clip is shown.
            if (r.IsClippedOut || r.ClipRect is not null) continue;
            var s = r.ScreenRect;
            // The intersection equals the rectangle itself only when it lies wholly inside the
            // window.
            Assert.True(window.Intersect(s) == s, $"{r.Object.Name} at {s} leaves the {w}x{h} window");
        }
        var quit = ui.DrawOrder.First(r => r.Object.Name == "Quit").Object.GetComponent<UiButton>()!;
        host.Input.PointerTo(quit.Rect!.ScreenRect.Center);
        host.Input.PointerDown();
        // Press and release each get a step of their own, so the UI sees the button down in one
        // frame and up in the next.
        host.Step();
        host.Input.PointerDown(false);
        host.Step();
        var status = ui.DrawOrder.First(r => r.Object.Name == "Status").Object.GetComponent<UiText>()!;
        Assert.Equal("Clicked <b>Quit</b>", status.Text);
    }

    [Fact]
    public void The_game_ships_its_regular_and_bold_faces_with_their_licence()
    {
        var (regular, bold) = UiFonts.FindFiles();
        Assert.Equal(Path.Combine(UiFonts.ShippedFolder, UiFonts.RegularFile), regular);
        Assert.Equal(Path.Combine(UiFonts.ShippedFolder, UiFonts.BoldFile), bold);
        Assert.True(File.Exists(Path.Combine(UiFonts.ShippedFolder, "LICENSE.txt")), "the faces' licence ships with them");
    }

    [Fact]
    public void Without_the_shipped_faces_a_true_type_face_of_the_machine_is_used_or_none()
    {
        var empty = Directory.CreateTempSubdirectory("zandrivo-fonts-").FullName;
        try
        {
            var (regular, bold) = UiFonts.FindFiles(empty);
            if (regular is null)
            {
                // a machine without any sans face: raylib's own font is used, and there is no bold to pair with it
                Assert.Null(bold);
                output.WriteLine("this machine has no TrueType sans face, so only the built-in font is left");
                // Ends the test as passed; the finally block still removes the folder.
                return;
            }
            Assert.True(File.Exists(regular));
            // The folder passed in holds no fonts, so a face found must come from elsewhere.
            Assert.False(regular.StartsWith(empty, StringComparison.Ordinal));
            Assert.EndsWith(".ttf", regular, StringComparison.OrdinalIgnoreCase);
            // A machine may have a regular face and no bold one, but the same file must not serve
            // as both.
            if (bold is not null) Assert.NotEqual(regular, bold);
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }
}
