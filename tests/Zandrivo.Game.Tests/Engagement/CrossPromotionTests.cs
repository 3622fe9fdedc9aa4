/*
 * Checks the two kinds of cross promotion: the publisher's list of games that rotates on a panel,
 * and the icon ad that opens a web page. List parsing is tested directly through ReadGames, while
 * the rotation and the icon ad run as components on stepped time, with opened pages read from
 * Engine.Urls. The promotion list is static and shared by its instances, so it is reset before and
 * after each test.
 */
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Engagement;

public class CrossPromotionTests : FreshGame
{
    /// <summary>
    /// Clears the static list, which would otherwise carry one test's publisher and games into the
    /// next.
    /// </summary>
    public CrossPromotionTests() => TVL_CrossPromotion.ResetForTests();

    public override void Dispose()
    {
        TVL_CrossPromotion.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Each row pairs a list with the names expected from it. A bad entry is dropped on its own,
    /// but text that is not well formed gives no games at all, even when, as in the unclosed row, a
    /// complete name was already read.
    /// </summary>
    public static TheoryData<string, string[]> Lists => new()
    {
        { "<games><game><name>A</name><bundleid>com.a</bundleid><appid>1</appid></game></games>", ["A"] },
        // comments and text between games are skipped; a missing app id reads as empty
        { "<games><!-- soon --><game><name>A</name><bundleid>com.a</bundleid></game>text<game><name>B</name><bundleid>b_2.x</bundleid><appid/></game></games>", ["A", "B"] },
        // a game without a name or with a bundle id that would change the store address is left out
        { "<games><game><bundleid>com.a</bundleid></game><game><name>C</name><bundleid>a&amp;b=c</bundleid></game><game><name>D</name><bundleid>x/../y</bundleid></game></games>", [] },
        // document types and entities are refused whole
        { "<!DOCTYPE games [<!ENTITY big \"aaaaaaaaaa\">]><games><game><name>&big;</name><bundleid>com.a</bundleid></game></games>", [] },
        { "<!DOCTYPE games SYSTEM \"file:///etc/passwd\"><games/>", [] },
        { "<games><game><name>A</name>", [] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_publisher_list_reader_takes_only_well_formed_safe_entries(string xml, string[] names)
    {
        Assert.Equal(names, TVL_CrossPromotion.ReadGames(xml, "Palvane").Select(g => g.Name));
    }

    /// <summary>
    /// Builds the smallest panel the component needs. The fields are set in the AddComponent
    /// callback, so they are in place before the step that first runs the component.
    /// </summary>
    private TVL_CrossPromotion Promotion(Developers developer = Developers.Palvane)
    {
        var o = Engine.Create("Promotion");
        var name = Engine.Create("Name", o).AddComponent<UiText>();
        var icon = Engine.Create("Icon", o).AddComponent<UiImage>();
        var promo = o.AddComponent<TVL_CrossPromotion>(p => { p.Developr = developer; p.Name_banner = name; p.Icon_banner = icon; p.PromotionPanel = o; });
        Host.Step();
        return promo;
    }

    [Fact]
    public void The_shipped_games_rotate_every_five_seconds_from_the_first_and_open_their_store_page()
    {
        var promo = Promotion();
        Assert.Equal(4, TVL_CrossPromotion.PromoGames.Count);
        // No game has been put on the panel yet after a single frame, so opening must do nothing.
        promo.OpenPromoGame();
        Assert.Empty(Engine.Urls.Opened);

        var shown = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // The samples fall at about 1, 6, 11, 16 and 21 seconds, one in each five-second turn,
            // and the fifth shows the wrap from the last game to the first.
            Host.StepSeconds(i == 0 ? 1f : 5f);
            shown.Add(promo.Name_banner!.Text);
        }
        Assert.Equal(["Harbour Parking", "Canyon Rally", "City Bus Run", "Dockyard Trucks", "Harbour Parking"], shown);
        Assert.NotNull(promo.Icon_banner!.Sprite);

        promo.OpenPromoGame();
        var opened = Assert.Single(Engine.Urls.Opened);
        // The rotation is back at the first game, so its bundle id must end the address.
        Assert.EndsWith("details?id=com.palvane.harbourparking", opened.AbsoluteUri);

        // a later promotion shares the list and starts again from the first game
        var second = Promotion();
        Host.StepSeconds(1f);
        Assert.Equal("Harbour Parking", second.Name_banner!.Text);
        // Still 4 and not 8: the second promotion does not add the games again.
        Assert.Equal(4, TVL_CrossPromotion.PromoGames.Count);
    }

    [Fact]
    public void A_publisher_without_a_list_promotes_nothing_and_breaks_nothing()
    {
        var promo = Promotion(Developers.Tembrow);
        Host.StepSeconds(7f);
        // Having no list still counts as initialized, so an empty result is a finished state and
        // not a pending one.
        Assert.True(TVL_CrossPromotion.Initialized);
        Assert.Empty(TVL_CrossPromotion.PromoGames);
        Assert.Equal("", promo.Name_banner!.Text);
        promo.OpenPromoGame();
        Assert.Empty(Engine.Urls.Opened);
    }

    [Fact]
    public void The_icon_ad_opens_its_web_page_once_per_tap_and_reports_the_game()
    {
        var events = new List<string>();
        var o = Engine.Create("IconAd");
        var button = o.AddComponent<UiButton>();
        var title = Engine.Create("Title", o).AddComponent<UiText>();
        var handler = o.AddComponent<CrossPromotionAdHandler>(h =>
        {
            h.ads = [new("Canyon Rally", null, "https://www.example.com/canyon"), new("Bad", null, "file:///etc/passwd")];
            h.urlOpenerBtn = button;
            h.titleText = title;
            // Fixes the random choice to the first entry, so the second one is never picked and
            // the expected title and page are known.
            h.Pick = _ => 0;
        });
        Host.StepSeconds(1.1f);
        Assert.Equal("Canyon Rally", title.Text);

        button.Click();
        Host.StepSeconds(31f);   // the next entry is the same one: still one call per tap
        button.Click();
        // Two taps give two pages; a handler added again at each change of entry would have opened
        // more.
        Assert.Equal(2, Engine.Urls.Opened.Count);
        Assert.All(Engine.Urls.Opened, u => Assert.Equal("https://www.example.com/canyon", u.AbsoluteUri));
        // the page opens outside the game: each tap is answered on screen
        Assert.Contains(Zandrivo.Game.Core.PlayerNotices.Peek(), n => n.Text == "Opening the Canyon Rally page in your web browser.");
        var logged = File.ReadAllText(Path.Combine(DataFolder, Zandrivo.Platform.Services.AnalyticsClient.FileName));
        Assert.Contains("game_nameCanyon Rally", logged);

        // Calls the opener directly, past the button, to show that a file address and an empty one
        // are refused there; the count stays at 2.
        handler.OpenURL("file:///etc/passwd", "Bad");
        handler.OpenURL("", "Empty");
        Assert.Equal(2, Engine.Urls.Opened.Count);
    }

    [Fact]
    public void An_icon_ad_without_entries_stays_empty()
    {
        var o = Engine.Create("IconAd");
        var title = Engine.Create("Title", o).AddComponent<UiText>();
        o.AddComponent<CrossPromotionAdHandler>(h => h.titleText = title);
        // Waits longer than the 1.1 s after which a filled ad shows its title, so an empty title
        // is not just a late one.
        Host.StepSeconds(2f);
        Assert.Equal("", title.Text);
    }
}
