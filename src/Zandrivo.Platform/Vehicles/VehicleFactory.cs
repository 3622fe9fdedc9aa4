using System.Numerics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Vehicles;

/// <summary>
/// Builds drivable vehicles: a root with the rigid body, the body collider, the controller, lamps, sound and the
/// player's controls, and one child per wheel (named "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR") with its
/// wheel model. The root stands on the ground under the middle of the wheelbase, facing +Z.
/// </summary>
public static class VehicleFactory
{
    public static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    /// <summary>The body box's length and width as a share of the vehicle's: its rounded ends stand a little out of it.</summary>
    public const float BodyBoxShare = 0.98f;

    /// <summary>The height of the body box's floor above the ground: just above the reach of the wheels' axles.</summary>
    public static float BodyBoxBottom(VehicleShape shape) => shape.WheelRadius * 0.75f;

    /// <summary>A template of <paramref name="preset"/> (outside any scene) to copy with <see cref="Engine.Instantiate"/>.</summary>
    public static SceneObject CreateTemplate(VehiclePreset preset, bool player = true, Rgba? colour = null)
    {
        var root = new SceneObject(preset.Name);
        Build(root, preset, player, colour);
        return root;
    }

    /// <summary>A live vehicle at <paramref name="position"/> facing <paramref name="rotation"/>.</summary>
    public static SceneObject Spawn(Engine engine, VehiclePreset preset, Vector3 position, Quaternion? rotation = null,
        bool player = true, Rgba? colour = null)
    {
        var template = CreateTemplate(preset, player, colour);
        return engine.Instantiate(template, position: position, rotation: rotation ?? Quaternion.Identity);
    }

    /// <summary>Fills <paramref name="root"/> (a template or a live object) with a vehicle of <paramref name="preset"/>.</summary>
    public static VehicleController Build(SceneObject root, VehiclePreset preset, bool player = true, Rgba? colour = null)
    {
        var shape = preset.Shape;
        root.Layer = Layers.Vehicle;

        var positions = shape.WheelPositions;
        for (int i = 0; i < 4; i++)
        {
            var wheelObject = root.CreateChild(WheelNames[i], positions[i]);
            wheelObject.Layer = Layers.Vehicle;
            bool front = i < 2;
            wheelObject.AddComponent(new VehicleWheel
            {
                Radius = shape.WheelRadius,
                SuspensionTravel = preset.SuspensionTravel,
                Steers = front,
                Powered = preset.Drive == DriveWheels.All || (front ? preset.Drive == DriveWheels.Front : preset.Drive == DriveWheels.Rear),
                Handbrake = !front,
            });
            var model = wheelObject.CreateChild("Wheel Model");
            model.Layer = Layers.Vehicle;
            model.AddComponent(new MeshRenderer { Mesh = preset.WheelLook, LocalScale = shape.WheelScale, Colour = new Rgba(0.12f, 0.12f, 0.12f) });
        }

        // the body: a box from just above the wheels' axles' reach to the roof, and the centre of mass on the ground
        float clearance = BodyBoxBottom(shape);
        root.AddComponent(new BoxCollider
        {
            Size = new Vector3(shape.Width * BodyBoxShare, shape.Height - clearance, shape.Length * BodyBoxShare),
            Center = new Vector3(0, clearance + (shape.Height - clearance) / 2, 0),
        });
        root.AddComponent(new RigidBody { Mass = preset.Mass, AngularDrag = 0.3f, CanSleep = false });
        root.AddComponent(new MeshRenderer { Mesh = preset.Look, Colour = colour ?? preset.Colour });
        root.AddComponent(new VehicleLights { FrontOffset = preset.Shape.Length / 2f - 0.15f });
        var controller = new VehicleController
        {
            IsPlayerVehicle = player,
            MaxEngineTorque = preset.MaxEngineTorque,
            IdleRpm = preset.IdleRpm,
            PeakTorqueRpm = preset.PeakTorqueRpm,
            MaxRpm = preset.MaxRpm,
            GearRatios = (float[])preset.GearRatios.Clone(),
            ReverseRatio = preset.ReverseRatio,
            FinalDrive = preset.FinalDrive,
            MaxSpeedKmh = preset.MaxSpeedKmh,
            MaxReverseSpeedKmh = preset.MaxReverseSpeedKmh,
            BrakeDeceleration = preset.BrakeDeceleration,
            Grip = preset.Grip,
            MaxSteerAngle = preset.MaxSteerAngle,
            HighSpeedSteerAngle = preset.HighSpeedSteerAngle,
            SuspensionDamping = preset.SuspensionDamping,
            AirDrag = preset.AirDrag,
        };
        root.AddComponent(controller);
        root.AddComponent(new VehicleSound());
        if (player) root.AddComponent(new VehicleInput());
        return controller;
    }
}
