using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Garage;

/// <summary>One vehicle of a garage table, as the scene sets it up: name, three stats, model, lock and price.</summary>
public sealed class PlayerProperties
{
    public string playerName = "";

    /// <summary>First stat, shown as a bar filled to value / 100.</summary>
    public int playerHealth;
    public int playerDamage;
    public int playerRange;

    /// <summary>The vehicle's model in the garage.</summary>
    public SceneObject? playerObject;

    public bool isLocked = true;
    public int unlockCoins;

    /// <summary>When true, this entry's name and stats overwrite the saved record of the same index at every garage start.</summary>
    public bool updateNow;
}
