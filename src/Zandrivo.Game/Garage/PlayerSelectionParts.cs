using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Garage;

/// <summary>The garage's buttons, texts and panels.</summary>
public sealed class PlayerSelectionUI
{
    /// <summary>Shown under a locked vehicle; its fourth child (index 3) is the price text.</summary>
    public UiButton? buyBtn;

    /// <summary>Shown under an unlocked vehicle, to go on.</summary>
    public UiButton? nextBtn;
    public UiImage? loadingFillBar;
    public UiImage? playerImg;

    /// <summary>The price in the buying popup.</summary>
    public UiText? requiredCoins;
    public UiText? loadProgressText;
    public UiText? totalCoins;

    /// <summary>Shown (its text enabled) when the balance is short.</summary>
    public UiText? notEnoughCoins;
    public SceneObject? buyingIndicator1, buyingIndicator2;
    public SceneObject? buyingPopup;

    /// <summary>Asks before a big purchase is made; its text says what and for how much.</summary>
    public SceneObject? confirmPopup;
    public UiText? confirmText;
    public SceneObject? rightBtn, leftBtn;

    /// <summary>The customisation buttons; its fifth child (index 4) holds the two slider icons.</summary>
    public SceneObject? customizationBtns;
    public SceneObject? sensorBuyBtn;
    public SceneObject? loadingPanel;
}

/// <summary>The garage's sounds.</summary>
public sealed class PlayerSelection_Sounds
{
    public AudioSource? bgMusic, defaultBtnSFX, nextBtnSFX, backBtnSFX, selectionBtnSFX, buyingBtnSFX, indicatorSFX, engineSFX;

    /// <summary>Keep the garage music playing into the next scene.</summary>
    public bool sameBGMInNextScene = true;
}

/// <summary>The profile name and the three stat bars of the shown vehicle.</summary>
public sealed class PlayerStats
{
    /// <summary>The player's profile name (not the vehicle's).</summary>
    public UiText? playerName;
    public UiImage? healthFill, damageFill, rangeFill;
    public SceneObject? statsPanel;
}
