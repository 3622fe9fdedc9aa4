/*
 * Builds the splash screen's object tree in code and leaves its running to one component. Build
 * creates a music source, then a canvas holding the logo badge, the loading bar and its percentage
 * text. TVL_SplashScreen is added last because it is handed the badge, bar, text and source made
 * before it, along with the timings and the scene to go to next.
 */
using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Scenes;

/// <summary>The splash: the logo fades out and back in while the save loads, the music starts and the bar fills.</summary>
public sealed class SplashScreenScene : SceneDefinition
{
    /// <summary>
    /// The full path is needed because, inside this namespace, plain Scenes means the namespace and
    /// not the type in Core. Renaming that member renames this scene too.
    /// </summary>
    public override string Name => nameof(Zandrivo.Game.Core.Scenes.SplashScreen);

    public override void Build(Engine engine)
    {
        var music = engine.Create("SplashMusic");
        // The tag is the main menu's own constant, so code there that looks for music by tag
        // matches this object as well.
        music.Tag = TVL_MainMenu.BgMusicTag;
        var source = music.AddComponent<AudioSource>(a =>
        {
            a.Clip = ClipIds.Music;
            a.Loop = true;
            // Creating the source must not start the music; TVL_SplashScreen receives it as
            // bgMusic.
            a.PlayOnAwake = false;
            a.Channel = AudioChannel.Music;
            a.Volume = 0.7f;
        });

        var canvas = MenuKit.Canvas(engine, "SplashCanvas");
        var back = MenuKit.Backdrop(canvas, Rgba.FromHex("#0E1A3A"), MenuKit.Night);

        // the logo: a blue badge, the game's name in gold over an orange stripe, all fading with the badge
        var badge = Ui.Image(back, null, Rgba.FromHex("#2452C8"), "Logo");
        badge.CornerRadius = 48;
        badge.Shadow = true;
        badge.RaycastTarget = false;
        badge.At(UiAnchor.Center, 860, 300, 0, 80);
        var title = Ui.Text(badge, "ZANDRIVO", 120, UiTheme.Gold, name: "Title", bold: true);
        title.Rect!.Fill(30, 20, 30, 90);
        title.Wrap = false;
        title.BestFit = true;
        title.Shadow = true;
        var tag = Ui.Text(badge, "DRIVE  ·  PARK  ·  DELIVER", UiTheme.SmallSize, Rgba.FromHex("#DCE6FF"), name: "Tagline", bold: true);
        tag.Rect!.Fill(30, 200, 30, 30);
        // Only the badge is handed over as splashImage, so each label needs its own follower to
        // copy the badge's alpha. The loop variable is new on each pass, so each callback keeps
        // its own label.
        foreach (var label in new UiGraphic[] { title, tag })
            badge.Object.AddComponent<FollowAlpha>(f => { f.Source = badge; f.Target = label; });
        var stripe = Ui.Image(badge, null, UiTheme.Accent, "Stripe");
        stripe.GradientBottom = UiTheme.AccentDark;
        stripe.RaycastTarget = false;
        stripe.Rect!.PinTo(new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(420, 10), new System.Numerics.Vector2(0, 16));
        // Half the stripe's height of 10, which rounds its ends fully.
        stripe.CornerRadius = 5;
        badge.Object.AddComponent<FollowAlpha>(f => { f.Source = badge; f.Target = stripe; });

        var fill = Ui.Bar(back, 0f, name: "LoadingBar");
        fill.TrackColor = new Rgba(1f, 1f, 1f, 0.14f);
        fill.Rect!.PinTo(new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(820, 36), new System.Numerics.Vector2(0, 150));
        var percent = Ui.Text(back, "0%", UiTheme.SmallSize, UiTheme.TextMuted, name: "Percent", bold: true);
        percent.At(UiAnchor.Bottom, 300, 50, 0, 90);

        canvas.Object.AddComponent<TVL_SplashScreen>(s =>
        {
            s.splashProps.splashImage = badge;
            s.splashProps.fillBar = fill;
            s.splashProps.fillText = percent;
            s.splashProps.waitTime = 3f;
            s.splashProps.blinkSpeed = 6f;
            s.splashProps.bgMusic = source;
            s.splashProps.nextScene = Zandrivo.Game.Core.Scenes.MainMenu;
        });
        MenuKit.FadeIn(engine);
    }
}
