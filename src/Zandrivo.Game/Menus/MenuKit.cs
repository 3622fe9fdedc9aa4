using System.Numerics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

/// <summary>
/// The pieces every menu screen is made of, in the game's one look: backdrops, the coin pill, avatars, dialogs,
/// the loading overlay and the fade-in. Sizes are reference pixels of the 1920 x 1080 canvas; everything is pinned
/// to an edge or the centre so screens from 4:3 to 21:9 keep their layout.
/// </summary>
internal static class MenuKit
{
    public static readonly Rgba Night = Rgba.FromHex("#0B1124");
    public static readonly Rgba Deep = Rgba.FromHex("#16254A");

    /// <summary>The profile pictures: racing numbers on coloured discs.</summary>
    public static readonly MenuPicture[] Avatars =
    [
        new(Rgba.FromHex("#2D8CFF"), Rgba.FromHex("#1660D6"), "07"),
        new(Rgba.FromHex("#FFB62E"), Rgba.FromHex("#F07F13"), "21"),
        new(Rgba.FromHex("#35C46A"), Rgba.FromHex("#1E9A4C"), "33"),
        new(Rgba.FromHex("#F04E4E"), Rgba.FromHex("#C22F3A"), "44"),
        new(Rgba.FromHex("#A66BFF"), Rgba.FromHex("#7040D0"), "88"),
        new(Rgba.FromHex("#27C6D9"), Rgba.FromHex("#148C9E"), "99"),
    ];

    public static UiCanvas Canvas(Engine engine, string name, int sortOrder = 0) => Ui.Canvas(engine, name, sortOrder);

    /// <summary>A full-screen vertical gradient.</summary>
    public static UiImage Backdrop(UiParent parent, Rgba top, Rgba bottom, string name = "Backdrop")
    {
        var img = Ui.Image(parent, null, top, name);
        img.GradientBottom = bottom;
        img.Rect!.Fill();
        return img;
    }

    /// <summary>A bold heading with a soft shadow.</summary>
    public static UiText Heading(UiParent parent, string text, float size = UiTheme.HeadingSize, Rgba? color = null)
    {
        var t = Ui.Text(parent, text, size, color, bold: true, name: "Heading");
        t.Shadow = true;
        t.Wrap = false;
        t.BestFit = true;
        t.MinFontSize = size * 0.5f;
        return t;
    }

    /// <summary>The coin balance: a dark pill with a gold coin and the number. Returns the number's text.</summary>
    public static UiText CoinPill(UiParent parent, string name = "Coins")
    {
        var pill = Ui.Image(parent, null, Rgba.FromHex("#0C1330D9"), name);
        pill.CornerRadius = 42;
        pill.OutlineWidth = 2;
        pill.OutlineColor = new Rgba(1, 0.85f, 0.3f, 0.45f);
        pill.RaycastTarget = false;
        pill.Rect!.Size = new Vector2(320, 84);
        var coin = Coin(pill, 60);
        coin.Rect!.PinTo(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(14, 0));
        var text = Ui.Text(pill, "0", UiTheme.BodySize, UiTheme.Gold, UiTextAlign.Right, "Amount", bold: true);
        text.Rect!.Fill(86, 0, 28, 0);
        text.Wrap = false;
        text.BestFit = true;
        return text;
    }

    /// <summary>A gold coin: a disc with a darker rim and a lighter face.</summary>
    public static UiImage Coin(UiParent parent, float size)
    {
        var rim = Ui.Image(parent, null, Rgba.FromHex("#F5A623"), "Coin");
        rim.CornerRadius = size / 2;
        rim.RaycastTarget = false;
        rim.Rect!.Size = new Vector2(size, size);
        var face = Ui.Image(rim, null, UiTheme.Gold, "Face");
        face.GradientBottom = Rgba.FromHex("#FFB000");
        face.CornerRadius = size * 0.36f;
        face.RaycastTarget = false;
        face.Rect!.Fill(size * 0.14f, size * 0.14f, size * 0.14f, size * 0.14f);
        return rim;
    }

    /// <summary>A round avatar: a coloured disc with its racing number. Returns the disc.</summary>
    public static UiImage Avatar(UiParent parent, float size, MenuPicture? picture = null, string name = "Avatar")
    {
        var disc = Ui.Image(parent, null, UiTheme.Primary, name);
        disc.CornerRadius = size / 2;
        disc.OutlineWidth = Math.Max(3, size * 0.05f);
        disc.OutlineColor = new Rgba(1, 1, 1, 0.85f);
        disc.RaycastTarget = false;
        disc.Rect!.Size = new Vector2(size, size);
        var number = Ui.Text(disc, "", size * 0.42f, Rgba.White, name: "Number", bold: true);
        number.Shadow = true;
        number.Wrap = false;
        (picture ?? Avatars[0]).ApplyTo(disc);
        return disc;
    }

    /// <summary>
    /// A dialog on its own canvas above the screen: a dimming layer that blocks the pointer (and takes the back
    /// key), and a rounded card in the middle of the space above the banner advert. The canvas starts hidden.
    /// </summary>
    /// <param name="onBack">What the back key does; null closes the dialog.</param>
    public static (SceneObject Root, UiImage Card) Modal(Engine engine, string name, int sortOrder, float width, float height, Action? onBack = null)
    {
        var canvas = Canvas(engine, name, sortOrder);
        var dim = Ui.Overlay(canvas, "Dim");
        dim.Object.AddComponent<BackHandler>(b => b.Pressed = onBack ?? (() => canvas.Object.SetActive(false)));
        canvas.Object.AddComponent<ShowFade>();
        var card = Ui.Panel(dim, "Card", UiTheme.Panel);
        card.GradientBottom = Rgba.FromHex("#101830F5");
        card.At(UiAnchor.Center, width, height, 0, UiAdPresenter.BannerReserve / 2);
        canvas.Object.SetActive(false);
        return (canvas.Object, card);
    }

    /// <summary>A full-screen loading overlay: title, a tip, the bar and its percentage. Starts hidden.</summary>
    public static (SceneObject Root, UiImage Fill, UiText Percent) LoadingOverlay(Engine engine, string title, string tip)
    {
        var canvas = Canvas(engine, "Loading", 60);
        var back = Backdrop(canvas, Night, Deep, "LoadingBackdrop");
        canvas.Object.AddComponent<ShowFade>(f => f.Seconds = 0.25f);
        back.Object.AddComponent<BackHandler>();
        Heading(back, title, UiTheme.HeadingSize).At(UiAnchor.Center, 1200, 110, 0, 90);
        var hint = Ui.Text(back, tip, UiTheme.SmallSize, UiTheme.TextMuted, name: "Tip");
        hint.At(UiAnchor.Center, 1200, 90, 0, -150);
        var fill = Ui.Bar(back, 0f, name: "LoadingBar");
        fill.TrackColor = new Rgba(1f, 1f, 1f, 0.14f);
        fill.Rect!.PinTo(new Vector2(0.5f, 0.5f), new Vector2(900, 44), new Vector2(0, -20));
        var percent = Ui.Text(back, "0%", UiTheme.BodySize, UiTheme.Gold, name: "Percent", bold: true);
        percent.At(UiAnchor.Center, 300, 60, 0, -80);
        canvas.Object.SetActive(false);
        return (canvas.Object, fill, percent);
    }

    /// <summary>
    /// A black layer over everything that fades out as the scene starts. The first scene of a run has nothing to
    /// fade from: it shows at once, so the first frame the player sees is the screen itself.
    /// </summary>
    public static void FadeIn(Engine engine, float seconds = 0.45f)
    {
        if (engine.Scenes.ScenesBuilt == 0) return;
        var canvas = Canvas(engine, "FadeIn", 100);
        canvas.Navigable = false;
        var layer = Ui.Image(canvas, null, Rgba.Black, "Black");
        layer.Rect!.Fill();
        layer.RaycastTarget = false;
        canvas.Object.AddComponent<ScreenFade>(f => { f.Layer = layer; f.Seconds = seconds; });
    }

    /// <summary>A small car drawn from rounded shapes (mode cards, hints).</summary>
    public static UiRect CarIcon(UiParent parent, Rgba body, float width)
    {
        var root = Ui.Rect(parent, "CarIcon");
        root.PinTo(new Vector2(0.5f, 0.5f), new Vector2(width, width * 0.5f));
        float h = width * 0.5f;
        var cabin = Ui.Image(root, null, body.Scaled(0.85f), "Cabin");
        cabin.CornerRadius = h * 0.2f;
        cabin.RaycastTarget = false;
        cabin.Rect!.PinTo(new Vector2(0.5f, 0f), new Vector2(width * 0.5f, h * 0.45f), new Vector2(-width * 0.03f, h * 0.5f));
        var glass = Ui.Image(cabin, null, Rgba.FromHex("#BFE3FF"), "Glass");
        glass.CornerRadius = h * 0.12f;
        glass.RaycastTarget = false;
        glass.Rect!.Fill(width * 0.04f, h * 0.06f, width * 0.04f, h * 0.12f);
        var shell = Ui.Image(root, null, body, "Body");
        shell.GradientBottom = body.Scaled(0.7f);
        shell.CornerRadius = h * 0.18f;
        shell.RaycastTarget = false;
        shell.Rect!.PinTo(new Vector2(0.5f, 0f), new Vector2(width, h * 0.42f), new Vector2(0, h * 0.16f));
        foreach (float x in new[] { -0.28f, 0.28f })
        {
            var wheel = Ui.Image(root, null, Rgba.FromHex("#1B1F2A"), "Wheel");
            wheel.CornerRadius = h * 0.17f;
            wheel.OutlineWidth = h * 0.05f;
            wheel.OutlineColor = Rgba.FromHex("#9AA3B5");
            wheel.RaycastTarget = false;
            wheel.Rect!.PinTo(new Vector2(0.5f, 0f), new Vector2(h * 0.34f, h * 0.34f), new Vector2(x * width, 0));
        }
        return root;
    }

    /// <summary>Shows <paramref name="root"/>, so the menus can open a modal made by <see cref="Modal"/> by its root.</summary>
    public static Action Show(SceneObject root) => () => root.SetActive(true);
}
