using Zandrivo.Game.Level.Hud;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Game.Tests.Level;

public class HudArtTests
{
    [Fact]
    public void Icons_are_registered_undrawn_and_drawn_once_when_first_read()
    {
        var engine = new Engine();
        HudArt.Ensure(engine);
        var star = engine.Textures.FindPainted(HudArt.Star)!;
        Assert.True(star.Unpainted);
        int version = star.Version;
        var pixels = star.Pixels;
        Assert.False(star.Unpainted);
        // the middle of the star is solid white, the corner clear
        int middle = (star.Height / 2 * star.Width + star.Width / 2) * 4;
        Assert.Equal([255, 255, 255, 255], pixels[middle..(middle + 4)]);
        Assert.Equal(0, pixels[3]);
        // drawing is not a change the renderer has to upload twice, and a second read draws nothing again
        Assert.Equal(version, star.Version);
        pixels[middle] = 7;
        Assert.Equal(7, star.Pixels[middle]);
    }
}
