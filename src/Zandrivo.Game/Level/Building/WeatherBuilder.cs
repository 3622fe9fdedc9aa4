using System.Numerics;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level.Building;

/// <summary>Rain over the player's car on a rainy evening.</summary>
internal static class WeatherBuilder
{
    public static void Build(LevelBuildContext c)
    {
        if (c.Level.place != LevelPlace.Evening) return;
        var rain = c.Engine.Create("Rain", c.Root);
        rain.Transform.LocalEulerDegrees = new Vector3(90, 0, 0);
        rain.AddComponent<ParticleEmitter>(e => e.Settings = new EmitterSettings
        {
            Looping = true,
            PlayOnAwake = true,
            MaxParticles = 900,
            RateOverTime = 420,
            Shape = EmitterShape.Box,
            BoxSize = new Vector3(44, 44, 0.5f),
            StartLifetime = new FloatRange(0.7f, 0.9f),
            StartSpeed = new FloatRange(17f, 21f),
            StartSize = new FloatRange(0.04f, 0.06f),
            StartColor = new Rgba(0.78f, 0.84f, 0.96f, 0.62f),
            StretchAlongTravel = 0.045f,
            Space = SimulationSpace.World,
        });
        rain.AddComponent<AbovePlayer>(a => a.Height = 14f);
        // the streets are wet: they mirror the lamps
        foreach (var sky in c.Root.GetComponentsInChildren<Atmosphere>(includeInactive: true)) sky.Wetness = 0.85f;
    }
}

/// <summary>Keeps its object a fixed height above the player's car (weather that goes where the player goes).</summary>
public sealed class AbovePlayer : Component
{
    public float Height = 14f;

    protected override void OnLateUpdate()
    {
        if (Engine.Vehicles.ActivePlayerVehicle is not { } car) return;
        var p = car.Transform.Position + car.Transform.Forward * 6f;
        Transform.Position = new Vector3(p.X, p.Y + Height, p.Z);
    }
}
