using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Level.Building;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level;

/// <summary>The level scene's cars: a slot per garage car, the chosen one built at the start with its saved paint, wheels and sensors.</summary>
internal static class GamePlayVehicles
{
    /// <summary>
    /// Builds the chosen garage car at the level's start, active, in its catalogue slot; the other slots stay empty
    /// (nothing in a level shows a car the player did not choose, so they are not built).
    /// </summary>
    public static SceneObject?[] BuildCars(Engine engine, int selected, Vector3 start, Quaternion rotation)
    {
        selected = Math.Clamp(selected, 0, VehicleCatalogue.Cars.Count - 1);
        var cars = new SceneObject?[VehicleCatalogue.Cars.Count];
        var entry = VehicleCatalogue.Cars[selected];
        var chosen = engine.Create(entry.Name);
        chosen.SetActive(false);
        // the chosen car puts on everything the garage saved for it when it is enabled
        VehicleFactory.Build(chosen, entry.Preset, player: true, colour: entry.FactoryColour);
        VehicleCustomizer.FitOn(engine, chosen, entry.Shape);
        PlayerKit(engine, chosen);
        Cabin(engine, chosen, selected);
        cars[selected] = chosen;
        chosen.Transform.SetPose(start + new Vector3(0, 0.05f, 0), rotation);
        chosen.SetActive(true);
        return cars;
    }

    /// <summary>
    /// What makes a built vehicle one the player drives in a level: the "Player" tag, the trigger handling, and the
    /// checkpoint effect and sound.
    /// </summary>
    public static void PlayerKit(Engine engine, SceneObject root)
    {
        root.Tag = Tags.playerTag;
        root.AddComponent<CarManager>();
        var sparkle = engine.Create("Checkpoint Sparkle", root);
        sparkle.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        sparkle.AddComponent<ParticleEmitter>(e => e.Settings = Sparkles()).Prepare();
        root.AddComponent<ParticleHolder>(p =>
        {
            p.audioSource = root.AddComponent<Platform.Audio.AudioSource>(a => a.PlayOnAwake = false);
            p.checkPointParticle = sparkle;
        });
    }

    /// The people in a car: the driver, posed onto the steering wheel and the pedals, and the empty seats that
    /// passengers take, sized to the car's cabin.
    /// </summary>
    private static void Cabin(Engine engine, SceneObject car, int index)
    {
        var shape = car.GetComponent<MeshRenderer>() is { } body && MeshIds.Vehicles.TryGetValue(body.Mesh, out var s) ? s : MeshIds.Vehicles[MeshIds.Sedan];
        float hips = shape.Height * 0.28f;
        // the seated figure stays under the roof: its head tops out at 85% of the car's height
        float scale = MathF.Min(1f, (shape.Height * 0.85f - hips) / 0.92f);
        float side = shape.Width * 0.2f;
        // just behind the middle of the glass house, where the roof is highest; in a long one (a hatchback's, an
        // estate's, a van's, a bus's) no further back than a driver sits behind the foot of the windscreen, so the
        // hands on the wheel stay under the glass
        float cabinEnd = shape.Length * (shape.CabinEnd - 0.5f);
        float front = MathF.Max(shape.Length * ((shape.CabinStart + shape.CabinEnd) / 2 - 0.5f) - 0.25f, cabinEnd - DriverBehindScreenFoot);
        for (int k = 0; k < FigureBuilder.SeatOffsets.Length; k++)
        {
            var seat = engine.Create(PickDropPassenger.SeatPrefix + (k + 1), car);
            var o = FigureBuilder.SeatOffsets[k];
            seat.Transform.LocalPosition = new Vector3(MathF.Sign(o.X) * side, hips, o.Z < 0 ? front - 0.8f : front);
            seat.Transform.LocalScale = new Vector3(scale);
        }
        var driver = FigureBuilder.Person(engine, car, "Driver", Rgba.FromHex(index % 2 == 0 ? "#E8E8EC" : "#2F6FD0"), index + 1);
        driver.Transform.LocalPosition = new Vector3(side, hips, front);
        driver.Transform.LocalScale = new Vector3(scale);
        Target(engine, car, "Grip R", new Vector3(side - 0.17f * scale, hips + 0.5f * scale, front + 0.5f * scale), out var gripR);
        Target(engine, car, "Grip L", new Vector3(side + 0.17f * scale, hips + 0.5f * scale, front + 0.5f * scale), out var gripL);
        Target(engine, car, "Pedal R", new Vector3(side - 0.1f * scale, hips - 0.3f * scale, front + 0.85f * scale), out var pedalR);
        Target(engine, car, "Pedal L", new Vector3(side + 0.1f * scale, hips - 0.3f * scale, front + 0.85f * scale), out var pedalL);
        var lean = engine.Create("Driver Lean", car);
        lean.Transform.LocalEulerDegrees = new Vector3(-8, 0, 0);
        driver.AddComponent<BodyIK>(ik =>
        {
            ik.IK_rightHandTarget = gripR;
            ik.IK_leftHandTarget = gripL;
            ik.IK_rightLegTarget = pedalR;
            ik.IK_leftLegTarget = pedalL;
            ik.spine = lean.Transform;
        });
    }

    /// <summary>How far a driver's hips sit behind the foot of the windscreen, at the most, in metres.</summary>
    public const float DriverBehindScreenFoot = 1.2f;

    private static void Target(Engine engine, SceneObject car, string name, Vector3 at, out Transform target)
    {
        var o = engine.Create(name, car);
        o.Transform.LocalPosition = at;
        target = o.Transform;
    }

    /// <summary>A burst of gold and cyan sparks round the car when it takes a checkpoint.</summary>
    internal static EmitterSettings Sparkles() => new()
    {
        Looping = false,
        PlayOnAwake = false,
        Duration = 1.2f,
        MaxParticles = 80,
        RateOverTime = 0,
        Bursts = [new ParticleBurst(0, 60)],
        Shape = EmitterShape.Sphere,
        Radius = 1.4f,
        StartLifetime = new FloatRange(0.5f, 1.1f),
        StartSpeed = new FloatRange(2.5f, 6f),
        StartSize = new FloatRange(0.12f, 0.28f),
        StartColor = new Rgba(1f, 0.85f, 0.25f),
        StartColorAlt = new Rgba(0.3f, 0.9f, 1f),
        GravityModifier = 0.6f,
        Drag = 1.2f,
        SizeOverLifeEnd = 0.2f,
        Space = SimulationSpace.World,
    };

    /// <summary>
    /// The parking sensors of the chosen car: a sensor volume around the body, the front and back indicator lights
    /// (shown as the garage fitted them), the warning on the screen and hazard lights while something is close.
    /// </summary>
    public static void FitSensors(Engine engine, SceneObject car, TVL_GameController gc, SceneObject? warning)
    {
        var shape = car.GetComponent<VehicleController>() is { } && MeshIds.Vehicles.TryGetValue(car.GetComponent<MeshRenderer>()?.Mesh ?? "", out var s)
            ? s : MeshIds.Vehicles[MeshIds.Sedan];
        var sensor = engine.Create("Parking Sensor", car);
        sensor.Layer = Layers.Sensor;
        sensor.Transform.LocalPosition = Vector3.Zero;
        sensor.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(shape.Width + 1.2f, shape.Height * 0.7f, shape.Length + 2.6f);
            c.Center = new Vector3(0, shape.Height * 0.45f, 0);
        });
        sensor.AddComponent<DashboardButton>(d => d.Action = DashboardAction.HazardLights);
        var sensors = sensor.AddComponent<SensorManager>(m => m.carIndicators = warning);
        var words = warning?.GetComponentsInChildren<UiText>(includeInactive: true).FirstOrDefault();
        if (words is not null) words.BestFit = true;
        sensor.AddComponent<SensorProximity>(p => { p.Sensors = sensors; p.WarningText = words; });
        SensorIndicators.Fit(engine, car, shape);
    }
}
