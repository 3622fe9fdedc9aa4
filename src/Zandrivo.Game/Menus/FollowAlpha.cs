using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

/// <summary>Keeps a text or image as opaque as another image (a splash logo's label fading with the logo).</summary>
public sealed class FollowAlpha : Component
{
    public UiImage? Source;
    public UiGraphic? Target;
    public float BaseAlpha = 1f;

    /// <summary>The opacity of the target's gradient end at full strength, taken from it the first time it is followed.</summary>
    private float? _gradientAlpha;

    protected override void OnLateUpdate()
    {
        if (Source is null || Target is null) return;
        float alpha = Math.Clamp(Source.Color.A, 0f, 1f);
        Target.Color = Target.Color.WithAlpha(BaseAlpha * alpha);
        // a gradient's other end fades too, or half of a striped image would stay lit
        if (Target is UiImage { GradientBottom: { } bottom } image)
        {
            _gradientAlpha ??= bottom.A;
            image.GradientBottom = bottom.WithAlpha(_gradientAlpha.Value * alpha);
        }
    }
}
