using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Services;

namespace Zandrivo.Game.Engagement;

/// <summary>The house ads the stand-in networks show: features of this game.</summary>
public static class HouseAds
{
    public static readonly AdCreative Garage = new(
        "Make it yours in the Garage",
        "Nine body colours, free-hand paint and decals, ten wheel sets, coloured exhaust smoke and parking sensors.",
        "Visit the Garage",
        new Rgba(0.95f, 0.55f, 0.1f),
        "Colours, decals, wheels and sensors.");

    public static readonly AdCreative PrizeWheel = new(
        "Spin the Prize Wheel",
        "A free spin is waiting: coins and more on every slice.",
        "Spin now",
        new Rgba(0.55f, 0.3f, 0.9f),
        "A free spin is waiting.");

    public static readonly AdCreative DailyRewards = new(
        "Daily Rewards",
        "Come back every day: each day's card pays more coins than the last.",
        "Claim today's reward",
        new Rgba(0.15f, 0.7f, 0.4f),
        "More coins every day you come back.");

    public static readonly IReadOnlyList<AdCreative> All = [Garage, PrizeWheel, DailyRewards];
}
