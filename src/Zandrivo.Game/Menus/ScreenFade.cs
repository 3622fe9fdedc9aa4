using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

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
