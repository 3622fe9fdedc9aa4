using System.Numerics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level.Hud;

/// <summary>Pops a star in (scale from nothing with a small overshoot) a moment after its panel shows.</summary>
public sealed class StarPop : Component
{
    public float Delay;
    public float Seconds = 0.35f;
    private float _age;

    protected override void OnEnable()
    {
        _age = 0;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        _age += Clock.UnscaledDeltaTime;
        float t = Math.Clamp((_age - Delay) / Seconds, 0f, 1f);
        // back-out easing: overshoots a little, then settles at full size
        const float k = 1.9f;
        float u = t - 1f;
        float s = t <= 0 ? 0 : 1f + (k + 1f) * u * u * u + k * u * u;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
