using System.Numerics;
using Zandrivo.Game.Level;
using Zandrivo.Game.Level.Hud;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

using static LevelPlace;

/// <summary>
/// The land the level map's road runs through: under each stop a patch of its level's place (town blocks, park lawn
/// and trees, harbour water and boats, a works yard with containers, a town by night, peaks, desert, an evening town)
/// with a few pieces of scenery above the road.
/// </summary>
public static class LevelMapScenery
{
    /// <summary>Each level's place, level 1 first, as its level file names it (the map shows them without reading 30 files).</summary>
    public static readonly LevelPlace[] Places =
    [
        Town, Park, Town, Industrial, Town, Park, Town, Park, Harbour, Industrial,
        Night, Mountain, Industrial, Evening, Town, Park, Harbour, Evening, Mountain, Industrial,
        Desert, Industrial, Town, Industrial, Harbour, Night, Dusk, Town, Desert, Night,
    ];

    private sealed record Look(string Ground, string Sprite, string[] Colours, string? Lights = null);

    private static readonly Dictionary<LevelPlace, Look> Looks = new()
    {
        [Town] = new("#8E9AA8", HudArt.MapHouse, ["#F0DFC0", "#E0906C", "#C3CFE0"]),
        [Park] = new("#47A862", HudArt.MapTree, ["#1E7A3E", "#2A8F4A", "#17683A"]),
        [Harbour] = new("#2F86C8", HudArt.MapBoat, ["#F4F6FA", "#FFCF5A", "#F4F6FA"]),
        [Industrial] = new("#C8B184", HudArt.Grid, ["#D9632B", "#2F6FB5", "#3C9A5F"]),
        [Night] = new("#22305E", HudArt.MapHouse, ["#3E4F86", "#4A5B92", "#37477A"], "#FFD76A"),
        [Mountain] = new("#7E8D68", HudArt.MapPeak, ["#9097A3", "#A3AAB5", "#878E9A"], "#FFFFFF"),
        [Desert] = new("#E2C07A", HudArt.MapCactus, ["#3E8E4E", "#4E9D5A", "#357F45"]),
        [Evening] = new("#6A4C8C", HudArt.MapHouse, ["#9C7BB8", "#8A6AA6", "#B08CC6"], "#FFD76A"),
        [Dusk] = new("#C9785A", HudArt.MapHouse, ["#8C5A6E", "#A0687A", "#7A4E62"], "#FFD76A"),
    };

    /// <summary>Lays the patches and their scenery into the map's content, under the road; stop i stands at <paramref name="stopAt"/>(i).</summary>
    public static void Build(UiRect map, Func<int, Vector2> stopAt, int count)
    {
        // one layer for all of it, filling the map's content
        var content = Ui.Rect(map, "Land");
        content.Fill();
        for (int i = 0; i < count; i++)
        {
            var look = Looks[i < Places.Length ? Places[i] : Park];
            var at = stopAt(i);
            var rng = new Random(40 + i);
            var size = new Vector2(300 + (float)rng.NextDouble() * 40, 330 + (float)rng.NextDouble() * 60);
            var centre = new Vector2(at.X + (float)(rng.NextDouble() - 0.5) * 30, 150 - (float)rng.NextDouble() * 50);
            var patch = Piece(content, null, Rgba.FromHex(look.Ground), "Place " + (i + 1), centre, size);
            patch.CornerRadius = size.X * 0.46f;
            patch.GradientBottom = Rgba.FromHex(look.Ground).Scaled(0.86f);
        }
        // the scenery goes over every patch, so a neighbour's patch never covers it
        for (int i = 0; i < count; i++)
        {
            var look = Looks[i < Places.Length ? Places[i] : Park];
            var at = stopAt(i);
            var rng = new Random(100 + i);
            for (int k = 0; k < 3; k++)
            {
                float size = (k == 1 ? 84 : 66) + (float)rng.NextDouble() * 12;
                var p = new Vector2(at.X + (k - 1) * 78 + (float)(rng.NextDouble() - 0.5) * 14, 250 + (k == 1 ? 26 : 0) + (float)rng.NextDouble() * 14);
                // a soft shadow under each piece, then the piece
                var shadow = Piece(content, null, Rgba.FromHex("#00000030"), "Shade", p + new Vector2(6, -size * 0.42f), new Vector2(size * 0.8f, size * 0.2f));
                shadow.CornerRadius = size * 0.1f;
                var colour = Rgba.FromHex(look.Colours[k % look.Colours.Length]);
                var piece = Piece(content, look.Sprite, colour, "Scenery", p, new Vector2(size, size));
                piece.PreserveAspect = true;
                if (look.Lights is { } lights) Lit(content, look.Sprite, Rgba.FromHex(lights), p, size);
            }
        }
    }

    /// <summary>Snow on the peaks, lit windows on the houses at night.</summary>
    private static void Lit(UiRect content, string sprite, Rgba colour, Vector2 p, float size)
    {
        if (sprite == HudArt.MapPeak)
        {
            Piece(content, HudArt.MapPeak, colour, "Snow", p + new Vector2(0, size * 0.28f), new Vector2(size * 0.36f, size * 0.36f)).PreserveAspect = true;
            return;
        }
        foreach (float x in new[] { -0.16f, 0.16f })
        {
            var window = Piece(content, null, colour, "Window", p + new Vector2(x * size, -size * 0.16f), new Vector2(size * 0.16f, size * 0.16f));
            window.CornerRadius = size * 0.03f;
        }
    }

    private static UiImage Piece(UiRect content, string? sprite, Rgba colour, string name, Vector2 at, Vector2 size)
    {
        var image = Ui.Image(content, sprite, colour, name);
        image.RaycastTarget = false;
        var r = image.Rect!;
        r.AnchorMin = r.AnchorMax = new Vector2(0, 0.5f);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.Size = size;
        r.AnchoredPosition = at;
        return image;
    }
}

/// <summary>A car over the level map's current stop, bobbing gently: "you are here".</summary>
public sealed class CurrentStopMarker : Component
{
    public TVL_LevelSelection? Map;
    public float Above = 118f;

    protected override void OnLateUpdate()
    {
        if (Map is null || Object.GetComponent<UiRect>() is not { } rect) return;
        int i = Map.HighlightedIndex;
        bool shown = (uint)i < (uint)Map.LevelButtons.Count;
        foreach (var child in Object.Children)
            if (child.ActiveSelf != shown) child.SetActive(shown);
        if (shown) rect.AnchoredPosition = Map.LevelButtons[i].AnchoredPosition + new Vector2(0, Above);
    }
}
