using Zandrivo.Platform.Input;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level.Hud;

/// <summary>
/// On the on-screen driving controls: they fade away while the player drives with the keyboard or a pad, and come
/// back as soon as the mouse moves or the screen is touched. Hidden controls let the pointer through.
/// </summary>
public sealed class TouchControlsFade : Component
{
    /// <summary>Fade speed, alpha per second.</summary>
    public float Speed = 4f;

    private UiGroup? _group;
    private bool _keys;

    public bool Hidden => _keys;

    protected override void OnStart() => _group = Object.GetComponent<UiGroup>() ?? Object.AddComponent<UiGroup>();

    protected override void OnUpdate()
    {
        if (_group is null || Engine.Services.Find<InputService>() is not { } input) return;
        if (input.PointerInUse) _keys = false;
        else if (input.KeysOrPadInUse) _keys = true;
        float want = _keys ? 0f : 1f;
        float step = Speed * System.MathF.Min(Clock.UnscaledDeltaTime, 0.1f);
        _group.Alpha += System.Math.Clamp(want - _group.Alpha, -step, step);
        _group.BlocksPointer = !_keys;
        _group.Interactable = !_keys;
    }
}
