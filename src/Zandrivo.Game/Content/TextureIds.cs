using Zandrivo.Platform.Rendering;

namespace Zandrivo.Game.Content;

/// <summary>The game's textures the desktop generates at start; name them in <see cref="MeshRenderer.Texture"/> or a UI image.</summary>
public static class TextureIds
{
    /// <summary>Dark asphalt with fine grain; tiles every 4 m or so.</summary>
    public const string Asphalt = "asphalt";
    /// <summary>Lawn grass with a mowing pattern.</summary>
    public const string Grass = "grass";
    /// <summary>Pavement tiles for walkways and squares.</summary>
    public const string Pavement = "pavement";
    /// <summary>Plain concrete (car parks, docks).</summary>
    public const string Concrete = "concrete";
    /// <summary>White lane paint with worn edges.</summary>
    public const string LanePaint = "lane_paint";
    /// <summary>Chequered finish-line pattern.</summary>
    public const string Checker = "checker";
    /// <summary>Water (ship level, harbour).</summary>
    public const string Water = "water";

    /// <summary>A bright chevron on a clear ground, pointing along the texture's width (+U): moving arrow strips.</summary>
    public const string Chevrons = "chevrons";

    /// <summary>Layered cliff rock with cracks and a little moss: the faces of walls in the mountains.</summary>
    public const string Rock = "rock";

    /// <summary>White foam for a strip laid across a shore: densest down the middle (u = 0.5, the water's edge), thinning out with see-through gaps to clear outer edges.</summary>
    public const string Foam = "foam";

    /// <summary>Fine pale sand with ripples and a few pebbles: beaches and banks.</summary>
    public const string Sand = "sand";

    public static readonly string[] All = [Asphalt, Grass, Pavement, Concrete, LanePaint, Checker, Water, Chevrons, Rock, Foam, Sand];

    public static bool IsBuiltIn(string id) => Array.IndexOf(All, id) >= 0;
}
