/*
 * Tests the consent screen across restarts of the game, its policy links, and the message given by
 * a locked mode card. Build registers a small scene with a hidden dialog and lets the consent
 * component start. The restart tests use two GameProcess objects on one data folder, so what the
 * second one knows of the answer has to come from disk. The other two tests need one process each
 * and read the notices it has put up.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Game.Tests.Menus;

using Scenes = Zandrivo.Game.Core.Scenes;

public class ConsentTests
{
    /// <summary>A consent screen with its dialog as the first child, the dialog hidden as the scene holds it.</summary>
    private static (TVL_ConsentScript Consent, SceneObject Dialog) Build(GameProcess game)
    {
        // The scene is made by a callback when it is loaded. The dialog must be the root's first
        // child and be hidden before the component starts, so finding it visible later is the
        // component's own doing.
        game.Engine.Scenes.Register("Consent under test", e =>
        {
            var root = e.Create("consent");
            var dialog = root.CreateChild("dialog");
            dialog.SetActive(false);
            root.AddComponent<TVL_ConsentScript>();
        });
        game.Host.LoadScene("Consent under test");
        var consent = game.Engine.FindComponent<TVL_ConsentScript>()!;
        var dialog = consent.Object.Children[0];
        // One frame lets the component start and decide about the dialog; before that its state
        // says nothing.
        game.Host.Step();
        return (consent, dialog);
    }

    [Fact]
    public void Accepting_is_on_disk_at_once_and_the_next_start_goes_straight_to_the_splash()
    {
        using var first = new GameProcess();
        var (consent, dialog) = Build(first);
        Assert.True(dialog.ActiveSelf);
        // Nothing is stored before an answer: the key reads 0 here and 1 once Yes has been called.
        Assert.Equal(0, first.Engine.Preferences.GetInt(PreferenceKeys.IsFirsttime));

        consent.Yes();
        Assert.False(dialog.ActiveSelf);
        // written without waiting for the store's own flush: a crash right now keeps the answer
        var onDisk = new Preferences(first.Engine.Preferences.FilePath);
        Assert.Equal(1, onDisk.GetInt(PreferenceKeys.IsFirsttime));
        Assert.True(first.StepUntilScene(nameof(Scenes.SplashScreen), 2));

        // Disposal runs in reverse order, so the second process goes first and the first, which
        // owns the folder, deletes it last.
        using var second = first.Restart();
        var (_, dialogAgain) = Build(second);
        Assert.False(dialogAgain.ActiveSelf);
        Assert.True(second.StepUntilScene(nameof(Scenes.SplashScreen), 2));
    }

    [Fact]
    public void Declining_leads_on_but_asks_again_next_time()
    {
        using var first = new GameProcess();
        var (consent, _) = Build(first);
        consent.No();
        Assert.True(first.StepUntilScene(nameof(Scenes.SplashScreen), 2));
        // The extra 120 frames give a delayed write time to happen, so the question coming back is
        // not just an answer caught before it was saved.
        first.Host.Step(120);

        using var second = first.Restart();
        var (_, dialog) = Build(second);
        Assert.True(dialog.ActiveSelf);
        Assert.Equal("Consent under test", second.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void Policy_links_open_in_the_browser_only_as_web_addresses()
    {
        using var game = new GameProcess();
        var (consent, _) = Build(game);
        consent.openPrivacyPolicy();
        // A file address stands in for the terms link. Single then shows that just one of the two
        // presses reached the opener, and the next line that it was the privacy policy.
        consent.TermConditionsLink = "file:///etc/passwd";
        consent.openTermPolicy();
        var opened = Assert.Single(game.Engine.Services.Get<Zandrivo.Platform.Device.UrlOpener>().Opened);
        Assert.Equal(MenuLinks.PrivacyPolicy, opened.AbsoluteUri);
        // each press is answered on screen: the page went to the browser, or why it could not
        var notices = PlayerNotices.Peek();
        Assert.Contains(notices, n => n.Text == "Opening the privacy policy in your web browser.");
        Assert.Contains(notices, n => n.Text.StartsWith("The terms and conditions could not be opened", StringComparison.Ordinal));
    }

    [Fact]
    public void A_locked_mode_card_says_what_unlocks_it()
    {
        // Adverts are answered without a screen, so none can cover the card or take the click.
        using var game = new GameProcess(screenAds: false);
        game.Open(nameof(Zandrivo.Game.Core.Scenes.MainMenu));
        TVL_MainMenu.Instance!.modeSelectionPanel!.SetActive(true);
        game.Host.Step(2);
        var card = UiPointer.Find(game.Host, "Card TRUCK");
        Assert.False(card.IsInteractable);
        var input = game.Input;
        // The click is played out as move, press and release with a frame after each, aimed at the
        // centre of a card that is not interactable.
        input.PointerTo(card.Object.GetComponent<Zandrivo.Platform.UI.UiRect>()!.ScreenRect.Center);
        game.Host.Step();
        input.PointerDown(true);
        game.Host.Step();
        input.PointerDown(false);
        game.Host.Step();
        const string said = "TRUCK mode is locked: Finish 10 car levels";
        // The message may still be waiting as a notice or may already have been put on screen as
        // text, so either one counts.
        Assert.True(PlayerNotices.Peek().Any(n => n.Text == said)
            || game.Engine.FindComponents<Zandrivo.Platform.UI.UiText>().Any(t => t.Text == said), "the locked card said nothing");
    }
}
