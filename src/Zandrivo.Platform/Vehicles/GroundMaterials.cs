using System.Numerics;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Vehicles;

/// <summary>How tyres behave on one kind of surface, matched by the collider's <see cref="PhysicsMaterial"/>.</summary>
public sealed class GroundMaterial
{
    public string Name = "Asphalt";

    /// <summary>The surface this entry is for; null matches colliders without a material.</summary>
    public PhysicsMaterial? Material;

    /// <summary>Grip multipliers along and across the tyre.</summary>
    public float ForwardGrip = 1f;
    public float SidewaysGrip = 1f;

    /// <summary>Extra rolling resistance, as a fraction of the wheel load (sand and grass slow a car down).</summary>
    public float Resistance;

    /// <summary>Particles a sliding wheel throws up on this surface (smoke, dust); copied under each wheel.</summary>
    public SceneObject? GroundParticles;

    /// <summary>Skid amount from which the particles show.</summary>
    public float ParticleThreshold = 0.25f;
}

/// <summary>The surfaces the vehicles of one engine know. The first entry is the road and also answers unknown surfaces.</summary>
public sealed class GroundMaterials
{
    /// <summary>The surfaces of <paramref name="engine"/> (the defaults, made the first time).</summary>
    public static GroundMaterials Of(Engine engine) => engine.Services.GetOrAdd(() => new GroundMaterials());

    /// <summary>Surfaces to give level colliders.</summary>
    public static readonly PhysicsMaterial GrassSurface = new() { Name = "Grass", Friction = 0.5f };
    public static readonly PhysicsMaterial SandSurface = new() { Name = "Sand", Friction = 0.45f };
    public static readonly PhysicsMaterial MetalSurface = new() { Name = "Metal", Friction = 0.5f };

    public readonly List<GroundMaterial> Frictions =
    [
        new() { Name = "Asphalt", GroundParticles = DefaultWheelSmoke() },
        new() { Name = "Grass", Material = GrassSurface, ForwardGrip = 0.85f, SidewaysGrip = 0.8f, Resistance = 0.03f },
        new() { Name = "Sand", Material = SandSurface, ForwardGrip = 0.75f, SidewaysGrip = 0.7f, Resistance = 0.07f },
        new() { Name = "Metal", Material = MetalSurface, ForwardGrip = 0.95f, SidewaysGrip = 0.9f },
    ];

    /// <summary>The wheel-smoke template: the particles of the first ground material (null when none is set).</summary>
    public SceneObject? WheelSmokeTemplate
    {
        get => Frictions.Count > 0 ? Frictions[0].GroundParticles : null;
        set
        {
            if (Frictions.Count > 0) Frictions[0].GroundParticles = value;
        }
    }

    /// <summary>The entry for <paramref name="material"/>; 0 (the road) when none matches.</summary>
    public int IndexOf(PhysicsMaterial? material)
    {
        for (int i = 0; i < Frictions.Count; i++)
            if (Frictions[i].Material == material) return i;
        if (material is not null)
            for (int i = 0; i < Frictions.Count; i++)
                if (string.Equals(Frictions[i].Name, material.Name, StringComparison.OrdinalIgnoreCase)) return i;
        return 0;
    }

    public GroundMaterial this[int index] => Frictions.Count == 0 ? Fallback : Frictions[Math.Clamp(index, 0, Frictions.Count - 1)];

    private static readonly GroundMaterial Fallback = new();

    /// <summary>White tyre smoke that drifts up and spreads, left behind in the world as the wheel slides on.</summary>
    public static SceneObject DefaultWheelSmoke()
    {
        var template = new SceneObject("Wheel Smoke");
        template.AddComponent(new ParticleEmitter
        {
            Settings = new EmitterSettings
            {
                PlayOnAwake = false,
                Looping = true,
                MaxParticles = 90,
                RateOverTime = 45,
                StartLifetime = new FloatRange(0.9f, 1.7f),
                StartSpeed = new FloatRange(0.4f, 1.4f),
                StartSize = new FloatRange(0.35f, 0.7f),
                SizeOverLifeEnd = 3.2f,
                StartColor = new Rgba(0.92f, 0.92f, 0.92f, 0.55f),
                ColorOverLife = [new Rgba(1f, 1f, 1f, 0.6f), new Rgba(0.85f, 0.85f, 0.85f, 0.35f), new Rgba(0.8f, 0.8f, 0.8f, 0f)],
                GravityModifier = -0.04f,
                Drag = 1.2f,
                Shape = EmitterShape.Sphere,
                Radius = 0.2f,
                Space = SimulationSpace.World,
            },
        });
        return template;
    }
}
