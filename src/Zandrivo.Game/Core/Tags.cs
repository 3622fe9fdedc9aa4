/*
 * Keeps the tag strings as compile-time constants, each spelled like its name without the "Tag"
 * ending and with a capital first letter; matching is by exact text, so a changed value must
 * change on the tagged objects too.
 */
namespace Zandrivo.Game.Core;

/// <summary>The tags scene objects carry and the trigger code compares.</summary>
public static class Tags
{
    public const string finishTag = "Finish";
    public const string brakeTag = "Brake";
    public const string turnTag = "Turn";
    public const string resetTag = "Reset";
    public const string hurdleTag = "Hurdle";
    public const string mirrorTag = "Mirror";
    public const string triggerTag = "Trigger";
    public const string playerTag = "Player";
    public const string spawnPointTag = "SpawnPoint";
    public const string arrowTag = "Arrow";
    public const string frontIndicatorsTag = "FrontIndicators";
    public const string backIndicatorsTag = "BackIndicators";
}
