using System.Numerics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level.Hud;

/// <summary>Bobs a hint gently up and down so it catches the eye.</summary>
public sealed class HintBob : Component
{
    public float Height = 10f;
    public float Period = 1.4f;

    protected override void OnUpdate()
    {
        float t = (float)(Clock.RealTime % Period) / Period;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, MathF.Sin(t * MathF.Tau) * Height, p.Z);
    }
}
