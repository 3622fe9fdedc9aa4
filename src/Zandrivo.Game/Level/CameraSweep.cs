using System.Numerics;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level;

/// <summary>
/// A cut scene's sequence: while switched on it flies the player car's cut-scene camera through its shots, gliding
/// from one to the next over <see cref="Seconds"/>, and shows its caption (a child of its object) meanwhile.
/// </summary>
public sealed class CameraSweep : Component
{
    /// <summary>Where the camera stands at each shot.</summary>
    public Vector3[] Positions = [];

    /// <summary>What it looks at, one per shot.</summary>
    public Vector3[] Targets = [];

    public float Seconds = 9f;

    private double _startedAt;
    private Transform? _camera;

    protected override void OnEnable()
    {
        _startedAt = Clock.GameTime;
        _camera = Engine.Vehicles.ActivePlayerVehicle?.Object.GetComponent<ParticleHolder>()?.cutSceneCamera?.Transform;
        Place(0);
    }

    protected override void OnLateUpdate()
    {
        float t = (float)(Clock.GameTime - _startedAt) / Seconds;
        Place(t);
        // the caption goes once the sweep is done
        if (t >= 1f) foreach (var child in Object.Children) child.SetActive(false);
    }

    private void Place(float t)
    {
        if (_camera is null || Positions.Length == 0 || Targets.Length != Positions.Length) return;
        var (at, look) = Sample(Math.Clamp(t, 0f, 1f));
        _camera.Position = at;
        var forward = look - at;
        if (forward.LengthSquared() > 1e-6f) _camera.Rotation = Transform.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }

    /// <summary>The camera's place and aim <paramref name="t"/> of the way through (0 to 1), easing in and out of every shot.</summary>
    public (Vector3 At, Vector3 Look) Sample(float t)
    {
        if (Positions.Length == 1) return (Positions[0], Targets[0]);
        float span = t * (Positions.Length - 1);
        int i = Math.Min((int)span, Positions.Length - 2);
        float k = Easing.Evaluate(Ease.InOutSine, span - i);
        return (Vector3.Lerp(Positions[i], Positions[i + 1], k), Vector3.Lerp(Targets[i], Targets[i + 1], k));
    }
}
