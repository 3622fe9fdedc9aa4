using System.Numerics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Rendering;

/// <summary>
/// The sun: light from one direction, the object's forward axis (+Z), with shadows from a shadow map.
/// One sun is used at a time (the most recently enabled one).
/// </summary>
public sealed class DirectionalLight : Component
{
    public Rgba Colour = new(1f, 0.96f, 0.88f);
    public float Intensity = 1.1f;
    public bool CastShadows = true;

    /// <summary>Width of the square area around the main camera that receives shadows, in metres.</summary>
    public float ShadowDistance = 70f;

    /// <summary>The direction the light travels (unit vector).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.AddOnce(Engine.Rendering.SunList, this);

    protected internal override void OnDisable() => Engine.Rendering.SunList.Remove(this);

    /// <summary>Points the light so it travels along <paramref name="direction"/>.</summary>
    public void Aim(Vector3 direction) => Transform.Rotation = Transform.LookRotation(direction, Vector3.UnitY);
}

/// <summary>Light from a point (street lamps, head lamps), fading to nothing at <see cref="Range"/>.
/// Lamps shine from dusk on: their light is scaled by the scene's <see cref="Atmosphere.Night"/>, so by day they
/// are off unless <see cref="ShinesByDay"/> is set. The renderer uses the strongest few near the camera.</summary>
public sealed class PointLight : Component
{
    public Rgba Colour = new(1f, 0.85f, 0.6f);
    public float Intensity = 1.5f;
    public float Range = 12f;

    /// <summary>Shines at full strength whatever the time of day (a glowing gate, a fire).</summary>
    public bool ShinesByDay;

    /// <summary>Hooded, so its light falls in a cone below it (a street lamp's pool on the road) and only a little elsewhere.</summary>
    public bool ShinesDown;

    protected internal override void OnEnable() => RenderWorld.AddOnce(Engine.Rendering.PointLightList, this);

    protected internal override void OnDisable() => Engine.Rendering.PointLightList.Remove(this);
}

/// <summary>
/// Sky, ambient light and fog of a scene. Without one the renderer uses these defaults: a clear day.
/// </summary>
public sealed class Atmosphere : Component
{
    public Rgba SkyTop = new(0.26f, 0.5f, 0.86f);
    public Rgba SkyHorizon = new(0.74f, 0.85f, 0.95f);

    /// <summary>Ambient light from above and from below (hemisphere fill).</summary>
    public Rgba AmbientSky = new(0.56f, 0.64f, 0.78f);
    public Rgba AmbientGround = new(0.36f, 0.33f, 0.28f);
    public float AmbientIntensity = 0.55f;

    /// <summary>Fog towards the horizon, from <see cref="FogStart"/> to fully fogged at <see cref="FogEnd"/> metres.</summary>
    public bool Fog = true;
    public Rgba FogColour = new(0.74f, 0.85f, 0.95f);
    public float FogStart = 60f;
    public float FogEnd = 320f;

    /// <summary>0 for day; towards 1 the lamps and head lamps light up more strongly (dusk, night levels).</summary>
    public float Night;

    /// <summary>0 for dry ground; towards 1 the ground is wet after rain: darker, and it mirrors the lamps.</summary>
    public float Wetness;

    /// <summary>
    /// Towards the moon in a night sky; zero puts it where the moonlight (the scene's sun) comes from. A moon low
    /// over the road ahead is seen from a driver's view, where one up with its light would never be.
    /// </summary>
    public Vector3 MoonDirection;

    protected internal override void OnEnable() => RenderWorld.AddOnce(Engine.Rendering.AtmosphereList, this);

    protected internal override void OnDisable() => Engine.Rendering.AtmosphereList.Remove(this);
}

/// <summary>
/// The lamps of a vehicle body mesh: set by the vehicle, read by the renderer, which lights the lenses of the
/// body on the same object (and blinks the indicators itself).
/// </summary>
public sealed class VehicleLights : Component
{
    public bool Headlights;
    public bool Brake;
    public bool Reverse;
    public bool IndicatorLeft;
    public bool IndicatorRight;

    /// <summary>Both indicators blinking together.</summary>
    public bool Hazard;

    /// <summary>Roof beacons of police cars and tow trucks.</summary>
    public bool Beacon;

    /// <summary>How far ahead of the vehicle's origin its headlamps sit (metres along its forward axis).</summary>
    public float FrontOffset = 2f;

    protected internal override void OnEnable() => RenderWorld.AddOnce(Engine.Rendering.VehicleLampList, this);

    protected internal override void OnDisable() => Engine.Rendering.VehicleLampList.Remove(this);

    /// <summary>Blink period of the indicators in seconds (on for half of it).</summary>
    public const float BlinkPeriod = 0.7f;

    /// <summary>Whether a blinking lamp is lit at <paramref name="realTime"/> seconds.</summary>
    public static bool BlinkOn(double realTime) => realTime % BlinkPeriod < BlinkPeriod * 0.5;
}
