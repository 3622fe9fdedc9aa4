using System.Numerics;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.UI;

/// <summary>
/// Lays out every canvas, finds what the pointer is over (front to back: canvas sort order, then hierarchy order,
/// later siblings on top), sends pointer, drag and wheel events to the components that handle them, and moves the
/// keyboard and pad focus. It runs at the start of each frame, right after input is read, and lays out again at the
/// end of the frame so the renderer draws what the frame's code left behind (a window host lets the next frame start
/// from that layout: see <see cref="ReuseLayoutBetweenFrames"/>). An unseen engine (<see cref="Engine.Unseen"/>) leaves the
/// start-of-frame work out of every frame that has no input to route.
/// <para>The window size comes from the engine's device facts, which the host keeps current; a device with a notch
/// or rounded corners sets <see cref="SafeArea"/>.</para>
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiScrollView> _scrollViews = new();
    private readonly List<UiRect> _ordered = new(256);
    private readonly List<IUiHoverTarget> _hoverNow = new(8);
    private List<IUiHoverTarget> _hoverBefore = new(8);
    private List<IUiHoverTarget> _hoverScratch = new(8);
    private readonly List<UiSelectable> _candidates = new(32);
    private RectF? _safeArea;

    private IUiPressTarget? _pressTarget;
    private IUiClickTarget? _clickTarget;
    private IUiDragTarget? _dragTarget;
    private bool _pressOnUi;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastDragPosition;

    public UiSystem(Engine engine) => _engine = engine;

    /// <summary>The engine's UI system, made and registered on first use.</summary>
    public static UiSystem For(Engine engine)
    {
        var ui = engine.Services.Find<UiSystem>();
        if (ui is not null) return ui;
        ui = new UiSystem(engine);
        engine.Services.Set(ui);
        engine.AddSystem(ui);
        return ui;
    }

    public static UiSystem? Find(Engine engine) => engine.Services.Find<UiSystem>();

    /// <summary>Runs right after input (which runs first of all).</summary>
    public int Order => -900;

    private Vector2 _screenSize = new(1280, 720);

    /// <summary>The window's size in pixels: the engine's device facts when it has them.</summary>
    public Vector2 ScreenSize
    {
        get => _engine.Services.Find<DeviceInfo>() is { } d ? new Vector2(d.ScreenWidth, d.ScreenHeight) : _screenSize;
        set
        {
            _screenSize = value;
            _engine.Services.Find<DeviceInfo>()?.SetScreenSize((int)MathF.Round(value.X), (int)MathF.Round(value.Y));
        }
    }

    /// <summary>The device's safe area in window pixels, measured from the bottom-left corner (y up); the whole
    /// window unless the host sets one.</summary>
    public RectF SafeArea
    {
        get => _safeArea ?? new RectF(0, 0, ScreenSize.X, ScreenSize.Y);
        set => _safeArea = value;
    }

    /// <summary>Measures text in the renderer's font; headless runs use a fixed-width estimate.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Plays a UI sound by clip id; by default it goes to the engine's audio backend when there is one.</summary>
    public Action<string>? SoundPlayer { get; set; }

    /// <summary>Pointer travel, in window pixels, before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Counts layout passes; a rectangle placed by the last pass has the same <see cref="UiRect.LayoutPass"/>.</summary>
    public long LayoutPass { get; private set; }

    /// <summary>Laid-out rectangles from back to front: the order to draw them in.</summary>
    public IReadOnlyList<UiRect> DrawOrder => _ordered;

    /// <summary>The frontmost rectangle that catches the pointer, from the start of this frame.</summary>
    public UiRect? Hovered { get; private set; }

    /// <summary>The control with keyboard and pad focus (also the last one pressed).</summary>
    public UiSelectable? Focused { get; private set; }

    /// <summary>True once the focus moved by key or pad: the focused control shows it.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The text field being typed into, if any.</summary>
    public UiTextField? EditingField => Focused is UiTextField { IsEditing: true } f ? f : null;

    /// <summary>True while a drag that began on the UI goes on.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Raised when the back key or pad button is pressed (after the topmost <see cref="IUiBackTarget"/> had it).</summary>
    public event Action? BackPressed;

    public void PlaySound(string clip)
    {
        if (SoundPlayer is { } play) { play(clip); return; }
        _engine.Services.Find<AudioSystem>()?.PlayOneShot(clip, channel: AudioChannel.Interface);
    }

    /// <summary>Gives a control the focus (null clears it); <paramref name="visible"/> shows it as from the keyboard.</summary>
    public void Focus(UiSelectable? control, bool visible = false)
    {
        if (Focused == control) { FocusVisible = visible && control is not null; return; }
        if (Focused is UiTextField { IsEditing: true } field) field.EndEdit();
        Focused = control;
        FocusVisible = visible && control is not null;
        if (control is not null && visible) ScrollIntoView(control);
    }

    /// <summary>
    /// Gives the focus, shown, to a control on a full-window cover (an advert's button that can now be pressed),
    /// keeping in mind the control under the cover so that it has the focus back when the cover goes.
    /// </summary>
    public void FocusOnCover(UiSelectable control)
    {
        if (Focused == control) { FocusVisible = true; return; }
        if (Focused is { } under && IsBehindCover(under) && !IsBehindCover(control))
        {
            _beforeCover = under;
            _beforeCoverVisible = FocusVisible;
        }
        Focus(control, visible: true);
    }

    // ---- frame phases ----

    public void BeginFrame(Engine engine)
    {
        var input = engine.Services.Find<InputService>();
        if (engine.Unseen && (input is null || input.Idle))
        {
            // nobody looks at this screen and nothing points, presses or types at it: the rectangles stay where the
            // last layout put them until a frame brings input to route (or the host lays out as it hands control back)
            _endLayout = null;
            return;
        }
        if (!EndLayoutStillHolds()) Layout();
        _endLayout = null;
        if (input is null) return;
        DropFocusIfGone();
        HandlePointer(input);
        HandleKeys(input);
    }

    public void EndFrame(Engine engine)
    {
        if (!LayoutAtFrameEnd) return;
        Layout();
        _endLayout = (ScreenSize, SafeArea, TextMeasurer);
    }

    /// <summary>
    /// Whether the next frame may start from the layout the last frame ended with instead of laying out again: on
    /// for a host that runs nothing but drawing between frames (the window), so each frame lays out once. The window
    /// changing size (or safe area, or text measurer) still lays out again. Off by default: tests and other hosts
    /// change the UI from outside frames and expect the next frame to see it.
    /// </summary>
    public bool ReuseLayoutBetweenFrames { get; set; }

    // what the last frame's closing layout was made for; null when the next frame must lay out afresh
    private (Vector2 Screen, RectF Safe, ITextMeasurer Measurer)? _endLayout;

    private bool EndLayoutStillHolds() =>
        ReuseLayoutBetweenFrames && _endLayout is { } e
        && e.Screen == ScreenSize && e.Safe == SafeArea && ReferenceEquals(e.Measurer, TextMeasurer);

    /// <summary>
    /// Whether a frame ends with a second layout pass, so that what gets drawn is what the frame's code left behind (on
    /// by default). A host that draws nothing may turn it off while it runs several frames in a row and call
    /// <see cref="Layout"/> once when it hands back control: every frame still starts with a layout, before input and
    /// code read the rectangles, so nothing a frame does sees a difference.
    /// </summary>
    public bool LayoutAtFrameEnd { get; set; } = true;

    // ---- layout ----

    /// <summary>Places every rectangle of every enabled canvas for the current <see cref="ScreenSize"/>.</summary>
    public void Layout()
    {
        LayoutPass++;
        _ordered.Clear();
        SortCanvases();
        var screen = new Vector2(Math.Max(1f, ScreenSize.X), Math.Max(1f, ScreenSize.Y));
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            float scale = canvas.ScaleFor(screen);
            canvas.Scale = scale;
            canvas.Size = screen / scale;
            canvas.SafeArea = SafeArea;
            var rect = canvas.Object.GetComponent<UiRect>();
            if (rect is null) continue;
            var group = GroupOf(canvas.Object);
            rect.Canvas = canvas;
            rect.LayoutPass = LayoutPass;
            rect.LocalRect = rect.RectInParent = new RectF(0, 0, canvas.Size.X, canvas.Size.Y);
            rect.LocalToScreen = new Matrix3x2(scale, 0, 0, -scale, 0, screen.Y);
            rect.ScreenRect = new RectF(0, 0, screen.X, screen.Y);
            rect.PixelScale = scale;
            rect.ScreenRotation = 0;
            rect.ClipRect = null;
            rect.Alpha = group?.Alpha ?? 1f;
            rect.GroupBlocksPointer = group?.BlocksPointer ?? true;
            rect.GroupInteractable = group?.Interactable ?? true;
            _ordered.Add(rect);
            ArrangeGroup(rect);
            var children = canvas.Object.Children;
            for (int i = 0; i < children.Count; i++) Visit(children[i], rect, canvas, null, rect.Alpha, rect.GroupBlocksPointer, rect.GroupInteractable, record: true);
        }
        for (int i = 0; i < _scrollViews.Count; i++)
        {
            var sv = _scrollViews[i];
            if (sv.IsActiveAndEnabled && sv.Content is { } content && content.LayoutPass == LayoutPass && sv.AfterLayout())
                Relayout(content);
        }
    }

    private void Relayout(UiRect rect)
    {
        var parent = rect.Object.Parent;
        var parentRect = FindRectAbove(rect.Object);
        if (parent is null || parentRect is null || rect.Canvas is null) return;
        Visit(rect.Object, parentRect, rect.Canvas, ParentClip(rect.Object), parentRect.Alpha, parentRect.GroupBlocksPointer, parentRect.GroupInteractable, record: false);
    }

    private static UiRect? FindRectAbove(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<UiRect>() is { } r) return r;
        return null;
    }

    private static RectF? ParentClip(SceneObject o)
    {
        var r = FindRectAbove(o);
        if (r is null) return null;
        return r.ClipChildren ? Clip(r.ClipRect, r.ScreenRect) : r.ClipRect;
    }

    private static RectF Clip(RectF? clip, RectF r) => clip is { } c ? c.Intersect(r) : r;

    private void Visit(SceneObject o, UiRect parent, UiCanvas canvas, RectF? clip, float alpha, bool blocks, bool interactable, bool record)
    {
        if (!o.ActiveInHierarchy) return;
        // one look through the object's components for its rectangle, its group and whether it arranges children
        UiRect? rect = null;
        UiGroup? group = null;
        bool arranges = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is UiRect r) { if (rect is null && !c.IsDestroyed) rect = r; }
            else if (c is UiGroup g) { if (group is null && !c.IsDestroyed) group = g; }
            else if (c is IUiLayoutGroup) arranges = true;
        }
        if (group is { IsActiveAndEnabled: true })
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksPointer;
            interactable &= group.Interactable;
        }
        var frame = parent;
        if (rect is not null && rect.IsActiveAndEnabled)
        {
            Place(rect, parent);
            if (arranges && FitGroup(rect)) Place(rect, parent);
            rect.Canvas = canvas;
            rect.LayoutPass = LayoutPass;
            rect.ClipRect = clip;
            alpha *= rect.FeedbackAlpha;
            rect.Alpha = alpha;
            rect.GroupBlocksPointer = blocks;
            rect.GroupInteractable = interactable;
            if (record) _ordered.Add(rect);
            if (arranges) ArrangeGroup(rect);
            if (rect.ClipChildren) clip = Clip(clip, rect.ScreenRect);
            frame = rect;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], frame, canvas, clip, alpha, blocks, interactable, record);
    }

    private static UiGroup? GroupOf(SceneObject o)
    {
        var g = o.GetComponent<UiGroup>();
        return g is { IsActiveAndEnabled: true } ? g : null;
    }

    private static bool FitGroup(UiRect rect)
    {
        var before = rect.Size;
        var comps = rect.Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IUiLayoutGroup g && comps[i].IsActiveAndEnabled) g.FitSize(rect);
        return rect.Size != before;
    }

    private static void ArrangeGroup(UiRect rect)
    {
        var comps = rect.Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IUiLayoutGroup g && comps[i].IsActiveAndEnabled) g.Arrange(rect);
    }

    private static void Place(UiRect r, UiRect parent)
    {
        // the same inputs, bit for bit, give the same rectangles: most of the screen stands still from frame to frame
        var t = r.Object.Transform;
        var inputs = new UiRect.PlaceInputs(parent.LocalRect, parent.LocalToScreen, r.AnchorMin, r.AnchorMax, r.Pivot,
            r.AnchoredPosition, r.Size, t.LocalPosition, t.LocalScale, t.LocalRotation, r.FeedbackScale);
        if (r.PlacedFrom(in inputs)) return;
        var p = parent.LocalRect;
        var pMin = new Vector2(p.X, p.Y);
        var pSize = new Vector2(p.Width, p.Height);
        var aMin = pMin + r.AnchorMin * pSize;
        var aMax = pMin + r.AnchorMax * pSize;
        var size = Vector2.Max(Vector2.Zero, aMax - aMin + r.Size);
        var lp = t.LocalPosition;
        var pivotAt = aMin + (aMax - aMin) * r.Pivot + r.AnchoredPosition + new Vector2(lp.X, lp.Y);
        var local = new RectF(-r.Pivot.X * size.X, -r.Pivot.Y * size.Y, size.X, size.Y);
        r.LocalRect = local;
        r.RectInParent = new RectF(pivotAt.X + local.X, pivotAt.Y + local.Y, size.X, size.Y);

        var ls = t.LocalScale;
        var q = t.LocalRotation;
        // nearly every rectangle is unturned: no need to work its angle out
        float angle = 0f;
        if (q.X != 0 || q.Y != 0 || q.Z != 0)
        {
            var axis = Vector3.Transform(Vector3.UnitX, q);
            angle = MathF.Atan2(axis.Y, axis.X);
        }
        var m = Matrix3x2.CreateScale(ls.X * r.FeedbackScale, ls.Y * r.FeedbackScale);
        if (angle != 0) m *= Matrix3x2.CreateRotation(angle);
        m *= Matrix3x2.CreateTranslation(pivotAt);
        var world = m * parent.LocalToScreen;
        r.LocalToScreen = world;

        var c0 = Vector2.Transform(new Vector2(local.X, local.Y), world);
        var c1 = Vector2.Transform(new Vector2(local.Right, local.Y), world);
        var c2 = Vector2.Transform(new Vector2(local.X, local.Bottom), world);
        var c3 = Vector2.Transform(new Vector2(local.Right, local.Bottom), world);
        var min = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3));
        var max = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3));
        r.ScreenRect = RectF.FromCorners(min, max);
        r.PixelScale = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        r.ScreenRotation = world.M12 == 0 && world.M11 > 0 ? 0f : MathF.Atan2(world.M12, world.M11) * (180f / MathF.PI);
    }

    private void SortCanvases()
    {
        // insertion sort: stable and allocation-free, and the list is short and nearly always sorted already
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }

        static bool Before(UiCanvas a, UiCanvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Sequence < b.Sequence;
    }

    private static bool IsNested(UiCanvas canvas)
    {
        for (var p = canvas.Object.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<UiCanvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    internal void AddCanvas(UiCanvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RemoveCanvas(UiCanvas c) => _canvases.Remove(c);

    internal void AddScrollView(UiScrollView s)
    {
        if (!_scrollViews.Contains(s)) _scrollViews.Add(s);
    }

    internal void RemoveScrollView(UiScrollView s) => _scrollViews.Remove(s);

    // ---- hit testing ----

    /// <summary>The frontmost rectangle under a window point that catches the pointer, or null.</summary>
    public UiRect? HitTest(Vector2 screen)
    {
        for (int i = _ordered.Count - 1; i >= 0; i--)
        {
            var r = _ordered[i];
            // the cheap geometric tests first: most rectangles are nowhere near the pointer
            if (!r.GroupBlocksPointer) continue;
            if (r.ClipRect is { } clip && !clip.Contains(screen)) continue;
            if (!NearBox(r.ScreenRect, screen)) continue;
            if (r.ContainsScreenPoint(screen) && Blocks(r.Object)) return r;
        }
        return null;
    }

    // a point clearly outside a rectangle's screen bounds is not in it; the exact test (a matrix inverse) decides the rest
    private static bool NearBox(RectF box, Vector2 p)
    {
        float margin = 0.01f + 1e-5f * (MathF.Abs(p.X) + MathF.Abs(p.Y) + MathF.Abs(box.X) + MathF.Abs(box.Y) + box.Width + box.Height);
        return !(p.X < box.X - margin || p.Y < box.Y - margin || p.X > box.Right + margin || p.Y > box.Bottom + margin);
    }

    private static bool Blocks(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IUiPointerBlocker b && comps[i].IsActiveAndEnabled && b.BlocksPointer) return true;
        return false;
    }

    /// <summary>The first enabled component of type <typeparamref name="T"/> on the object or above it, up to its canvas.</summary>
    private static T? Bubble<T>(UiRect? from) where T : class
    {
        for (var o = from?.Object; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].IsActiveAndEnabled) return t;
            if (o.GetComponent<UiCanvas>() is not null) break;
        }
        return null;
    }

    private static bool Alive(object? target) => target is Component { IsActiveAndEnabled: true };

    // ---- pointer ----

    private void HandlePointer(InputService input)
    {
        var pos = input.PointerPosition;
        var hit = HitTest(pos);
        Hovered = hit;
        UpdateHover(hit, pos);

        if (input.PointerPressed)
        {
            var e = new UiPointerEvent(pos, Vector2.Zero, pos);
            _pressOnUi = hit is not null;
            _pressPosition = _lastDragPosition = pos;
            _dragging = false;
            _pressTarget = Bubble<IUiPressTarget>(hit);
            _clickTarget = Bubble<IUiClickTarget>(hit);
            _dragTarget = Bubble<IUiDragTarget>(hit);
            var control = Bubble<UiSelectable>(hit);
            // a press on a cover's control (an advert's close button) keeps in mind what had the focus under it, so
            // that control has the focus back when the cover goes, as it does after the keys closed the cover
            if (control is not null && Focused is { } under && control != under && IsBehindCover(under) && !IsBehindCover(control))
            {
                _beforeCover = under;
                _beforeCoverVisible = FocusVisible;
            }
            if (control is not null ? control != Focused : Focused is not null) Focus(control is { Navigable: true } ? control : null);
            else FocusVisible = false;
            _pressTarget?.OnPointerDown(e);
        }
        else if (input.PointerHeld && _dragTarget is not null)
        {
            if (!Alive(_dragTarget))
            {
                _dragTarget = null;
                _dragging = false;
            }
            else if (!_dragging && Vector2.Distance(pos, _pressPosition) >= DragThreshold)
            {
                _dragging = true;
                var begin = new UiPointerEvent(pos, pos - _lastDragPosition, _pressPosition);
                _dragTarget.OnBeginDrag(begin);
                // a drag is not a click: the press it grew out of is called off
                _clickTarget = null;
                if (_pressTarget is not null && !ReferenceEquals(_pressTarget, _dragTarget))
                {
                    if (Alive(_pressTarget)) _pressTarget.OnPointerUp(begin);
                    _pressTarget = null;
                }
                _dragTarget.OnDrag(begin);
                _lastDragPosition = pos;
            }
            else if (_dragging)
            {
                _dragTarget.OnDrag(new UiPointerEvent(pos, pos - _lastDragPosition, _pressPosition));
                _lastDragPosition = pos;
            }
        }

        bool pressOwnedByUi = _pressOnUi;
        if (input.PointerReleased)
        {
            var e = new UiPointerEvent(pos, pos - _lastDragPosition, _pressPosition);
            if (Alive(_pressTarget)) _pressTarget!.OnPointerUp(e);
            if (_dragging && Alive(_dragTarget)) _dragTarget!.OnEndDrag(e);
            else if (_clickTarget is not null && Alive(_clickTarget) && ReferenceEquals(Bubble<IUiClickTarget>(hit), _clickTarget))
                _clickTarget.OnPointerClick(e);
            _pressTarget = null;
            _clickTarget = null;
            _dragTarget = null;
            _dragging = false;
            _pressOnUi = false;
        }

        if (input.WheelDelta != 0 && hit is not null)
            Bubble<IUiWheelTarget>(hit)?.OnWheel(new UiPointerEvent(pos, Vector2.Zero, pos, input.WheelDelta));

        // a press belongs to where it began: a drag that started on the UI stays the UI's even off it, and one that
        // started on the world (turning the garage's car) stays the world's when it crosses a panel
        bool held = input.PointerHeld || input.PointerReleased;
        input.PointerOverUi = held ? pressOwnedByUi : hit is not null;
    }

    private void UpdateHover(UiRect? hit, Vector2 pos)
    {
        _hoverNow.Clear();
        for (var o = hit?.Object; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUiHoverTarget h && comps[i].IsActiveAndEnabled) _hoverNow.Add(h);
            if (o.GetComponent<UiCanvas>() is not null) break;
        }
        var e = new UiPointerEvent(pos, Vector2.Zero, pos);
        foreach (var h in _hoverBefore)
            if (!_hoverNow.Contains(h) && Alive(h)) h.OnPointerExit(e);
        foreach (var h in _hoverNow)
            if (!_hoverBefore.Contains(h)) h.OnPointerEnter(e);
        _hoverScratch.Clear();
        _hoverScratch.AddRange(_hoverNow);
        (_hoverBefore, _hoverScratch) = (_hoverScratch, _hoverBefore);
    }

    // ---- keys and pad ----

    /// <summary>Seconds a held direction waits before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    private UiSelectable? _beforeCover;
    private bool _beforeCoverVisible;
    private Vector2 _heldDirection;
    private float _heldFor;
    private Vector2 _focusLastSeen;
    private UiCanvas? _focusCanvas;

    private void DropFocusIfGone()
    {
        if (Focused is null) return;
        if (!Focused.IsActiveAndEnabled || Focused.Rect is not { } r || r.LayoutPass != LayoutPass || !Focused.IsInteractable)
        {
            if (Focused is UiTextField { IsEditing: true } f) f.EndEdit();
            bool wasVisible = FocusVisible;
            Focused = null;
            FocusVisible = false;
            // a focused button that went away (an arrow hidden at the end of a list) hands the focus to its
            // nearest neighbour, so the next key press goes on from there instead of jumping across the screen
            if (_beforeCover is { IsDestroyed: false, IsActiveAndEnabled: true, IsInteractable: true } back && back.Rect is { } b
                && b.LayoutPass == LayoutPass && !IsBehindCover(back))
            {
                _beforeCover = null;
                Focus(back, visible: wasVisible || _beforeCoverVisible);
                return;
            }
            var screen = _focusCanvas;
            if (wasVisible && screen is { IsDestroyed: false, IsActiveAndEnabled: true } && CollectCandidates() && Nearest(_focusLastSeen, screen) is { } near)
                Focus(near, visible: true);
            return;
        }
        _focusLastSeen = r.ScreenRect.Center;
        _focusCanvas = r.Canvas;
    }

    private UiSelectable? Nearest(Vector2 point, UiCanvas screen)
    {
        UiSelectable? best = null;
        float bestDistance = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c.Rect!.Canvas != screen) continue;
            float d = Vector2.DistanceSquared(c.Rect!.ScreenRect.Center, point);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    /// <summary>The direction pressed this frame, or repeated while an arrow, the d-pad or the stick stays held.</summary>
    private Vector2 DirectionThisFrame(InputService input)
    {
        if (input.WasPressed(InputAction.Up)) return Pressed(new Vector2(0, -1));
        if (input.WasPressed(InputAction.Down)) return Pressed(new Vector2(0, 1));
        if (input.WasPressed(InputAction.Left)) return Pressed(new Vector2(-1, 0));
        if (input.WasPressed(InputAction.Right)) return Pressed(new Vector2(1, 0));
        if (_heldDirection == Vector2.Zero || !IsHeld(input, _heldDirection))
        {
            _heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        float before = _heldFor;
        _heldFor += _engine.Clock.UnscaledDeltaTime;
        if (_heldFor < RepeatDelay) return Vector2.Zero;
        // one step each time the held time passes another interval after the delay
        int stepsBefore = before < RepeatDelay ? 0 : (int)((before - RepeatDelay) / RepeatInterval) + 1;
        int stepsNow = (int)((_heldFor - RepeatDelay) / RepeatInterval) + 1;
        return stepsNow > stepsBefore ? _heldDirection : Vector2.Zero;
    }

    private Vector2 Pressed(Vector2 direction)
    {
        _heldDirection = direction;
        _heldFor = 0;
        return direction;
    }

    private static bool IsHeld(InputService input, Vector2 direction) => direction switch
    {
        { Y: < 0 } => input.IsHeld(InputAction.Up),
        { Y: > 0 } => input.IsHeld(InputAction.Down),
        { X: < 0 } => input.IsHeld(InputAction.Left),
        _ => input.IsHeld(InputAction.Right),
    };

    private void HandleKeys(InputService input)
    {
        if (EditingField is { } field)
        {
            field.HandleTyping(input);
            return;
        }

        if (input.WasPressed(InputAction.Back))
        {
            var target = TopmostBackTarget();
            target?.OnBack();
            BackPressed?.Invoke();
        }

        var dir = DirectionThisFrame(input);
        if (dir != Vector2.Zero) Navigate(dir);

        if (input.WasPressed(InputAction.Confirm) && Focused is { } unseen && !FocusVisible && unseen.IsInteractable
            && CollectCandidates() && _candidates.Contains(unseen))
        {
            // after the mouse, the first Enter or A shows where the focus is (as the first arrow does), never
            // pressing a control the player cannot see is focused
            Focus(unseen, visible: true);
        }
        else if (input.WasPressed(InputAction.Confirm) && Focused is { } f && FocusVisible && f.IsInteractable)
        {
            // a control hidden behind a full-window cover (an advert over the menu) keeps the focus until the keys
            // move it, but Enter or A must not press it unseen: they bring the focus to the front instead
            if (IsBehindCover(f))
            {
                if (CollectCandidates()) FocusOntoCover(f);
            }
            else f.OnSubmit();
        }
    }

    private bool IsBehindCover(UiSelectable control)
    {
        int cover = FrontmostCover();
        return cover >= 0 && control.Rect is { } r && _ordered.IndexOf(r) is var at && at >= 0 && at < cover;
    }

    /// <summary>Moves the focus one step in a screen direction (y down), as the arrow keys do.</summary>
    public void Navigate(Vector2 direction)
    {
        if (!CollectCandidates()) return;
        if (Focused is { } current && _candidates.Contains(current))
        {
            if (FocusVisible && current.OnNavigate(direction)) return;
            if (FocusVisible && current.Object.GetComponentInParent<IUiNavigator>() is { } navigator && navigator.Navigate(current, direction)) return;
            if (!FocusVisible)
            {
                // the first key press shows where the focus is before moving it
                Focus(current, visible: true);
                return;
            }
            var next = Neighbour(current, direction);
            if (next is not null) Focus(next, visible: true);
            return;
        }
        if (Focused is { } behind && IsBehindCover(behind)) FocusOntoCover(behind);
        else Focus(FirstControl(), visible: true);
    }

    /// <summary>Moves the focus from a control behind a full-window cover onto the cover, remembering the control
    /// so that it has the focus back when the cover goes (an advert closed over a panel).</summary>
    private void FocusOntoCover(UiSelectable behind)
    {
        _beforeCover = behind;
        _beforeCoverVisible = FocusVisible;
        Focus(FirstControl(), visible: true);
    }

    /// <summary>
    /// The controls the keys move between. When a dialog's dimming or a screen's backdrop covers (nearly) the whole
    /// window, only the controls in front of it count, even on a canvas that is not navigable (a pause panel over the
    /// driving controls). Otherwise the controls of the topmost navigable canvas count. True when there are any.
    /// </summary>
    private bool CollectCandidates()
    {
        _candidates.Clear();
        int modal = FrontmostCover();
        if (modal >= 0)
        {
            var cover = _ordered[modal].Canvas;
            for (int i = modal + 1; i < _ordered.Count; i++)
                if (_ordered[i].Canvas is { } c && (c.Navigable || c == cover)) AddCandidate(_ordered[i]);
            if (_candidates.Count > 0) return true;
        }
        UiCanvas? top = null;
        for (int i = _ordered.Count - 1; i >= 0 && top is null; i--)
        {
            var r = _ordered[i];
            if (r.Canvas is { Navigable: true } c && NavigableControl(r) is not null) top = c;
        }
        if (top is null) return false;
        foreach (var r in _ordered)
            if (r.Canvas == top) AddCandidate(r);
        return _candidates.Count > 0;
    }

    /// <summary>Index in the draw order of the frontmost visible pointer-catching rectangle that covers 90 % of the
    /// window, or -1.</summary>
    private int FrontmostCover()
    {
        var screen = ScreenSize;
        float area = Math.Max(1f, screen.X * screen.Y);
        var window = new RectF(0, 0, screen.X, screen.Y);
        for (int i = _ordered.Count - 1; i >= 0; i--)
        {
            var r = _ordered[i];
            if (r.Alpha < 0.05f || !r.GroupBlocksPointer || !Blocks(r.Object) || r.Object.GetComponent<UiCanvas>() is not null) continue;
            var seen = r.ScreenRect.Intersect(window);
            if (r.ClipRect is { } clip) seen = seen.Intersect(clip);
            if (seen.Width * seen.Height >= area * 0.9f) return i;
        }
        return -1;
    }

    private void AddCandidate(UiRect r)
    {
        if (NavigableControl(r) is { } s) _candidates.Add(s);
    }

    private static UiSelectable? NavigableControl(UiRect r)
    {
        if (!r.GroupBlocksPointer) return null;
        if (r.IsClippedOut && r.Object.GetComponentInParent<UiScrollView>() is null) return null;
        var comps = r.Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiSelectable { Navigable: true } s && s.IsInteractable) return s;
        return null;
    }

    /// <summary>The top-left control in sight; one scrolled out of its list's view only when none is in sight (a
    /// stop scrolled far off to the left of a map must not win by its negative position).</summary>
    private UiSelectable? FirstControl()
    {
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        bool bestInSight = false;
        foreach (var c in _candidates)
        {
            var rect = c.Rect!;
            var r = rect.ScreenRect;
            bool inSight = !rect.IsClippedOut;
            float score = r.Y * 4 + r.X;
            if (inSight == bestInSight ? score < bestScore : inSight)
            {
                bestScore = score;
                best = c;
                bestInSight = inSight;
            }
        }
        return best;
    }

    private UiSelectable? Neighbour(UiSelectable from, Vector2 dir)
    {
        var a = from.Rect!.ScreenRect.Center;
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == from) continue;
            var d = c.Rect!.ScreenRect.Center - a;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private IUiBackTarget? TopmostBackTarget()
    {
        for (int i = _ordered.Count - 1; i >= 0; i--)
        {
            var comps = _ordered[i].Object.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is IUiBackTarget t && comps[k].IsActiveAndEnabled) return t;
        }
        return null;
    }

    private static void ScrollIntoView(UiSelectable control)
    {
        if (control.Rect is { } r && control.Object.Parent?.GetComponentInParent<UiScrollView>() is { } sv) sv.ScrollIntoView(r);
    }
}
