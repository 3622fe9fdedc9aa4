/*
 * Loads the rating settings through RateUsScriptable, once from the shipped resources and then
 * from JSON written to a temporary folder, and checks which store link RatingLink picks for the
 * platform named in them.
 */
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Game.Tests.Menus;

public class RatingSettingsTests
{
    [Fact]
    public void The_shipped_settings_name_the_store_and_its_rating_link()
    {
        var settings = RateUsScriptable.Load(new ResourceFolder());
        Assert.Equal(RateUsScriptable.AppPlatforms.Google, settings.Platforms);
        Assert.Equal(settings.RateUrl.Google, settings.RatingLink());
        Assert.StartsWith("https://", settings.RatingLink());
        Assert.StartsWith("https://", settings.MoreGamesUrl.Apple);
    }

    /// <summary>
    /// The last two rows put a number where the others name a platform, and text that is not JSON
    /// at all. Both must load without an exception and give an empty link.
    /// </summary>
    [Theory]
    [InlineData("""{ "platforms": "Apple", /* this build */ "rateurl": { "apple": "https://a" } }""", "https://a")]
    [InlineData("""{ "Platforms": "Amazon", "RateUrl": { "Amazon": "https://z" } }""", "https://z")]
    [InlineData("""{ "Platforms": 7 }""", "")]
    [InlineData("not json", "")]
    public void Settings_read_in_any_letter_case_with_comments_and_unreadable_ones_give_no_link(string json, string link)
    {
        var dir = Directory.CreateTempSubdirectory("zandrivo-rating-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, RateUsScriptable.ResourceName), json);
            Assert.Equal(link, RateUsScriptable.Load(new ResourceFolder(dir)).RatingLink());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
