/*
 * Follows the rating prompt from the menu's button to its outcomes: put off, thanked or sent to
 * the store. OpenPrompt opens the menu and the prompt, the tests then choose stars by click or
 * through StarsManagement, and Filled counts the full ones. Stars fill over time, so the host is
 * stepped before results are read. The preference under PreferenceKeys.RateUs decides whether the
 * prompt may open again, and it outlives a restart.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Storage;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Menus;

using Scenes = Zandrivo.Game.Core.Scenes;

/// <summary>The main menu's rating prompt, pressed through its buttons.</summary>
public class RatingPromptTests
{
    /// <summary>
    /// A fill of 0.999 counts as full, so a rounding error at the end of the animation does not
    /// lose a star.
    /// </summary>
    private static int Filled(RateUs prompt) => prompt.Object.GetComponent<StarsManagement>()!.Stars.Count(s => s.FillAmount >= 0.999f);

    private static StarsManagement Stars(RateUs prompt) => prompt.Object.GetComponent<StarsManagement>()!;

    /// <summary>
    /// The prompt is left open for 0.3 seconds before it is returned, which gives it time to settle
    /// before the first click or focus check.
    /// </summary>
    private static RateUs OpenPrompt(GameProcess game)
    {
        game.Open(nameof(Scenes.MainMenu));
        game.Host.Step();
        UiPointer.Click(game.Host, "RateButton");
        var prompt = RateUs.Instance!;
        Assert.True(prompt.Object.ActiveSelf);
        game.Host.StepSeconds(0.3f);
        return prompt;
    }

    [Fact]
    public void A_player_who_does_not_want_to_rate_can_put_the_prompt_off_with_the_mouse_or_the_keys()
    {
        using var game = new GameProcess();
        var prompt = OpenPrompt(game);
        // a button to put it off shows before any star is chosen, and the keys start on it
        Assert.Equal("RateLater", game.Engine.Ui.Focused?.Object.Name);
        UiPointer.Click(game.Host, "RateLater");
        Assert.False(prompt.Object.ActiveSelf);
        // Putting the prompt off leaves the preference at 0, which is why ShowRateUs can open it
        // again below.
        Assert.Equal(0, game.Engine.Preferences.GetInt(PreferenceKeys.RateUs));

        // once a star is chosen its follow-up takes the place of the button
        TVL_MainMenu.Instance!.ShowRateUs();
        game.Host.StepSeconds(0.3f);
        UiPointer.Click(game.Host, "Star 4");
        game.Host.StepSeconds(0.5f);
        Assert.True(Stars(prompt)._RateUs!.ActiveSelf);
        Assert.DoesNotContain(game.Engine.FindComponents<UiButton>(), b => b.Object.Name == "RateLater" && b.IsActiveAndEnabled);
    }

    [Fact]
    public void Four_stars_fill_one_by_one_and_offer_the_store_three_are_thanked()
    {
        using var game = new GameProcess();
        var prompt = OpenPrompt(game);
        UiPointer.Click(game.Host, "Star 4");
        // Directly after the click at most one star may be full; four at once would mean they did
        // not fill in turn.
        Assert.InRange(Filled(prompt), 0, 1);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(4, Filled(prompt));
        Assert.True(Stars(prompt)._RateUs!.ActiveSelf);
        Assert.False(Stars(prompt)._ThankYou!.ActiveSelf);

        // Choosing fewer stars afterwards must empty the fourth one and swap the store offer for
        // the thanks.
        UiPointer.Click(game.Host, "Star 3");
        game.Host.StepSeconds(0.5f);
        Assert.Equal(3, Filled(prompt));
        Assert.True(Stars(prompt)._ThankYou!.ActiveSelf);
    }

    [Fact]
    public void After_a_two_every_star_takes_taps_again_and_a_five_then_a_two_leaves_two_filled()
    {
        using var game = new GameProcess();
        var prompt = OpenPrompt(game);
        var stars = Stars(prompt);
        stars.OnclickStars(2);
        game.Host.StepSeconds(0.3f);
        Assert.All(stars.Stars, s => Assert.True(s.Object.GetComponentInParent<UiButton>()!.Interactable));

        stars.OnclickStars(5);
        // The second choice comes 0.15 seconds after the five, while its stars may still be
        // filling. The long wait that follows would expose a first run that kept adding stars
        // after the two was chosen.
        game.Host.StepSeconds(0.15f);
        stars.OnclickStars(2);
        game.Host.StepSeconds(1f);
        Assert.Equal(2, Filled(prompt));
        Assert.True(stars._ThankYou!.ActiveSelf);
        Assert.False(stars._RateUs!.ActiveSelf);
    }

    [Fact]
    public void Going_to_the_store_closes_the_prompt_for_good_and_thanks_let_it_open_again()
    {
        using var game = new GameProcess();
        var prompt = OpenPrompt(game);
        UiPointer.Click(game.Host, "Star 2");
        game.Host.StepSeconds(0.5f);
        UiPointer.Click(game.Host, "ThanksClose");
        Assert.False(prompt.Object.ActiveSelf);
        // Closing the thanks does not set the preference, so the prompt opens once more.
        TVL_MainMenu.Instance!.ShowRateUs();
        Assert.True(prompt.Object.ActiveSelf);

        game.Host.StepSeconds(0.3f);
        UiPointer.Click(game.Host, "Star 5");
        game.Host.StepSeconds(0.6f);
        UiPointer.Click(game.Host, "RateInStore");
        Assert.False(prompt.Object.ActiveSelf);
        // Single returns the one address opened and fails if there were none or several, so the
        // button must lead to the store exactly once.
        Assert.EndsWith("store=google", Assert.Single(game.Engine.Urls.Opened).AbsoluteUri);
        TVL_MainMenu.Instance!.ShowRateUs();
        Assert.False(prompt.Object.ActiveSelf);

        using var next = game.Restart();
        next.Open(nameof(Scenes.MainMenu));
        next.Host.Step(2);
        // The 1 was stored by the earlier process and read by the restarted one. It keeps
        // ShowRateUs from opening the prompt and removes "RateButton" from the menu's buttons.
        Assert.Equal(1, next.Engine.Preferences.GetInt(PreferenceKeys.RateUs));
        TVL_MainMenu.Instance!.ShowRateUs();
        Assert.False(RateUs.Instance!.Object.ActiveSelf);
        Assert.DoesNotContain(next.Engine.FindComponents<UiButton>(), b => b.Object.Name == "RateButton");
    }
}
