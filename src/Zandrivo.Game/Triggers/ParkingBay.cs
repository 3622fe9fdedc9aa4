using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// On a bay the player must park in: watches the player's car against the painted lines every frame, shows how it is
/// doing by the colour of the outline (white, amber as corners come inside, green with all four in), and makes the
/// bay's finish volume live only once the car is parked as the bay asks. Until then the finish does not exist for
/// the car, so touching the bay, or stopping across it, completes nothing.
/// </summary>
public sealed class ParkingBay : Component
{
    /// <summary>Inside measures of the painted lines, metres.</summary>
    public float Width = 3.2f;
    public float Length = 6f;

    /// <summary>Degrees of skew from the bay's line that still count.</summary>
    public float AngleTolerance = 10f;

    /// <summary>The bay is backed into: rear first, in reverse.</summary>
    public bool Reverse;

    /// <summary>The finish volume this bay gates; its box collider is off until the car is parked.</summary>
    public SceneObject? Finish;

    /// <summary>The car judged; empty: the active player vehicle, or the object tagged "Player".</summary>
    public SceneObject? Car;

    /// <summary>The painted lines, coloured by how far in the car is.</summary>
    public List<MeshRenderer> Outline = [];

    public static readonly Rgba Empty = new(0.95f, 0.95f, 0.95f);
    public static readonly Rgba Partly = new(1f, 0.62f, 0.08f);
    public static readonly Rgba Inside = new(0.2f, 0.95f, 0.35f);

    private readonly ParkingJudge _judge = new();
    private float _playedFor;

    /// <summary>The last look at the car, while it is near enough to be judged.</summary>
    public ParkingReading? Latest { get; private set; }

    /// <summary>The look at the moment the car counted as parked; set once, when the finish went live.</summary>
    public ParkingReading? ParkedWith { get; private set; }

    /// <summary>Game seconds from the bay's start to the parking.</summary>
    public float ParkedAfter { get; private set; }

    /// <summary>The finish volume has been made live (it stays so; the finish itself decides what happens next).</summary>
    public bool Live => ParkedWith is not null;

    /// <summary>The bay as the judge sees it, from this object's place.</summary>
    public BaySpot Spot
    {
        get
        {
            var p = Transform.Position;
            var f = Transform.Forward;
            return new BaySpot(new Vector2(p.X, p.Z), MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, Width, Length, AngleTolerance, Reverse);
        }
    }

    protected override void OnStart()
    {
        if (FinishBox is { } box) box.Enabled = false;
        Paint(Empty);
    }

    protected override void OnUpdate()
    {
        if (Live) return;
        float dt = Clock.DeltaTime;
        _playedFor += dt;
        if (Footprint() is not { } car)
        {
            Latest = null;
            _judge.Reset();
            Paint(Empty);
            return;
        }
        var spot = Spot;
        // far from the bay nothing is shown or judged (the outline stays white)
        float reach = (Length + car.Length) * 1.5f + 4f;
        if (Vector2.Distance(car.Centre, spot.Centre) > reach)
        {
            Latest = null;
            _judge.Reset();
            Paint(Empty);
            return;
        }
        var reading = _judge.Look(spot, car, dt);
        Latest = reading;
        Paint(reading.CornersInside == 4 ? Inside : reading.CornersInside > 0 ? Partly : Empty);
        if (!reading.Parked) return;
        ParkedWith = reading;
        ParkedAfter = _playedFor;
        Level.LevelParking.NoteParked(this);
        if (FinishBox is { } box) box.Enabled = true;
    }

    private BoxCollider? FinishBox => Finish is { IsDestroyed: false } f ? f.GetComponent<BoxCollider>() : null;

    private SceneObject? JudgedCar =>
        Car is { IsDestroyed: false } c ? c : Engine.Vehicles.ActivePlayerVehicle?.Object ?? Engine.FindWithTag(Tags.playerTag);

    /// <summary>The judged car's footprint: its body box on the ground, its speed and gear.</summary>
    public CarFootprint? Footprint()
    {
        if (JudgedCar is not { ActiveInHierarchy: true } car) return null;
        var t = car.Transform;
        var box = car.GetComponent<BoxCollider>();
        var size = box?.Size ?? new Vector3(1.8f, 1.4f, 4.4f);
        var scale = t.LossyScale;
        var middle = t.TransformPoint(new Vector3(box?.Center.X ?? 0, 0, box?.Center.Z ?? 0));
        var f = t.Forward;
        var body = car.GetComponent<RigidBody>();
        var v = body?.Velocity ?? Vector3.Zero;
        float kmh = new Vector2(v.X, v.Z).Length() * 3.6f;
        bool reverse = car.GetComponent<VehicleController>() is { InReverse: true };
        return new CarFootprint(new Vector2(middle.X, middle.Z), MathF.Atan2(f.X, f.Z) * 180f / MathF.PI,
            size.X * scale.X, size.Z * scale.Z, kmh, reverse);
    }

    private Rgba _painted;

    private void Paint(Rgba colour)
    {
        if (colour == _painted) return;
        _painted = colour;
        foreach (var line in Outline)
        {
            if (line.IsDestroyed) continue;
            line.Colour = colour;
            line.Emission = colour;
        }
    }
}
