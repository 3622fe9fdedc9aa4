using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

/// <summary>What Escape or the pad's B does while the panel this sits on is the topmost one.</summary>
public sealed class BackHandler : Component, IUiBackTarget
{
    public Action? Pressed;

    public void OnBack() => Pressed?.Invoke();
}

/// <summary>
/// Fades the screen in from black when its scene starts, on real time so it also runs while the game is paused.
/// The black layer never catches the pointer.
/// </summary>
public sealed class ScreenFade : Component
{
    public UiImage? Layer;
    public float Seconds = 0.45f;
    private double _start = double.NaN;

    protected override void OnUpdate()
    {
        if (Layer is null) return;
        if (double.IsNaN(_start)) _start = Clock.RealTime;
        float t = Seconds <= 0 ? 1f : (float)((Clock.RealTime - _start) / Seconds);
        float k = Math.Clamp(t, 0f, 1f);
        Layer.Color = Layer.Color.WithAlpha(1f - k * k * (3f - 2f * k));
        if (k >= 1f) Layer.Object.SetActive(false);
    }
}

/// <summary>Keeps a text or image as opaque as another image (a splash logo's label fading with the logo).</summary>
public sealed class FollowAlpha : Component
{
    public UiImage? Source;
    public UiGraphic? Target;
    public float BaseAlpha = 1f;

    protected override void OnLateUpdate()
    {
        if (Source is null || Target is null) return;
        Target.Color = Target.Color.WithAlpha(BaseAlpha * Math.Clamp(Source.Color.A, 0f, 1f));
    }
}

/// <summary>Turns its object slowly about the vertical axis (a garage turntable, a showroom car), on real time.</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees per second; positive turns anticlockwise seen from above.</summary>
    public float DegreesPerSecond = 14f;

    protected override void OnUpdate()
    {
        float step = DegreesPerSecond * Clock.UnscaledDeltaTime * MathF.PI / 180f;
        Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, step) * Transform.LocalRotation;
    }
}

/// <summary>Shows one object while a button cannot be pressed (a padlock) and, optionally, another while it can.</summary>
public sealed class LockLook : Component
{
    public UiButton? Button;
    public SceneObject? Locked;
    public SceneObject? Unlocked;

    protected override void OnLateUpdate()
    {
        if (Button is null) return;
        bool locked = !Button.Interactable;
        if (Locked is not null && Locked.ActiveSelf != locked) Locked.SetActive(locked);
        if (Unlocked is not null && Unlocked.ActiveSelf == locked) Unlocked.SetActive(!locked);
    }
}

/// <summary>A soft pulse of an image's glow (the current level on the map).</summary>
public sealed class Pulse : Component
{
    public UiImage? Image;
    public Rgba From = Rgba.White, To = Rgba.White;
    public float Period = 1.4f;

    protected override void OnUpdate()
    {
        if (Image is null) return;
        float t = (float)(0.5 + 0.5 * Math.Sin(Clock.RealTime * 2 * Math.PI / Math.Max(0.1f, Period)));
        Image.OutlineColor = Rgba.Lerp(From, To, t);
    }
}

/// <summary>Runs an action each time its object is shown (refreshing a panel's contents as it opens).</summary>
public sealed class WhenShown : Component
{
    public Action? Shown;

    protected override void OnEnable() => Shown?.Invoke();
}

/// <summary>Rings the avatar button whose picture is the one chosen.</summary>
public sealed class AvatarPickLook : Component
{
    public UiImage? Ring;
    public int Index;

    protected override void OnLateUpdate()
    {
        if (Ring is null) return;
        bool chosen = Core.SaveData.Instance.SelectedAvatar == Index;
        Ring.OutlineWidth = chosen ? 7f : 0f;
        Ring.OutlineColor = UiTheme.Gold;
    }
}

/// <summary>
/// Puts the keyboard and pad focus on a screen's main button when the screen or dialog opens (the first of
/// <see cref="Candidates"/> that can be pressed), so the first arrow press lands there rather than in a corner.
/// </summary>
public sealed class DefaultFocus : Component
{
    public UiSelectable?[] Candidates = [];

    /// <summary>Picks the control to focus when the list is not enough (the level map's current stop).</summary>
    public Func<UiSelectable?>? Choose;

    private bool _pending;

    /// <summary>The keyboard or pad was driving the screen that closed last, so the next one shows its focus too.</summary>
    private static bool _keysInUse;

    private UiSelectable? _previous;

    protected override void OnEnable()
    {
        _pending = true;
        _previous = Engine.Ui.Focused;
    }

    /// <summary>A dialog closing gives the focus back to the control that had it before (the button that opened it).</summary>
    protected override void OnDisable()
    {
        if (Object.Engine is not { } e) return;
        var ui = e.Ui;
        _keysInUse = ui.FocusVisible;
        if (_previous is { IsDestroyed: false, IsActiveAndEnabled: true } back && ui.Focused is { } now && now.Object.IsDescendantOf(Object))
            ui.Focus(back, ui.FocusVisible);
        _previous = null;
    }

    protected override void OnLateUpdate()
    {
        var ui = Engine.Ui;
        if (!_pending)
        {
            if (ui.Focused is not null) _keysInUse = ui.FocusVisible;
            return;
        }
        _pending = false;
        var target = Choose?.Invoke();
        if (target is null)
            foreach (var c in Candidates)
                if (c is { IsInteractable: true }) { target = c; break; }
        if (target is not null) ui.Focus(target, ui.FocusVisible || _keysInUse);
    }
}

/// <summary>Slides its object in from the side as the screen opens and fires <see cref="Appeared"/> when it is in place.</summary>
public sealed class SlideIn : Component
{
    /// <summary>Where it starts, in reference pixels from its place.</summary>
    public System.Numerics.Vector2 From = new(-90, 0);
    public float Seconds = 0.5f;
    public float Delay = 0.1f;
    public MainMenuAnimationSound? Appeared;

    protected override void OnEnable()
    {
        if (Engine.Services.Find<Platform.Tweens.TweenSystem>() is not { } tweens)
        {
            Appeared?.PlaySound();
            return;
        }
        Transform.LocalPosition = new System.Numerics.Vector3(From, 0);
        tweens.MoveLocal(Transform, System.Numerics.Vector3.Zero, Seconds)
            .SetEase(Platform.Tweens.Ease.OutCubic)
            .SetDelay(Delay)
            .UseRealTime()
            .SetLink(Object)
            .OnComplete(() => Appeared?.PlaySound());
    }
}

/// <summary>Fades a panel in each time it is shown (dialogs, loading screens), on real time.</summary>
public sealed class ShowFade : Component
{
    public float Seconds = 0.18f;
    private UiGroup? _group;
    private double _start;

    protected override void OnEnable()
    {
        _group = Object.GetComponent<UiGroup>() ?? Object.AddComponent<UiGroup>();
        _group.Alpha = 0f;
        _start = Clock.RealTime;
    }

    protected override void OnUpdate()
    {
        if (_group is null || _group.Alpha >= 1f) return;
        float t = Seconds <= 0 ? 1f : (float)((Clock.RealTime - _start) / Seconds);
        _group.Alpha = Math.Clamp(t, 0f, 1f);
    }
}
