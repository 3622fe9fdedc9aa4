/*
 * Bundles the values that set a level's mood, and maps each LevelPlace to one such set through Of.
 * The other builders read single values from it: RoadBuilder lays pavements when Pavements is set,
 * and SceneryBuilder tints trees with TreeColour and adds a light to each street lamp once Night
 * passes 0.3. Changing a number here can therefore change what is built, not just its colour.
 */
using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Game.Level.Building;

/// <summary>
/// The sky, light and ground of each kind of place: a deep clear blue over the mountains and the sea, a morning sky
/// over the park, a warm smoggy haze over the yards, a hot pale horizon in the desert.
/// </summary>
internal sealed record PlaceLook(
    Rgba SkyTop, Rgba SkyHorizon, Rgba AmbientSky, Rgba AmbientGround, float Ambient, float Night,
    Rgba SunColour, float SunIntensity, Vector3 SunDirection,
    string GroundTexture, Rgba GroundColour, Rgba TreeColour, bool Pavements, float FogEnd = 340f)
{
    /// <summary>
    /// Y is negative, so the vector points down, here about 54 degrees below the horizontal. Night
    /// uses it too, with the sun's intensity cut to 0.35.
    /// </summary>
    private static readonly Vector3 Afternoon = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.35f));
    /// <summary>
    /// Lower than the afternoon sun, about 37 degrees, and from the opposite side in X.
    /// </summary>
    private static readonly Vector3 Morning = Vector3.Normalize(new Vector3(0.6f, -0.6f, 0.5f));
    /// <summary>
    /// Only about 18 degrees below the horizontal, so the light comes in nearly flat.
    /// </summary>
    private static readonly Vector3 Dusk = Vector3.Normalize(new Vector3(-0.8f, -0.28f, -0.3f));

    /// <summary>
    /// Arguments go by position and many neighbours share the type Rgba, so two swapped colours
    /// still compile; check them against the record's parameter order. A place without its own arm
    /// falls to the last one, which has pavements. Night is 0.35 for Dusk, 0.45 for Evening and
    /// 0.85 for Night, all above the lamps' 0.3 threshold. Mountain alone replaces the default
    /// FogEnd of 340, with 560.
    /// </summary>
    public static PlaceLook Of(LevelPlace place) => place switch
    {
        LevelPlace.Park => new(new(0.24f, 0.5f, 0.88f), new(0.76f, 0.87f, 0.93f), new(0.58f, 0.68f, 0.8f), new(0.35f, 0.38f, 0.26f), 0.58f, 0f,
            new(1f, 0.97f, 0.9f), 1.15f, Morning, TextureIds.Grass, new(0.62f, 0.85f, 0.5f), new(0.35f, 0.62f, 0.3f), false),
        LevelPlace.Harbour => new(new(0.14f, 0.4f, 0.8f), new(0.64f, 0.79f, 0.92f), new(0.6f, 0.68f, 0.8f), new(0.38f, 0.38f, 0.36f), 0.6f, 0f,
            new(1f, 0.95f, 0.86f), 1.1f, Afternoon, TextureIds.Concrete, new(0.82f, 0.82f, 0.8f), new(0.4f, 0.6f, 0.35f), false),
        LevelPlace.Industrial => new(new(0.36f, 0.5f, 0.7f), new(0.84f, 0.8f, 0.72f), new(0.6f, 0.62f, 0.68f), new(0.4f, 0.38f, 0.35f), 0.6f, 0f,
            new(1f, 0.92f, 0.82f), 1.05f, Afternoon, TextureIds.Concrete, new(0.75f, 0.74f, 0.72f), new(0.42f, 0.55f, 0.32f), false),
        LevelPlace.Desert => new(new(0.22f, 0.48f, 0.86f), new(0.95f, 0.86f, 0.7f), new(0.7f, 0.66f, 0.6f), new(0.5f, 0.42f, 0.3f), 0.6f, 0f,
            new(1f, 0.93f, 0.8f), 1.2f, Afternoon, TextureIds.Concrete, new(0.9f, 0.78f, 0.55f), new(0.45f, 0.55f, 0.3f), false),
        LevelPlace.Mountain => new(new(0.1f, 0.33f, 0.76f), new(0.68f, 0.79f, 0.9f), new(0.58f, 0.65f, 0.78f), new(0.34f, 0.34f, 0.3f), 0.58f, 0f,
            new(1f, 0.96f, 0.9f), 1.15f, Morning, TextureIds.Grass, new(0.55f, 0.7f, 0.45f), new(0.25f, 0.45f, 0.28f), false, FogEnd: 560f),
        LevelPlace.Dusk => new(new(0.2f, 0.22f, 0.45f), new(0.98f, 0.62f, 0.38f), new(0.55f, 0.45f, 0.55f), new(0.35f, 0.28f, 0.24f), 0.5f, 0.35f,
            new(1f, 0.62f, 0.35f), 0.9f, Dusk, TextureIds.Concrete, new(0.7f, 0.64f, 0.6f), new(0.3f, 0.42f, 0.25f), false),
        LevelPlace.Night => new(new(0.03f, 0.05f, 0.14f), new(0.12f, 0.14f, 0.25f), new(0.2f, 0.24f, 0.38f), new(0.1f, 0.1f, 0.12f), 0.45f, 0.85f,
            new(0.55f, 0.62f, 0.85f), 0.35f, Afternoon, TextureIds.Concrete, new(0.6f, 0.6f, 0.62f), new(0.22f, 0.35f, 0.25f), true),
        // a rainy evening in town: a low, dim sun under grey-violet cloud, wet dark streets, the lamps already on
        LevelPlace.Evening => new(new(0.16f, 0.17f, 0.3f), new(0.62f, 0.47f, 0.45f), new(0.36f, 0.38f, 0.5f), new(0.16f, 0.15f, 0.16f), 0.5f, 0.45f,
            new(1f, 0.7f, 0.5f), 0.55f, Vector3.Normalize(new Vector3(-0.7f, -0.3f, 0.6f)), TextureIds.Grass, new(0.36f, 0.45f, 0.33f), new(0.22f, 0.36f, 0.24f), true),
        _ => new(new(0.2f, 0.44f, 0.84f), new(0.72f, 0.83f, 0.94f), new(0.56f, 0.64f, 0.78f), new(0.36f, 0.33f, 0.28f), 0.55f, 0f,
            new(1f, 0.96f, 0.88f), 1.1f, Afternoon, TextureIds.Grass, new(0.6f, 0.8f, 0.48f), new(0.32f, 0.58f, 0.3f), true),
    };
}
