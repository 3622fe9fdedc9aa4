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
    /// <summary>How many degrees the moon of a night level stands over the horizon, and how far left of the way the player sets off.</summary>
    internal const float MoonHeight = 5.2f, MoonAside = 16f;

    /// <summary>From this much night on a level's sky holds the moon (the renderer's stars come out from a little more).</summary>
    internal const float MoonFrom = 0.5f;

    public static void Build(LevelBuildContext c)
    {
        var a = Sky(c.Engine, c.Root, c.Look);
        if (c.Look.Night >= MoonFrom) a.MoonDirection = MoonOver(c.Level.start.yaw);
    }

    /// <summary>
    /// The moon of a night level: low over the road the player sets off along, a little to its left, where the
    /// chase view (which sees some fifteen degrees over the horizon) finds it. The moonlight keeps its own higher
    /// direction, which shades the level as before.
    /// </summary>
    internal static Vector3 MoonOver(float startYaw)
    {
        float around = (startYaw + MoonAside) * MathF.PI / 180f, up = MoonHeight * MathF.PI / 180f;
        return new Vector3(MathF.Sin(around) * MathF.Cos(up), MathF.Sin(up), MathF.Cos(around) * MathF.Cos(up));
    }

    private static Atmosphere Sky(Engine engine, SceneObject root, PlaceLook look)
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
        return a;
    }
}
