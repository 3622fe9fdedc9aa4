using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Services;

namespace Zandrivo.Platform.Tests.Services;

public class CreativeRotationTests
{
    private static AdCreative Ad(string name) => new(name, "", "Go", Rgba.Grey, Destination: name);

    [Fact]
    public void Ads_come_in_turn_past_the_ones_that_do_not_suit_and_any_when_none_does()
    {
        var rotation = new CreativeRotation([Ad("a"), Ad("b"), Ad("c")]);
        Assert.Equal(["a", "b", "c", "a"], Enumerable.Range(0, 4).Select(_ => rotation.Next().Headline));
        // now at "b": it is left out, the turn goes on from the one shown
        Assert.Equal(["c", "a", "c"], Enumerable.Range(0, 3).Select(_ => rotation.Next(c => c.Headline != "b").Headline));
        Assert.Equal("a", rotation.Next(_ => false).Headline);
    }
}
