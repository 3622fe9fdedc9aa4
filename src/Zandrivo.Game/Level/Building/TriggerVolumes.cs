/*
 * Builds a tagged scene object whose only component is a trigger box collider, leaving any
 * reaction to it to what the caller adds.
 */
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Driving;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level.Building;

/// <summary>Box trigger volumes on the sensor layer, standing on the ground, that marker components sit on.</summary>
internal static class TriggerVolumes
{
    public static SceneObject Box(Engine engine, SceneObject parent, string name, string tag, Vector3 at, float yaw, Vector3 size)
    {
        var o = engine.Create(name, parent);
        o.Tag = tag;
        o.Layer = Layers.Sensor;
        o.Transform.SetPose(at, LevelMath.Yaw(yaw));
        // The centre is raised by half the height so that the pose marks the bottom face: a size.Y
        // of 3 puts the centre 1.5 up, and the box spans at.Y to at.Y + 3.
        o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = size; c.Center = new Vector3(0, size.Y / 2, 0); });
        return o;
    }
}
