using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Garage;

/// <summary>Builds the display models of the garage and the menu's showroom from the vehicle catalogue.</summary>
public static class GarageModels
{
    /// <summary>A vehicle model: the body in its factory colour and four wheels, its origin on the ground.</summary>
    public static SceneObject Build(Engine engine, VehicleEntry entry, SceneObject? parent = null)
    {
        var root = engine.Create("Model " + entry.Name, parent);
        root.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = entry.Look;
            m.Colour = entry.FactoryColour;
        });
        var shape = entry.Shape;
        var wheels = shape.WheelPositions;
        for (int i = 0; i < wheels.Length; i++)
        {
            var wheel = root.CreateChild("Wheel" + i, wheels[i]);
            // the right-hand wheels (-X) face outwards too
            if (wheels[i].X < 0) wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            wheel.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = MeshIds.Wheel;
                m.LocalScale = shape.WheelScale;
            });
        }
        root.AddComponent<VehicleLights>();
        return root;
    }
}
