using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// Beside the parking sensors on the car's sensor volume: measures the gap from the car's body to the nearest hurdle
/// in the volume, makes the sensor beep quicken as the gap closes (as real sensors do: slow at a metre and a half,
/// fast when nearly touching), and writes on the warning which side the hurdle is on and how close.
/// </summary>
public sealed class SensorProximity : Component
{
    /// <summary>The sensors whose beep and warning this follows.</summary>
    public SensorManager? Sensors;

    /// <summary>The warning's text; its words are replaced while a hurdle is reported.</summary>
    public UiText? WarningText;

    /// <summary>Gaps (metres) at which the beep is slowest and fastest, and its rates relative to the clip's own.</summary>
    public float FarGap = 1.5f, NearGap = 0.25f;

    /// <summary>The rate also raises the tone: at 2.2 the beep comes 5.5 times a second at about 4 kHz; faster, it
    /// turned into a shrill 4.8 kHz whistle by the hurdle.</summary>
    public float SlowRate = 1f, FastRate = 2.2f;

    private readonly List<Collider> _inside = [];

    /// <summary>The gap to the nearest hurdle and its side ("FRONT LEFT", "BACK", ...), while one is inside.</summary>
    public (float Gap, string Side)? Nearest { get; private set; }

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (contact.Other.CompareTag(Tags.hurdleTag) && contact.Collider is { } c && !_inside.Contains(c)) _inside.Add(c);
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        if (contact.Collider is { } c) _inside.Remove(c);
    }

    protected override void OnLateUpdate()
    {
        _inside.RemoveAll(c => c.IsDestroyed || !c.IsActiveAndEnabled);
        var car = Object.Parent ?? Object;
        var body = car.GetComponent<BoxCollider>();
        var half = body is null ? new Vector2(0.9f, 2.2f) : new Vector2(body.Size.X / 2, body.Size.Z / 2);
        var middle = body?.Center ?? Vector3.Zero;
        (float Gap, Vector3 Local)? best = null;
        foreach (var c in _inside)
        {
            var (min, max) = c.WorldBounds;
            // the point of the hurdle's box nearest the car's middle, in the car's own space
            var centre = car.Transform.TransformPoint(middle);
            var nearestWorld = Vector3.Clamp(centre, min, max);
            var local = car.Transform.InverseTransformPoint(nearestWorld) - middle;
            float dx = MathF.Max(0, MathF.Abs(local.X) - half.X), dz = MathF.Max(0, MathF.Abs(local.Z) - half.Y);
            float gap = MathF.Sqrt(dx * dx + dz * dz);
            if (best is null || gap < best.Value.Gap) best = (gap, local);
        }
        if (best is not { } b || Sensors is not { isDetected: true })
        {
            Nearest = null;
            if (Beep is { } idle && idle.Pitch != SlowRate) idle.Pitch = SlowRate;
            return;
        }
        string side = SideOf(b.Local, half);
        Nearest = (b.Gap, side);
        float closeness = Math.Clamp((FarGap - b.Gap) / MathF.Max(0.01f, FarGap - NearGap), 0f, 1f);
        if (Beep is { } beep) beep.Pitch = SlowRate + (FastRate - SlowRate) * closeness;
        if (WarningText is not null)
            WarningText.Text = Warnings.GetOrAdd(side, static at => new NumberTexts(tenths =>
                string.Create(System.Globalization.CultureInfo.InvariantCulture, $"OBSTACLE {at}  {tenths / 10.0:0.0} m"), 1000))[
                (int)MathF.Round(MathF.Min(b.Gap, 99f) * 10f, MidpointRounding.AwayFromZero)];
    }

    // the warning's texts, one table per side, made once per tenth of a metre
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, NumberTexts> Warnings = new();

    /// <summary>Where a point in the car's space lies: front or back, left or right, or both.</summary>
    public static string SideOf(Vector3 local, Vector2 half)
    {
        // the car faces +Z and its right hand is -X
        string along = local.Z > half.Y * 0.5f ? "FRONT" : local.Z < -half.Y * 0.5f ? "BACK" : "";
        string across = local.X < -half.X * 0.6f ? "RIGHT" : local.X > half.X * 0.6f ? "LEFT" : "";
        return (along, across) switch
        {
            ("FRONT", "RIGHT") => "FRONT RIGHT",
            ("FRONT", "LEFT") => "FRONT LEFT",
            ("BACK", "RIGHT") => "BACK RIGHT",
            ("BACK", "LEFT") => "BACK LEFT",
            ("", "") => "CLOSE",
            _ => along.Length > 0 ? along : across,
        };
    }

    private Platform.Audio.AudioSource? Beep => Sensors?.gameController?.soundProps.indicatorSFX;
}
