using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Core;

/// <summary>
/// Shows <see cref="PlayerNotices"/> one after another as a card at the top of the screen: it fades in, stays a few
/// seconds of real time (a paused game does not hold it) and fades out. It lives on its own canvas above the
/// scenes' UI, survives scene loads, and lets the pointer through to what lies beneath.
/// </summary>
public sealed class NoticeToast : Component
{
    public const int CanvasOrder = 4500;
    public const float FadeSeconds = 0.3f;
    public const float StaySeconds = 4.5f;

    public UiGroup? group;
    public UiText? text;
    public UiImage? stripe;

    private PlayerNotice? _current;
    private float _shownFor;

    /// <summary>The notice on screen, if any.</summary>
    public PlayerNotice? Current => _current;

    /// <summary>Builds the toast on its own surviving canvas.</summary>
    public static NoticeToast Create(Engine engine)
    {
        var canvas = Ui.Canvas(engine, "Notices", sortOrder: CanvasOrder);
        canvas.Object.KeepAcrossLoads();
        var card = Ui.Panel(canvas, "Toast", UiTheme.PanelRaised).At(UiAnchor.Top, 1300, 150, 0, -36);
        var g = card.Object.AddComponent<UiGroup>(x => { x.BlocksPointer = false; x.Alpha = 0; });
        var bar = Ui.Image(card, null, UiTheme.Primary, "Stripe").FillLeft(16);
        bar.CornerRadius = 8;
        var t = Ui.Text(card, "", UiTheme.SmallSize, name: "Message");
        t.Fill(48, 14, 40, 14);
        t.BestFit = true;
        t.MinFontSize = 20;
        card.Object.SetActive(false);
        return canvas.Object.AddComponent<NoticeToast>(n =>
        {
            n.group = g;
            n.text = t;
            n.stripe = bar;
        });
    }

    protected override void OnUpdate()
    {
        if (_current is null)
        {
            if (!PlayerNotices.TryTake(out var next)) return;
            Show(next);
        }
        _shownFor += Clock.UnscaledDeltaTime;
        float total = FadeSeconds + StaySeconds + FadeSeconds;
        float alpha = _shownFor < FadeSeconds ? _shownFor / FadeSeconds
            : _shownFor < FadeSeconds + StaySeconds ? 1f
            : Math.Max(0f, (total - _shownFor) / FadeSeconds);
        if (group is not null) group.Alpha = alpha;
        if (_shownFor >= total)
        {
            group?.Object.SetActive(false);
            _current = null;
        }
    }

    private void Show(PlayerNotice notice)
    {
        _current = notice;
        _shownFor = 0;
        if (text is not null) text.Text = notice.Text;
        if (stripe is not null) stripe.Color = notice.Kind switch
        {
            NoticeKind.Error => UiTheme.Danger,
            NoticeKind.Warning => UiTheme.Accent,
            _ => UiTheme.Primary,
        };
        if (group is not null)
        {
            group.Alpha = 0;
            group.Object.SetActive(true);
        }
    }
}
