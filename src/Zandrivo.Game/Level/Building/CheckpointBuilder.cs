/*
 * Builds two kinds of checkpoint from the level data with one shared routine: free-standing ones
 * carrying CheckPoint, and an optional ordered chain carrying CheckPoint1. Each is a trigger box
 * with a rest position and a visible hoop as children. The chain's checkpoints sit under one
 * parent, whose ShipLevel component receives them in level order, with only the first active at
 * the start.
 */
using System.Numerics;
using Zandrivo.Game.Content;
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

/// <summary>The checkpoints (each one a reset point) and the ship level's checkpoint chain.</summary>
internal static class CheckpointBuilder
{
    /// <summary>How high a checkpoint's hoop stands over its place (its centre) and its outer radius, in metres.</summary>
    public const float HoopHeight = 3.4f, HoopRadius = 3.7f;

    public static void Build(LevelBuildContext c)
    {
        foreach (var p in c.Level.checkpoints) Checkpoint<CheckPoint>(c.Engine, c.Root, p, new Rgba(0.2f, 0.85f, 1f));
        if (c.Level.checkpointChain.Count > 0) Chain(c.Engine, c.Root, c.Level);
    }

    /// <summary>
    /// T is the component that gives the box its behaviour; the geometry is the same for both
    /// kinds.
    /// </summary>
    private static SceneObject Checkpoint<T>(Engine engine, SceneObject root, PoseData c, Rgba colour) where T : Component, new()
    {
        var o = TriggerVolumes.Box(engine, root, "Checkpoint", "", c.Position, c.yaw, new Vector3(10f, 4f, 2f));
        // the first child is where the reset button puts the car back
        var rest = engine.Create("Rest Position", o);
        // Rest Position has to be created before the hoop, or the hoop would become the first
        // child.
        rest.Transform.LocalPosition = Vector3.Zero;
        var hoop = engine.Create("Hoop", o);
        hoop.Transform.LocalPosition = new Vector3(0, HoopHeight, 0);
        // The radius of 3.7 exceeds the centre height of 3.4, so the hoop's lowest point lies 0.3
        // below the checkpoint's place.
        hoop.Transform.LocalScale = new Vector3(HoopRadius * 2);
        hoop.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Ring; m.Colour = colour; m.Emission = colour; m.EmissionStrength = 1.1f; m.CastShadows = false; });
        o.AddComponent<T>();
        return o;
    }

    private static void Chain(Engine engine, SceneObject root, LevelFile level)
    {
        var chain = engine.Create("Checkpoint Chain", root);
        var points = new SceneObject?[level.checkpointChain.Count];
        for (int i = 0; i < points.Length; i++)
        {
            var cp = Checkpoint<CheckPoint1>(engine, chain, level.checkpointChain[i], new Rgba(1f, 0.75f, 0.15f));
            cp.Name = $"Checkpoint {i + 1}";
            // Later checkpoints exist from the start but stay inactive until something activates
            // them.
            cp.SetActive(i == 0);
            points[i] = cp;
        }
        // Added after the loop, so cpArr is handed over with each slot filled.
        chain.AddComponent<ShipLevel>(s => s.cpArr = points);
    }
}
