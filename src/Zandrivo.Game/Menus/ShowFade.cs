/*
 * Restarts on every enable: OnEnable makes the group transparent and OnUpdate raises its alpha to
 * 1.
 */
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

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
        // Zero or negative Seconds avoids the division and shows the panel fully at once; with
        // 0.18, 0.09 seconds gives half alpha.
        float t = Seconds <= 0 ? 1f : (float)((Clock.RealTime - _start) / Seconds);
        _group.Alpha = Math.Clamp(t, 0f, 1f);
    }
}
