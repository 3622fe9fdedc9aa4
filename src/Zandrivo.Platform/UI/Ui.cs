using System.Numerics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.UI;

/// <summary>Where a builder puts a new UI object: under a scene object, or under the object of a component.</summary>
public readonly struct UiParent
{
    public UiParent(SceneObject obj) => Object = obj ?? throw new ArgumentNullException(nameof(obj));

    public SceneObject Object { get; }

    public static implicit operator UiParent(SceneObject obj) => new(obj);
    public static implicit operator UiParent(Component component) => new(component.Object);
}

/// <summary>Nine points of a rectangle to pin things to.</summary>
public enum UiAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Builds UI from code in a few lines. Each builder makes a child object with a <see cref="UiRect"/> and the
/// component it is named after, styled from <see cref="UiTheme"/>, and returns that component; the layout helpers of
/// <see cref="UiLayout"/> then place it. Panels are objects too: hide one with <c>SetActive(false)</c>.
/// <example>
/// <code>
/// var canvas = Ui.Canvas(engine, "PauseCanvas", sortOrder: 10);
/// var dim = Ui.Overlay(canvas);                                        // full-screen dimming that blocks the pointer
/// var box = Ui.Panel(dim, "Box").At(UiAnchor.Center, 760, 560);      // a rounded card in the middle
/// Ui.Text(box, "Paused", UiTheme.HeadingSize).FillTop(140);
/// Ui.Button(box, "Resume", Resume).At(UiAnchor.Center, 420, 112, y: 20);
/// Ui.Button(box, "Main menu", Leave, UiButtonStyle.Secondary).At(UiAnchor.Bottom, 420, 112, y: 60);
/// var coins = Ui.Text(canvas, "0", UiTheme.BodySize, align: UiTextAlign.Right).At(UiAnchor.TopRight, 300, 80, -40, -30);
/// dim.Object.SetActive(false);                                         // shown again by the pause button
/// </code>
/// </example>
/// </summary>
public static class Ui
{
    /// <summary>A canvas on a new root object, filling the window and scaled from <paramref name="reference"/>.
    /// By default it expands (the whole reference resolution always fits); pass <paramref name="mode"/>
    /// <see cref="UiScaleMode.MatchWidthOrHeight"/> with a <paramref name="match"/> to scale by width or height.</summary>
    public static UiCanvas Canvas(Engine engine, string name = "Canvas", int sortOrder = 0, Vector2? reference = null,
        UiScaleMode mode = UiScaleMode.Expand, float match = 0.5f, bool navigable = true)
    {
        var o = engine.Create(name);
        o.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.Pivot = Vector2.Zero;
            r.Size = Vector2.Zero;
        });
        return o.AddComponent<UiCanvas>(c =>
        {
            c.ReferenceResolution = reference ?? UiTheme.ReferenceResolution;
            c.ScaleMode = mode;
            c.Match = match;
            c.SortOrder = sortOrder;
            c.Navigable = navigable;
        });
    }

    /// <summary>An empty rectangle filling its parent: a container to group and place things.</summary>
    public static UiRect Rect(UiParent parent, string name = "Rect")
    {
        var r = NewRect(parent, name);
        r.Fill();
        return r;
    }

    /// <summary>A rounded panel filling its parent (place it with the layout helpers).</summary>
    public static UiImage Panel(UiParent parent, string name = "Panel", Rgba? color = null, float radius = UiTheme.PanelRadius, bool shadow = true)
    {
        var img = Image(parent, null, color ?? UiTheme.Panel, name);
        img.CornerRadius = radius;
        img.Shadow = shadow;
        img.OutlineWidth = 2f;
        img.OutlineColor = UiTheme.PanelBorder;
        img.Rect!.Fill();
        return img;
    }

    /// <summary>A full-screen dimming layer that catches every press behind a dialog.</summary>
    public static UiImage Overlay(UiParent parent, string name = "Overlay", Rgba? color = null)
    {
        var img = Image(parent, null, color ?? UiTheme.Overlay, name);
        img.Rect!.Fill();
        return img;
    }

    /// <summary>An image (a texture by id, or a plain colour when <paramref name="sprite"/> is null), 100 x 100 in the centre.</summary>
    public static UiImage Image(UiParent parent, string? sprite = null, Rgba? color = null, string name = "Image")
    {
        var r = NewRect(parent, name);
        return r.Object.AddComponent<UiImage>(i =>
        {
            i.Sprite = sprite;
            i.Color = color ?? Rgba.White;
        });
    }

    /// <summary>A text filling its parent, white and centred unless told otherwise.</summary>
    public static UiText Text(UiParent parent, string text, float size = UiTheme.BodySize, Rgba? color = null,
        UiTextAlign align = UiTextAlign.Center, string name = "Text", bool bold = false)
    {
        var r = NewRect(parent, name);
        r.Fill();
        return r.Object.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color ?? UiTheme.Text;
            t.Align = align;
            t.Bold = bold;
        });
    }

    /// <summary>A gradient button with a centred label (the child "Label"), in the centre at the theme's size.</summary>
    public static UiButton Button(UiParent parent, string label, Action? onClick = null, UiButtonStyle style = UiButtonStyle.Primary, string? name = null)
    {
        var bg = ButtonBackground(parent, name ?? label, style);
        var text = Text(bg, label, UiTheme.ButtonSize, UiTheme.ButtonTextColor(style), name: "Label", bold: true);
        text.Rect!.Fill(24, 8, 24, 8);
        text.BestFit = true;
        text.Wrap = false;
        text.MinFontSize = 18;
        text.Shadow = style != UiButtonStyle.Accent;
        var b = bg.Object.AddComponent<UiButton>();
        if (onClick is not null) b.Clicked += onClick;
        return b;
    }

    /// <summary>A square button showing a texture (pause, close, settings).</summary>
    public static UiButton IconButton(UiParent parent, string sprite, Action? onClick = null, float size = 112,
        UiButtonStyle style = UiButtonStyle.Secondary, string name = "IconButton")
    {
        var bg = ButtonBackground(parent, name, style);
        bg.Rect!.Size = new Vector2(size, size);
        var icon = Image(bg, sprite, UiTheme.ButtonTextColor(style), "Icon");
        icon.Rect!.Fill(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var b = bg.Object.AddComponent<UiButton>();
        if (onClick is not null) b.Clicked += onClick;
        return b;
    }

    private static UiImage ButtonBackground(UiParent parent, string name, UiButtonStyle style)
    {
        var (top, bottom) = UiTheme.ButtonColors(style);
        var bg = Image(parent, null, top, name);
        bg.GradientBottom = bottom;
        bg.CornerRadius = UiTheme.ButtonRadius;
        bg.Shadow = style != UiButtonStyle.Ghost;
        bg.ShadowOffset = new Vector2(0, -5);
        bg.ShadowBlur = 10;
        bg.OutlineWidth = 2;
        bg.OutlineColor = new Rgba(1, 1, 1, 0.18f);
        bg.Rect!.Size = UiTheme.ButtonSizeDefault;
        return bg;
    }

    /// <summary>The label text of a button made by <see cref="Button"/>.</summary>
    public static UiText? LabelOf(UiSelectable control) => control.Object.FindChild("Label")?.GetComponent<UiText>();

    /// <summary>A checkbox with a label on its right, 420 x 80 in the centre.</summary>
    public static UiToggle Toggle(UiParent parent, string label, bool isOn = false, Action<bool>? changed = null,
        UiToggleGroup? group = null, string? name = null)
    {
        var row = NewRect(parent, name ?? label);
        row.Size = new Vector2(420, 80);
        var box = Image(row, null, UiTheme.Track, "Box");
        box.CornerRadius = UiTheme.SmallRadius;
        box.OutlineWidth = 3;
        box.OutlineColor = new Rgba(1, 1, 1, 0.35f);
        box.Rect!.PinTo(new Vector2(0, 0.5f), new Vector2(64, 64));
        var check = Image(box, null, UiTheme.Primary, "Checkmark");
        check.CornerRadius = UiTheme.SmallRadius - 3;
        check.GradientBottom = UiTheme.PrimaryDark;
        check.Rect!.Fill(4, 4, 4, 4);
        check.RaycastTarget = false;
        var tick = Text(check, "\u2713", 44, UiTheme.Text, name: "Tick", bold: true);
        tick.RichText = false;
        var text = Text(row, label, UiTheme.BodySize, align: UiTextAlign.Left, name: "Label");
        text.Rect!.Fill(84, 0, 0, 0);
        text.Wrap = false;
        text.BestFit = true;
        var t = row.Object.AddComponent<UiToggle>(x =>
        {
            x.Checkmark = check.Object;
            x.Target = box;
        });
        t.Set(isOn, notify: false);
        if (group is not null) t.SetGroup(group);
        if (changed is not null) t.Changed += changed;
        return t;
    }

    /// <summary>Makes a toggle group on an object (usually the toggles' common parent).</summary>
    public static UiToggleGroup ToggleGroup(UiParent on, bool allowSwitchOff = false) =>
        on.Object.GetComponent<UiToggleGroup>() ?? on.Object.AddComponent<UiToggleGroup>(g => g.AllowSwitchOff = allowSwitchOff);

    /// <summary>A horizontal slider with a track, a coloured fill and a round handle, 520 x 56 in the centre.</summary>
    public static UiSlider Slider(UiParent parent, float min = 0, float max = 1, float value = 0, Action<float>? changed = null, string name = "Slider")
    {
        var root = NewRect(parent, name);
        root.Size = new Vector2(520, 56);
        var track = Image(root, null, UiTheme.Track, "Track");
        track.Rect!.Fill(0, 16, 0, 16);
        track.CornerRadius = 12;
        var fillArea = NewRect(track, "FillArea");
        fillArea.Fill();
        var fill = Image(fillArea, null, UiTheme.Primary, "Fill");
        fill.GradientBottom = UiTheme.PrimaryDark;
        fill.CornerRadius = 12;
        fill.RaycastTarget = false;
        fill.Rect!.Size = Vector2.Zero;
        fill.Rect.Pivot = new Vector2(0, 0.5f);
        var handleArea = NewRect(root, "HandleArea");
        handleArea.Fill(28, 0, 28, 0);
        var handle = Image(handleArea, null, Rgba.White, "Handle");
        handle.Rect!.Size = new Vector2(56, 56);
        handle.CornerRadius = 28;
        handle.Shadow = true;
        handle.ShadowBlur = 8;
        handle.ShadowOffset = new Vector2(0, -3);
        handle.GradientBottom = Rgba.FromHex("#DCE4F2");
        var s = root.Object.AddComponent<UiSlider>(x =>
        {
            x.Min = min;
            x.Max = max;
            x.Fill = fill.Rect;
            x.Handle = handle.Rect;
            x.Track = handleArea;
            x.Target = handle;
        });
        s.Set(value, notify: false);
        if (changed is not null) s.Changed += changed;
        return s;
    }

    /// <summary>
    /// A scroll view filling its parent: a clipping viewport and a content rectangle pinned to its top-left corner.
    /// Give the content a layout (<see cref="Stack"/>, <see cref="Grid"/>) or a size, then put the items in it.
    /// </summary>
    public static UiScrollView ScrollView(UiParent parent, bool vertical = true, bool horizontal = false, string name = "ScrollView")
    {
        var root = NewRect(parent, name);
        root.Fill();
        var viewport = NewRect(root, "Viewport");
        viewport.Fill();
        viewport.ClipChildren = true;
        var content = NewRect(viewport, "Content");
        content.Pivot = new Vector2(0, 1);
        if (vertical && !horizontal)
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Size = new Vector2(0, 400);
        }
        else if (horizontal && !vertical)
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Size = new Vector2(400, 0);
        }
        else
        {
            content.AnchorMin = content.AnchorMax = new Vector2(0, 1);
            content.Size = new Vector2(400, 400);
        }
        return root.Object.AddComponent<UiScrollView>(s =>
        {
            s.Viewport = viewport;
            s.Content = content;
            s.Vertical = vertical;
            s.Horizontal = horizontal;
        });
    }

    /// <summary>Stacks an object's children (and, with <paramref name="fit"/>, grows it to hold them).</summary>
    public static UiStack Stack(UiParent on, UiAxis axis = UiAxis.Vertical, float spacing = 16, bool fit = false, UiAlign align = UiAlign.Center,
        UiPadding padding = default)
    {
        var s = on.Object.GetComponent<UiStack>() ?? on.Object.AddComponent<UiStack>();
        s.Axis = axis;
        s.Spacing = spacing;
        s.FitContent = fit;
        s.Align = align;
        s.Padding = padding;
        return s;
    }

    /// <summary>Places an object's children in a grid of equal cells.</summary>
    public static UiGrid Grid(UiParent on, Vector2 cellSize, Vector2? spacing = null, int columns = 0, int rows = 0, bool fit = false,
        UiPadding padding = default)
    {
        var g = on.Object.GetComponent<UiGrid>() ?? on.Object.AddComponent<UiGrid>();
        g.CellSize = cellSize;
        g.Spacing = spacing ?? new Vector2(16, 16);
        g.FixedColumns = columns;
        g.FixedRows = rows;
        g.FitContent = fit;
        g.Padding = padding;
        return g;
    }

    /// <summary>A one-line text box with a hint shown while empty, 600 x 100 in the centre.</summary>
    public static UiTextField TextField(UiParent parent, string placeholder = "", int maxLength = 0, Action<string>? submitted = null, string name = "TextField")
    {
        var bg = Image(parent, null, Rgba.FromHex("#0E1530E6"), name);
        bg.Rect!.Size = new Vector2(600, 100);
        bg.Rect.ClipChildren = true;
        bg.CornerRadius = UiTheme.SmallRadius;
        bg.OutlineWidth = 3;
        bg.OutlineColor = new Rgba(1, 1, 1, 0.3f);
        var hint = Text(bg, placeholder, UiTheme.BodySize, UiTheme.TextMuted, UiTextAlign.Left, "Placeholder");
        hint.Rect!.Fill(28, 0, 28, 0);
        hint.Wrap = false;
        hint.RichText = false;
        var text = Text(bg, "", UiTheme.BodySize, UiTheme.Text, UiTextAlign.Left, "Text");
        text.Rect!.Fill(28, 0, 28, 0);
        text.Wrap = false;
        text.RichText = false;
        var f = bg.Object.AddComponent<UiTextField>(x =>
        {
            x.TextView = text;
            x.PlaceholderView = hint;
            x.MaxLength = maxLength;
            x.HoverTint = new Rgba(1.15f, 1.15f, 1.15f);
            x.PressScale = 1f;
        });
        if (submitted is not null) f.Submitted += submitted;
        return f;
    }

    /// <summary>A progress bar as one image: a rounded dark track with a fill that grows from the left. Place it like
    /// any image and set its <see cref="UiImage.FillAmount"/> from 0 to 1. 600 x 40 in the centre.</summary>
    public static UiImage Bar(UiParent parent, float fill = 0, Rgba? color = null, string name = "Bar")
    {
        var bar = Image(parent, null, color ?? UiTheme.Success, name);
        bar.Rect!.Size = new Vector2(600, 40);
        bar.CornerRadius = 20;
        bar.FillMethod = UiFillMethod.Horizontal;
        bar.FillAmount = fill;
        bar.TrackColor = UiTheme.Track;
        bar.TrackPadding = 4;
        bar.RaycastTarget = false;
        bar.GradientBottom = color is { } c ? c.Scaled(0.8f) : UiTheme.SuccessDark;
        return bar;
    }

    private static UiRect NewRect(UiParent parent, string name)
    {
        var o = parent.Object.CreateChild(name);
        return o.AddComponent<UiRect>();
    }
}

/// <summary>Fluent placing of UI objects built by <see cref="Ui"/>. Positions and sizes are reference pixels,
/// x to the right and y upwards; margins are positive inwards.</summary>
public static class UiLayout
{
    public static Vector2 Point(UiAnchor a) => a switch
    {
        UiAnchor.TopLeft => new(0, 1),
        UiAnchor.Top => new(0.5f, 1),
        UiAnchor.TopRight => new(1, 1),
        UiAnchor.Left => new(0, 0.5f),
        UiAnchor.Right => new(1, 0.5f),
        UiAnchor.BottomLeft => new(0, 0),
        UiAnchor.Bottom => new(0.5f, 0),
        UiAnchor.BottomRight => new(1, 0),
        _ => new(0.5f, 0.5f),
    };

    public static UiRect RectOf(Component c) =>
        c as UiRect ?? c.Object.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{c.Object.Name}' has no UI rectangle");

    /// <summary>Pins to one of nine points of the parent, at a fixed size, offset by (x, y) (y up).</summary>
    public static T At<T>(this T c, UiAnchor anchor, float width, float height, float x = 0, float y = 0) where T : Component
    {
        RectOf(c).PinTo(Point(anchor), new Vector2(width, height), new Vector2(x, y));
        return c;
    }

    /// <summary>Fills the parent with margins.</summary>
    public static T Fill<T>(this T c, float left = 0, float top = 0, float right = 0, float bottom = 0) where T : Component
    {
        RectOf(c).Fill(left, top, right, bottom);
        return c;
    }

    /// <summary>A band across the top of the parent, <paramref name="height"/> tall.</summary>
    public static T FillTop<T>(this T c, float height, float top = 0, float left = 0, float right = 0) where T : Component
    {
        var r = RectOf(c);
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0.5f, 1);
        r.Size = new Vector2(-(left + right), height);
        r.AnchoredPosition = new Vector2((left - right) * 0.5f, -top);
        return c;
    }

    /// <summary>A band across the bottom of the parent, <paramref name="height"/> tall.</summary>
    public static T FillBottom<T>(this T c, float height, float bottom = 0, float left = 0, float right = 0) where T : Component
    {
        var r = RectOf(c);
        r.AnchorMin = new Vector2(0, 0);
        r.AnchorMax = new Vector2(1, 0);
        r.Pivot = new Vector2(0.5f, 0);
        r.Size = new Vector2(-(left + right), height);
        r.AnchoredPosition = new Vector2((left - right) * 0.5f, bottom);
        return c;
    }

    /// <summary>A band down the left side of the parent, <paramref name="width"/> wide.</summary>
    public static T FillLeft<T>(this T c, float width, float left = 0, float top = 0, float bottom = 0) where T : Component
    {
        var r = RectOf(c);
        r.AnchorMin = new Vector2(0, 0);
        r.AnchorMax = new Vector2(0, 1);
        r.Pivot = new Vector2(0, 0.5f);
        r.Size = new Vector2(width, -(top + bottom));
        r.AnchoredPosition = new Vector2(left, (bottom - top) * 0.5f);
        return c;
    }

    /// <summary>A band down the right side of the parent, <paramref name="width"/> wide.</summary>
    public static T FillRight<T>(this T c, float width, float right = 0, float top = 0, float bottom = 0) where T : Component
    {
        var r = RectOf(c);
        r.AnchorMin = new Vector2(1, 0);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(1, 0.5f);
        r.Size = new Vector2(width, -(top + bottom));
        r.AnchoredPosition = new Vector2(-right, (bottom - top) * 0.5f);
        return c;
    }

    public static T Size<T>(this T c, float width, float height) where T : Component
    {
        RectOf(c).Size = new Vector2(width, height);
        return c;
    }

    /// <summary>Sets the anchored position (reference pixels, y up).</summary>
    public static T Move<T>(this T c, float x, float y) where T : Component
    {
        RectOf(c).AnchoredPosition = new Vector2(x, y);
        return c;
    }

    public static T Anchors<T>(this T c, Vector2 min, Vector2 max, Vector2? pivot = null) where T : Component
    {
        var r = RectOf(c);
        r.AnchorMin = min;
        r.AnchorMax = max;
        if (pivot is { } p) r.Pivot = p;
        return c;
    }

    public static T Named<T>(this T c, string name) where T : Component
    {
        c.Object.Name = name;
        return c;
    }

    /// <summary>Hides the object (shown again with <c>SetActive(true)</c>).</summary>
    public static T Hidden<T>(this T c) where T : Component
    {
        c.Object.SetActive(false);
        return c;
    }
}
