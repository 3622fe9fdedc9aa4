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

/// <summary>The sky, the fog and the sun of the level's place.</summary>
internal static class SkyBuilder
{
    public static void Build(LevelBuildContext c) => Sky(c.Engine, c.Root, c.Look);

    private static void Sky(Engine engine, SceneObject root, PlaceLook look)
    {
        var sky = engine.Create("Sky", root);
        var a = sky.AddComponent<Atmosphere>();
        a.SkyTop = look.SkyTop;
        a.SkyHorizon = look.SkyHorizon;
        a.FogColour = look.SkyHorizon;
        a.AmbientSky = look.AmbientSky;
        a.AmbientGround = look.AmbientGround;
        a.AmbientIntensity = look.Ambient;
        a.Night = look.Night;
        a.FogStart = 70f;
        a.FogEnd = look.FogEnd; // clear mountain air lets the far peaks stand out
        var sun = engine.Create("Sun", root);
        var light = sun.AddComponent<DirectionalLight>();
        light.Colour = look.SunColour;
        light.Intensity = look.SunIntensity;
        light.Aim(look.SunDirection);
    }
}
