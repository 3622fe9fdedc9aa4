using System.Numerics;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level.Hud;

/// <summary>
/// On the on-screen driving controls: they show only for a player who drives with the mouse or a touch screen.
/// A level starts with them hidden unless the pointer was the last thing used (the player clicked their way in);
/// they come back when the pointer is pressed or moved on purpose, and fade away again while the keyboard or a
/// pad drives, and while the level is paused or over. Hidden controls let the pointer through, so the keyboard and
/// pad player keeps the view clear.
/// </summary>
public sealed class TouchControlsFade : Component
{
    /// <summary>Fade speed, alpha per second.</summary>
    public float Speed = 4f;

    /// <summary>Pixels the pointer must travel, without a key in between, before it counts as the player's choice.</summary>
    public float MoveToShow = 24f;

    private UiGroup? _group;
    private TVL_GameController? _level;
    private bool _keys;
    private float _travel;
    private Vector2 _lastPointer;

    // the window reads the pointer for the first time a frame or two after the level is made: that jump is no move
    private float _settling = 0.3f;

    public bool Hidden => _keys;

    protected override void OnStart()
    {
        _group = Object.GetComponent<UiGroup>() ?? Object.AddComponent<UiGroup>();
        _level = Engine.FindComponent<TVL_GameController>();
        if (Engine.Services.Find<InputService>() is not { } input) return;
        _keys = input.LastDevice != InputDevice.Pointer;
        _lastPointer = input.PointerPosition;
        Apply(_keys ? 0f : 1f, !_keys);
    }

    protected override void OnUpdate()
    {
        if (_group is null || Engine.Services.Find<InputService>() is not { } input) return;
        _settling -= Clock.UnscaledDeltaTime;
        if (_settling <= 0f) _travel += Vector2.Distance(input.PointerPosition, _lastPointer);
        _lastPointer = input.PointerPosition;
        if (input.PointerPressed || _travel >= MoveToShow) _keys = false;
        else if (input.KeysOrPadInUse) _keys = true;
        if (input.KeysOrPadInUse || !_keys) _travel = 0f;
        // nothing to drive while the level is paused or over: the controls stand back from its panels
        bool away = _level is { } level && (level.EndShown || level.gameplay_UI.pausePanel is { ActiveSelf: true });
        bool shown = !_keys && !away;
        float want = shown ? 1f : 0f;
        float step = Speed * System.MathF.Min(Clock.UnscaledDeltaTime, 0.1f);
        Apply(_group.Alpha + System.Math.Clamp(want - _group.Alpha, -step, step), shown);
    }

    private void Apply(float alpha, bool shown)
    {
        _group!.Alpha = alpha;
        _group.BlocksPointer = shown;
        _group.Interactable = shown;
    }
}
