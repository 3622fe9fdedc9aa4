using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level;

/// <summary>The level screen's elements the controller shows, hides and writes into.</summary>
public sealed class Gameplay_UI
{
    public SceneObject? pausePanel;
    public SceneObject? levelCompletePanel;
    public SceneObject? gameCompletePanel;
    public SceneObject? levelFailPanel;
    public SceneObject? loadingPanel;
    public SceneObject? instructionPanel;
    public SceneObject? girlPopup;
    public SceneObject? carControls;
    public SceneObject? pauseBtn;
    public SceneObject? mapBtn;
    public SceneObject? mirrorImg;
    public SceneObject? leftTutorialPanel;
    public SceneObject? rightTutorialPanel;

    /// <summary>The level number.</summary>
    public UiText? gameLevel;

    /// <summary>The clock; its parent object is the whole clock display.</summary>
    public UiText? levelTime;

    /// <summary>Coin balance on the completion, failure and game-complete panels.</summary>
    public UiText? totalCoins1, totalCoins2, totalCoins3;

    public UiText? startInstruction;
    public UiText? loadProgressText;
    public UiText? levelCompleteCoins, gameCompleteCoins;
    public UiText? finalDialogueText;

    /// <summary>Hits left.</summary>
    public UiText? hitChances;

    /// <summary>Collision counts on the three end panels.</summary>
    public UiText? levelCompleteCol, gameCompleteCol, levelFailCol;

    /// <summary>Why the level failed, on the failure panel.</summary>
    public UiText? levelFailReason;

    public UiImage? loadingBarFill;
    public UiImage? forwardBtn, reverseBtn, controlsBtn;
}

/// <summary>The level's audio sources.</summary>
public sealed class GamePlay_Sounds
{
    public AudioSource? bgMusic;
    public AudioSource? winSFX;
    public AudioSource? loseSFX;

    /// <summary>One tick per second of the clock.</summary>
    public AudioSource? countDownSFX;

    /// <summary>The star chime of the completion panel.</summary>
    public AudioSource? startSFX;

    /// <summary>The parking-sensor beep.</summary>
    public AudioSource? indicatorSFX;
}

/// <summary>One completion line and the clip that speaks it.</summary>
public sealed class DialogueClass
{
    public string Dialogue = "";
    public string MyClip = "";

    /// <summary>True: praise for a spot-on parking, said only after a gold one (not after a race or a silver).</summary>
    public bool ForGoldParking;
}
