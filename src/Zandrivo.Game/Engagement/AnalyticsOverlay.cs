/*
 * Builds a text panel and refills it only when there is something new to draw. The component sits
 * on the canvas object while only the card below it is hidden, so updates keep running and the key
 * still works with the panel closed. The client's event handler just raises a counter; the frame
 * update compares that with the count last drawn and rebuilds header and list from the client's
 * recent events.
 */
using System.Globalization;
using System.Text;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Engagement;

/// <summary>
/// A developer panel listing the last analytics events (F4 shows and hides it). It reads the analytics client,
/// lives on its own canvas above the game, survives scene loads and never catches the pointer.
/// </summary>
public sealed class AnalyticsOverlay : Component
{
    public const int CanvasOrder = 4800;
    public const int Lines = 14;

    public SceneObject? panel;
    public UiText? list;
    public UiText? header;

    /// <summary>
    /// The count the text was last built for; -1 forces a rebuild, since the counter starts at 0
    /// and goes up.
    /// </summary>
    private int _shownVersion = -1;
    private int _version;

    public bool IsShown => panel is { ActiveSelf: true };

    public static AnalyticsOverlay Create(Engine engine)
    {
        var canvas = Ui.Canvas(engine, "AnalyticsOverlay", sortOrder: CanvasOrder, navigable: false);
        canvas.Object.KeepAcrossLoads();
        var card = Ui.Panel(canvas, "Panel", UiTheme.Panel, radius: 18).At(UiAnchor.TopRight, 900, 720, -24, -24);
        card.Object.AddComponent<UiGroup>(g => g.BlocksPointer = false);
        var title = Ui.Text(card, "Analytics (F4)", UiTheme.SmallSize, UiTheme.Gold, UiTextAlign.Left, "Header", bold: true).FillTop(56, 14, 28, 28);
        title.Wrap = false;
        var body = Ui.Text(card, "", UiTheme.TinySize, UiTheme.Text, UiTextAlign.Left, "Events");
        body.Fill(28, 80, 28, 20);
        body.VerticalAlign = UiTextVAlign.Top;
        // Event names and values are shown as plain text, not read as markup.
        body.RichText = false;
        body.Wrap = false;
        card.Object.SetActive(false);
        return canvas.Object.AddComponent<AnalyticsOverlay>(o =>
        {
            o.panel = card.Object;
            o.list = body;
            o.header = title;
        });
    }

    protected override void OnEnable()
    {
        if (Engine.Services.Find<AnalyticsClient>() is { } client) client.EventLogged += OnEvent;
    }

    protected override void OnDisable()
    {
        // Tolerates an object that has no engine, in which case there is no client to unsubscribe
        // from.
        if (Object.Engine?.Services.Find<AnalyticsClient>() is { } client) client.EventLogged -= OnEvent;
    }

    private void OnEvent(AnalyticsEvent e) => _version++;

    public void Toggle()
    {
        panel?.SetActive(!IsShown);
        // Redraws on opening even if no event came in, so the header picks up a changed client
        // state.
        _shownVersion = -1;
    }

    protected override void OnUpdate()
    {
        if (Engine.Services.Find<InputService>() is { } input && input.WasPressed(Key.F4)) Toggle();
        if (!IsShown || _shownVersion == _version) return;
        _shownVersion = _version;
        var client = Engine.Services.Find<AnalyticsClient>();
        if (header is not null)
            header.Text = client is null ? "Analytics (F4): no client" :
                $"Analytics (F4): {(client.CollectionEnabled ? "collecting" : "waiting")}{(client.FileWritable ? "" : ", log not writable")}";
        if (list is null) return;
        var events = client?.RecentEvents ?? [];
        var sb = new StringBuilder();
        // Walks back from the list's end: with 20 events, i runs from 19 to 6, giving 14 lines;
        // with 5, from 4 to 0.
        for (int i = events.Count - 1; i >= Math.Max(0, events.Count - Lines); i--)
        {
            var e = events[i];
            sb.Append(e.TimeUtc.ToLocalTime().ToString("HH:mm:ss", CultureInfo.InvariantCulture)).Append("  ").Append(e.Name);
            // Events whose parameter repeats their name print it once, as "name = value".
            if (e.Parameter != e.Name) sb.Append("  ").Append(e.Parameter);
            sb.Append(" = ").Append(e.Value).Append('\n');
        }
        list.Text = sb.Length == 0 ? "No events yet." : sb.ToString().TrimEnd('\n');
    }
}
