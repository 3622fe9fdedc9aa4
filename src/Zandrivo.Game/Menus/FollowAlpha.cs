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

    protected override void OnLateUpdate()
    {
        if (Source is null || Target is null) return;
        Target.Color = Target.Color.WithAlpha(BaseAlpha * Math.Clamp(Source.Color.A, 0f, 1f));
    }
}
