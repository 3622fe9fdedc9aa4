/*
 * Builds the first screen as one canvas holding a backdrop, a title and a dialog card.
 * TVL_ConsentScript is created before the dialog because the back handler and the four buttons are
 * wired straight to its methods. The scene makes no decision itself: each press goes to that
 * component.
 */
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Scenes;

/// <summary>The game's first scene: the consent dialog over the brand's backdrop (shown until the player accepts).</summary>
public sealed class ConsentScene : SceneDefinition
{
    /// <summary>
    /// The one spelling of this scene's name, which Name returns, so other code can refer to the
    /// scene without an instance.
    /// </summary>
    public const string SceneName = "ConsentScreen";

    public override string Name => SceneName;

    public override void Build(Engine engine)
    {
        var canvas = MenuKit.Canvas(engine, "ConsentCanvas");
        var back = MenuKit.Backdrop(canvas, MenuKit.Night, MenuKit.Deep);
        MenuKit.Heading(back, "ZANDRIVO", UiTheme.TitleSize, UiTheme.Gold).At(UiAnchor.Top, 1200, 140, 0, -70);

        // the consent component sits on the screen's root; its first child is the dialog
        var consentRoot = Ui.Rect(canvas, "Consent");
        var consent = consentRoot.Object.AddComponent<TVL_ConsentScript>();

        var dialog = Ui.Overlay(consentRoot, "Dialog", Rgba.FromHex("#05081066"));
        // Pressing back runs the same method as the "Not now" button, so leaving the dialog counts
        // as declining.
        dialog.Object.AddComponent<BackHandler>(b => b.Pressed = consent.No);
        var card = Ui.Panel(dialog, "Card", UiTheme.Panel).At(UiAnchor.Center, 1180, 700, 0, -40);
        MenuKit.Heading(card, "Before you start", UiTheme.HeadingSize).FillTop(120, 40);
        var body = Ui.Text(card,
            "Zandrivo keeps your progress on this computer and writes an anonymous log of which screens you open and how " +
            "your levels end, to help us make the game better. Nothing is sent anywhere.\n\n" +
            "Please read our privacy policy and terms and conditions, then accept to continue.",
            UiTheme.SmallSize, UiTheme.TextMuted, name: "Body");
        body.Rect!.Fill(80, 160, 80, 280);

        Ui.Button(card, "Privacy policy", consent.openPrivacyPolicy, UiButtonStyle.Ghost, "PrivacyPolicy")
            .At(UiAnchor.Bottom, 460, 80, -250, 180);
        Ui.Button(card, "Terms and conditions", consent.openTermPolicy, UiButtonStyle.Ghost, "Terms")
            .At(UiAnchor.Bottom, 460, 80, 250, 180);
        Ui.Button(card, "Not now", consent.No, UiButtonStyle.Secondary, "No").At(UiAnchor.Bottom, 400, 104, -230, 44);
        var accept = Ui.Button(card, "Accept", consent.Yes, UiButtonStyle.Success, "Yes").At(UiAnchor.Bottom, 400, 104, 230, 44);
        // Accept is the only focus candidate, so it has to exist before this line.
        dialog.Object.AddComponent<DefaultFocus>(f => f.Candidates = [accept]);
        // Only the dialog is switched off; its parent stays active, so the consent component there
        // is not disabled along with it.
        dialog.Object.SetActive(false);

        MenuKit.FadeIn(engine);
    }
}
