/*
 * Builds the two sensor groups of a vehicle, one just beyond each end of its body, with a pair of
 * glowing spheres in each. The groups are children of the car and carry the tags by which the
 * garage later finds them under the shown model, to switch each group on or off as a whole.
 */
using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Garage;

/// <summary>The parking-sensor lights on a vehicle's bumpers: a tagged front group and a tagged back group of glowing dots.</summary>
public static class SensorIndicators
{
    /// <summary>Adds both groups to <paramref name="car"/>; returns (front, back).</summary>
    public static (SceneObject Front, SceneObject Back) Fit(Engine engine, SceneObject car, VehicleShape shape) =>
        (Group(engine, car, Tags.frontIndicatorsTag, shape.Length / 2 + 0.02f, shape),
         Group(engine, car, Tags.backIndicatorsTag, -shape.Length / 2 - 0.02f, shape));

    private static SceneObject Group(Engine engine, SceneObject car, string tag, float z, VehicleShape shape)
    {
        var group = engine.Create(tag == Tags.frontIndicatorsTag ? "Front Sensors" : "Back Sensors", car);
        group.Tag = tag;
        // Half the length plus 0.02 puts the group just outside the body: a length of 4 gives z
        // 2.02 in front and -2.02 behind.
        group.Transform.LocalPosition = new Vector3(0, shape.WheelRadius * 1.3f, z);
        // The loop runs for -1 and 1 only, giving one dot each side of the centre line; a width of
        // 2 puts them at x -0.56 and 0.56.
        for (int i = -1; i <= 1; i += 2)
        {
            var dot = engine.Create("Sensor", group);
            dot.Transform.LocalPosition = new Vector3(i * shape.Width * 0.28f, 0, 0);
            dot.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = MeshIds.Sphere;
                m.LocalScale = new Vector3(0.09f);
                m.Colour = new Rgba(0.2f, 0.9f, 1f);
                m.Emission = new Rgba(0.2f, 0.9f, 1f);
                m.EmissionStrength = 1.5f;
            });
        }
        return group;
    }
}
