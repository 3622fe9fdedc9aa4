using System.Numerics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Animation;

/// <summary>
/// Turns its object about its parent's vertical axis at a steady rate: a finish celebration (game time, so it
/// stops with the game) or a display turntable (real time, so it keeps turning while the game is paused).
/// </summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second; positive turns anticlockwise seen from above.</summary>
    public float DegreesPerSecond = 90f;

    /// <summary>True: turns on real time, whatever the time scale.</summary>
    public bool OnRealTime;

    protected internal override void OnUpdate()
    {
        float seconds = OnRealTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        float step = DegreesPerSecond * seconds * MathF.PI / 180f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step) * Transform.LocalRotation;
    }
}
