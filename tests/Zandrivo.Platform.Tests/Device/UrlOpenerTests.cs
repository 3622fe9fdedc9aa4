using Zandrivo.Platform.Device;

namespace Zandrivo.Platform.Tests.Device;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.com/privacy")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://Example.com/store?id=zandrivo&ref=menu")]
    [InlineData("https://example.com:8443/a%20b")]
    public void Http_and_https_addresses_reach_the_launcher(string url)
    {
        var launched = new List<Uri>();
        var opener = new UrlOpener { Launcher = u => { launched.Add(u); return true; } };
        Assert.True(opener.Open(url));
        var uri = Assert.Single(launched);
        Assert.True(uri.Scheme is "http" or "https");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=x")]
    [InlineData("ftp://example.com/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--arg")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("https:///nohost")]
    [InlineData("\"https://example.com\" ; rm -rf ~")]
    [InlineData("-https://example.com")]
    public void Anything_else_is_refused_with_a_reason_and_never_launched(string? url)
    {
        bool launched = false;
        var opener = new UrlOpener { Launcher = _ => launched = true };
        Assert.False(opener.Open(url));
        Assert.False(launched);
        Assert.Empty(opener.Opened);
        Assert.False(UrlOpener.TryAccept(url, out _, out var reason));
        Assert.NotEmpty(reason);
    }

    [Fact]
    public void A_failing_launcher_is_reported_not_thrown()
    {
        var opener = new UrlOpener { Launcher = _ => throw new InvalidOperationException("no browser") };
        Assert.False(opener.Open("https://example.com"));
    }
}
