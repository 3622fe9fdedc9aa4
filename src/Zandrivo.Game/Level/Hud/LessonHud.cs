/*
 * Builds the optional guide layer of a level from its LevelFile: a camera drag surface, then a
 * canvas with the mini map and, where the level asks for them, a brake button and tutorial
 * messages. Build is the entry point and calls the private builders, which create the widgets and
 * hand them to components such as GameTutorial and TutorialWatcher that run them afterwards. The
 * drag canvas sorts at 5 and the guide canvas at 11, so guide controls lie in front of the drag
 * surface.
 */
using System.Numerics;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level.Hud;

/// <summary>
/// The level screen's parts that depend on the level: the mini map in the corner, the tutorial's message panel,
/// the on-screen BRAKE button, and the area behind the controls whose drags turn the camera.
/// </summary>
internal static class LessonHud
{
    private static readonly Rgba Glass = Rgba.FromHex("#101828D8");

    public static void Build(Engine engine, TVL_GameController gc, LevelFile level, string miniMapTexture)
    {
        // behind the level screen: drags on the open view turn the camera round the car
        var back = Ui.Canvas(engine, "Camera Drag Area", sortOrder: 5, navigable: false);
        // Fully transparent: it is there to receive drags, not to be seen.
        var area = Ui.Image(back, null, new Rgba(0, 0, 0, 0), "Drag Area").Fill();
        area.Object.AddComponent<MobileUIDrag>();

        var canvas = Ui.Canvas(engine, "Level Guide Screen", sortOrder: 11, navigable: false);
        // it sorts over the level screen, so it stands down while that screen's loading panel (a retry, the next
        // level) covers the view
        back.Object.AddComponent<Menus.ShownWhile>(w =>
        {
            // The component lives on the drag canvas, a separate object from its target, so hiding
            // the guide does not switch off the object that carries it.
            w.Target = canvas.Object;
            // Read afresh whenever the condition is evaluated; a missing loading panel counts as
            // not loading.
            w.Condition = () => gc.gameplay_UI.loadingPanel is not { ActiveSelf: true };
        });
        MiniMap(canvas, miniMapTexture);
        if (level.brakeButton) BrakeButton(engine, canvas);
        if (level.tutorial.Count > 0) Tutorial(engine, canvas, level);
    }

    private static void MiniMap(UiCanvas canvas, string texture)
    {
        var frame = Ui.Image(canvas, null, Glass, "Mini Map").At(UiAnchor.TopLeft, 280, 280, 36, -150);
        // Half of 280, which makes the square a circle. The picture is inset by 8 on each side, so
        // its 264 needs a radius of 132 to stay concentric.
        frame.CornerRadius = 140;
        frame.OutlineWidth = 5;
        frame.OutlineColor = Rgba.FromHex("#FFFFFFB0");
        frame.Shadow = true;
        // The map's images ignore the pointer, so they do not take drags from the surface behind.
        frame.RaycastTarget = false;
        var picture = Ui.Image(frame, texture, Rgba.White, "Map Picture").Fill(8, 8, 8, 8);
        picture.CornerRadius = 132;
        picture.RaycastTarget = false;
        // the car is always in the middle; north is up
        var dot = Ui.Image(frame, null, Rgba.FromHex("#FFD21F"), "You").At(UiAnchor.Center, 26, 26);
        dot.CornerRadius = 13;
        dot.OutlineWidth = 4;
        dot.OutlineColor = Rgba.FromHex("#1A1A1A");
        dot.RaycastTarget = false;
        var north = Ui.Text(frame, "N", UiTheme.TinySize, UiTheme.Text, UiTextAlign.Center, "North", bold: true).At(UiAnchor.Top, 60, 40, 0, -10);
        north.Shadow = true;
    }

    private static void BrakeButton(Engine engine, UiCanvas canvas)
    {
        var button = Ui.Button(canvas, "BRAKE", null, UiButtonStyle.Primary, "Brake Button").At(UiAnchor.BottomRight, 210, 210, -420, 60);
        // Without a UiImage on the button's object, the button keeps its standard Primary look.
        if (button.Object.GetComponent<UiImage>() is { } bg)
        {
            bg.CornerRadius = 105;
            bg.Color = Rgba.FromHex("#E8342A");
            bg.GradientBottom = Rgba.FromHex("#9E1710");
            bg.OutlineWidth = 6;
            bg.OutlineColor = Rgba.FromHex("#FFFFFFC0");
            bg.Shadow = true;
        }
        button.Navigable = false;
        // The brake logic gets an object of its own instead of a place under the canvas. Brake is
        // added first because the BrakeButton component is handed a reference to it.
        var holder = engine.Create("Brake");
        var brake = holder.AddComponent<Brake>();
        holder.AddComponent<Level.BrakeButton>(b => { b.Brake = brake; b.Button = button; });
    }

    private static void Tutorial(Engine engine, UiCanvas canvas, LevelFile level)
    {
        var panel = Ui.Image(canvas, null, Glass, "Tutorial Panel").At(UiAnchor.Top, 1180, 180, 0, -232);
        panel.CornerRadius = 30;
        panel.OutlineWidth = 3;
        panel.OutlineColor = Rgba.FromHex("#3FD0FFA0");
        panel.Shadow = true;
        var icon = Ui.Text(panel, "!", 64, UiTheme.Gold, UiTextAlign.Center, "Tip Icon", bold: true).At(UiAnchor.Left, 90, 120, 20, 0);
        icon.Shadow = true;
        // One slot per tutorial entry, in file order. The Dismiss array below is built from the
        // same list, so index i means the same message in both and their order must stay in step.
        var messages = new SceneObject?[level.tutorial.Count];
        for (int i = 0; i < messages.Length; i++)
        {
            // Messages share one rectangle and start hidden. The insets of 120 and 230 clear the
            // icon, which ends at 20 + 90 = 110, and the OK button, which takes 30 + 170 = 200.
            var text = Ui.Text(panel, level.tutorial[i].text, UiTheme.BodySize, UiTheme.Text, UiTextAlign.Left, $"Message {i + 1}").Fill(120, 20, 230, 20);
            text.Shadow = true;
            messages[i] = text.Object;
            text.Object.SetActive(false);
        }
        var ok = Ui.Button(panel, "OK", null, UiButtonStyle.Primary, "OK").At(UiAnchor.Right, 170, 100, -30, 0);
        ok.Navigable = false;
        ok.Object.SetActive(false);
        var holder = engine.Create("Tutorial");
        // Created before the watcher, which keeps a reference to it.
        var tutorial = holder.AddComponent<GameTutorial>(t => { t.Instruction = messages; t.MsgPanel = panel.Object; });
        holder.AddComponent<TutorialWatcher>(w =>
        {
            w.Tutorial = tutorial;
            w.OkButton = ok;
            w.Dismiss = level.tutorial.Select(s => s.dismiss).ToArray();
        });
    }
}
