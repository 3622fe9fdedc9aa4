using Zandrivo.Game.Core;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus.LevelLockingUnlocking;

/// <summary>
/// Sits on a mode card of the main menu and unlocks it from the per-mode progress counters each time the card
/// is shown: the truck card after enough car levels, the bus card after enough truck levels. The car card is
/// never locked by it. A card starts locked in the scene (not interactable, padlock showing); this only unlocks.
/// </summary>
public sealed class LevelLockingScript : Component
{
    public Modes MyMode = Modes.Car;
    public int UnlockAfterLevel = 10;

    /// <summary>The padlock shown over a locked card.</summary>
    public SceneObject? LockImg;

    protected override void OnEnable() => UnlockModeCard();

    internal void UnlockModeCard()
    {
        var save = SaveData.Instance;
        if (MyMode == Modes.Truck && save.CarLevelsUnlocked >= UnlockAfterLevel) Unlock();
        if (MyMode == Modes.Bus && save.TruckLevelsUnlocked >= UnlockAfterLevel) Unlock();
    }

    /// <summary>True once the card is unlocked.</summary>
    public bool IsUnlocked => Object.GetComponent<UiButton>() is { Interactable: true };

    private void Unlock()
    {
        if (Object.GetComponent<UiButton>() is { } button) button.Interactable = true;
        LockImg?.SetActive(false);
    }
}
