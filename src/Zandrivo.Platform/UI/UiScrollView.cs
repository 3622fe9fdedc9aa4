using System.Numerics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.UI;

/// <summary>
/// A window onto a larger <see cref="Content"/>: drag it, turn the wheel over it, or scroll from code. The
/// <see cref="Viewport"/> clips what lies outside it, on screen and for the pointer. Positions are fractions:
/// 0 shows the start of the content (its left or top edge), 1 its end (right or bottom edge).
/// After a drag the content glides on and slows down (<see cref="Inertia"/>); it never leaves its bounds.
/// </summary>
public sealed class UiScrollView : Component, IUiPointerBlocker, IUiDragTarget, IUiWheelTarget
{
    public UiRect? Viewport;
    public UiRect? Content;
    public bool Horizontal;
    public bool Vertical = true;
    public bool Inertia = true;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Reference pixels per wheel notch.</summary>
    public float WheelStep = 90f;

    /// <summary>Raised with the new position whenever the content moved.</summary>
    public event Action<Vector2>? Scrolled;

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _offset;      // reference pixels the content is scrolled by (x right, y down)
    private Vector2 _range;       // how far it can scroll
    private Vector2 _pendingMove;
    private Vector2? _pendingTarget;
    private bool _smoothTarget;
    private UiRect? _pendingChild;
    private float _pendingMargin;
    private Vector2 _lastReported = new(float.NaN, float.NaN);

    public bool BlocksPointer => true;

    public bool IsDragging => _dragging;

    public Vector2 Velocity => _velocity;

    /// <summary>How far the content can scroll in reference pixels (0 on an axis where it fits).</summary>
    public Vector2 ScrollRange => _range;

    /// <summary>The scroll position as fractions (0 start, 1 end); setting it jumps there.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(_range.X > 0 ? _offset.X / _range.X : 0, _range.Y > 0 ? _offset.Y / _range.Y : 0);
        set => ScrollTo(value);
    }

    /// <summary>Scrolls to a position (fractions, clamped to 0..1); with <paramref name="smooth"/> it glides there.</summary>
    public void ScrollTo(Vector2 normalized, bool smooth = false)
    {
        _pendingTarget = Vector2.Clamp(normalized, Vector2.Zero, Vector2.One);
        _smoothTarget = smooth;
        _pendingChild = null;
        _velocity = Vector2.Zero;
    }

    /// <summary>Scrolls the scrolling axis (vertical when both scroll) to a fraction.</summary>
    public void ScrollTo(float normalized, bool smooth = false)
    {
        var now = NormalizedPosition;
        ScrollTo(Vertical ? now with { Y = normalized } : now with { X = normalized }, smooth);
    }

    /// <summary>Scrolls as little as needed to show <paramref name="child"/> (a descendant of the content) whole,
    /// with <paramref name="margin"/> reference pixels around it.</summary>
    public void ScrollIntoView(UiRect child, float margin = 24f)
    {
        _pendingChild = child;
        _pendingMargin = margin;
        _pendingTarget = null;
        _velocity = Vector2.Zero;
    }

    /// <summary>Stops the glide.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    private UiRect? ViewRect => Viewport ?? Object.GetComponent<UiRect>();

    protected internal override void OnEnable() => UiSystem.For(Engine).AddScrollView(this);

    protected internal override void OnDisable()
    {
        UiSystem.For(Engine).RemoveScrollView(this);
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void OnUpdate()
    {
        float dt = Clock.UnscaledDeltaTime;
        if (dt <= 0) return;
        if (_pendingTarget is { } target && _smoothTarget)
        {
            var goal = target * _range;
            var step = (goal - _offset) * (1f - MathF.Exp(-12f * dt));
            if (Vector2.Distance(goal, _offset) < 0.5f) { step = goal - _offset; _pendingTarget = null; }
            _pendingMove += step;
            return;
        }
        if (_dragging || !Inertia) return;
        if (_velocity.LengthSquared() < 1f) { _velocity = Vector2.Zero; return; }
        _pendingMove += _velocity * dt;
        _velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
    }

    // ---- pointer ----

    public void OnBeginDrag(in UiPointerEvent e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _pendingTarget = null;
        _pendingChild = null;
    }

    public void OnDrag(in UiPointerEvent e)
    {
        var view = ViewRect;
        float s = view is { PixelScale: > 0 } ? view.PixelScale : 1f;
        // the content follows the finger: dragging it up scrolls towards the end
        var move = new Vector2(Horizontal ? -e.Delta.X / s : 0, Vertical ? -e.Delta.Y / s : 0);
        _pendingMove += move;
        float dt = Clock.UnscaledDeltaTime;
        if (dt > 0) _velocity = Vector2.Lerp(_velocity, move / dt, Math.Min(1f, dt * 10f));
    }

    public void OnEndDrag(in UiPointerEvent e) => _dragging = false;

    public void OnWheel(in UiPointerEvent e)
    {
        float d = -e.Wheel * WheelStep;
        _pendingMove += Vertical ? new Vector2(0, d) : new Vector2(d, 0);
        _velocity = Vector2.Zero;
    }

    // ---- layout ----

    /// <summary>Called by the layout pass once the content is placed; moves it and returns true when it moved.</summary>
    internal bool AfterLayout()
    {
        var view = ViewRect;
        var content = Content;
        if (view is null || content is null) return false;
        float s = view.PixelScale > 0 ? view.PixelScale : 1f;
        var vr = view.ScreenRect;
        var cr = content.ScreenRect;
        _range = new Vector2(Horizontal ? Math.Max(0, (cr.Width - vr.Width) / s) : 0, Vertical ? Math.Max(0, (cr.Height - vr.Height) / s) : 0);
        var offset = new Vector2((vr.X - cr.X) / s, (vr.Y - cr.Y) / s);

        var want = offset + _pendingMove;
        _pendingMove = Vector2.Zero;
        if (_pendingTarget is { } t && !_smoothTarget)
        {
            want = t * _range;
            _pendingTarget = null;
        }
        if (_pendingChild is { } child)
        {
            if (child.IsLaidOut)
            {
                var r = child.ScreenRect;
                float m = _pendingMargin;
                // distances in reference pixels from the viewport's edges to the child's
                float left = (r.X - vr.X) / s - m, right = (r.Right - vr.Right) / s + m;
                float top = (r.Y - vr.Y) / s - m, bottom = (r.Bottom - vr.Bottom) / s + m;
                if (Horizontal) want.X += left < 0 ? left : right > 0 ? Math.Min(right, left) : 0;
                if (Vertical) want.Y += top < 0 ? top : bottom > 0 ? Math.Min(bottom, top) : 0;
            }
            _pendingChild = null;
        }
        var clamped = Vector2.Clamp(want, Vector2.Zero, _range);
        if (clamped.X != want.X) _velocity.X = 0;
        if (clamped.Y != want.Y) _velocity.Y = 0;
        if (!Horizontal) clamped.X = offset.X;
        if (!Vertical) clamped.Y = offset.Y;

        var delta = clamped - offset;
        _offset = clamped;
        bool moved = MathF.Abs(delta.X) > 1e-4f || MathF.Abs(delta.Y) > 1e-4f;
        if (moved) content.AnchoredPosition += new Vector2(-delta.X, delta.Y);
        var now = NormalizedPosition;
        if (now != _lastReported)
        {
            _lastReported = now;
            Scrolled?.Invoke(now);
        }
        return moved;
    }
}
