using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Garage;

/// <summary>Builds the display models of the garage and the menu's showroom from the vehicle catalogue.</summary>
public static class GarageModels
{
    /// <summary>
    /// A vehicle model: the body in its factory colour and four wheels (each a wheel transform named as on a
    /// drivable vehicle, holding its "Wheel Model"), its origin on the ground. A workshop model also carries its
    /// looks (<see cref="VehicleCustomizer"/>), its display (<see cref="GarageVehicle"/>) with burn-out smoke at the
    /// rear wheels, and a paint shell that only painting switches on.
    /// </summary>
    public static SceneObject Build(Engine engine, VehicleEntry entry, SceneObject? parent = null, bool workshop = false)
    {
        var root = engine.Create(entry.Name, parent);
        root.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = entry.Look;
            m.Colour = entry.FactoryColour;
        });
        var shape = entry.Shape;
        var wheels = shape.WheelPositions;
        var stock = new SceneObject[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            var wheel = root.CreateChild(VehicleFactory.WheelNames[i], wheels[i]);
            var model = wheel.CreateChild("Wheel Model");
            // the right-hand wheels (-X) face outwards too
            if (wheels[i].X < 0) model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            model.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = MeshIds.Wheel;
                m.LocalScale = shape.WheelScale;
            });
            stock[i] = model;
        }
        root.AddComponent<VehicleLights>();
        if (workshop)
        {
            // its looks apply when the garage shows it, not while the scene is built
            root.SetActive(false);
            FitWorkshop(engine, root, shape, stock);
        }
        return root;
    }

    private static void FitWorkshop(Engine engine, SceneObject root, VehicleShape shape, SceneObject[] stock)
    {
        var factory = WorkshopContent.Register(engine);
        var (front, back) = SensorIndicators.Fit(engine, root, shape);
        front.SetActive(false);
        back.SetActive(false);
        var shell = root.CreateChild("Paint Shell");
        shell.Layer = TexturePainter.PaintLayer;
        var hull = shell.AddComponent<MeshCollider>(c => PaintHull.Fill(c, shape));
        hull.Enabled = false;
        var box = root.AddComponent<BoxCollider>(c =>
        {
            c.Size = shape.HalfExtents * 2;
            c.Center = shape.Centre;
            c.IsTrigger = true;
        });

        var smoke = new List<ParticleEmitter>();
        foreach (int rear in new[] { 2, 3 })
        {
            var at = stock[rear].Parent!;
            var puff = engine.Instantiate(GroundMaterials.DefaultWheelSmoke(), at);
            puff.Name = "Burnout Smoke";
            puff.Transform.LocalPosition = new Vector3(0, -shape.WheelRadius * 0.8f, -0.2f);
            smoke.AddRange(puff.GetComponentsInChildren<ParticleEmitter>(includeInactive: true));
        }

        root.AddComponent<VehicleCustomizer>(v =>
        {
            v.defaultBodyTexture = factory;
            // rear left, rear right, front left, front right
            v.defaultWheelModels = [stock[2], stock[3], stock[0], stock[1]];
            v.wheelModels = WorkshopContent.WheelTemplates(shape);
            v.wheelsImages = [.. Enumerable.Range(0, WorkshopContent.WheelSets.Length).Select(WorkshopContent.WheelPicture)];
        });
        root.AddComponent<GarageVehicle>(g =>
        {
            g.bodyCollider = hull;
            g.vehicleCollider = box;
            g.skidExhaust = [.. smoke];
            g.turntable = root.Parent?.GetComponent<Platform.Animation.Spinner>();
        });
    }
}
