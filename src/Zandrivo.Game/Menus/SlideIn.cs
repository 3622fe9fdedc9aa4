using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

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
