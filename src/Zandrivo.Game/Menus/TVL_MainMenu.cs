using System.Collections;
using System.Globalization;
using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Menus.Settings;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

using Scenes = Zandrivo.Game.Core.Scenes;

/// <summary>
/// The main menu, the hub between the splash, the garage and the levels: coin balance, the player's profile, the
/// mode choice, the exit dialog, the menu's music and ads. It publishes itself as <see cref="Instance"/> while its
/// scene is loaded.
/// </summary>
public sealed class TVL_MainMenu : Component, IUiBackTarget
{
    public const string BgMusicTag = "BgMusic";
    public const string MenuIconAdTag = "MenuIconAd";

    public static TVL_MainMenu? Instance;

    /// <summary>The scene loaded when a mode is chosen (the garage).</summary>
    public Scenes NextScene = Scenes.PlayerSelection;

    /// <summary>The selectable profile pictures, indexed by <c>SelectedAvatar</c>.</summary>
    public MenuPicture[] playerAvatars = [];
    public UiImage? profileImg1, profileImg2;

    /// <summary>The loading bar, 0 to 1.</summary>
    public UiImage? fillBar;
    public UiText? playerName;

    /// <summary>The text typed in the profile panel's name field.</summary>
    public UiText? inputName;
    public UiText? totalCoins1, totalCoins2;
    public SceneObject? profilePanel, menuPanel;
    public SceneObject? HelpScreen, ExitDialogue;
    public SceneObject? loadingPanel;
    public SceneObject? modeSelectionPanel;
    public SceneObject? luckyWheelPanel;
    public TVL_DailyRewards? dailyRewards;
    public SceneObject? moreGamesPanel;
    public AudioSource? bgMusic;
    public bool sameBGMInNextScene = true;
    public List<SceneObject> bgMusicReferences = new();
    public List<SceneObject> iconAdsObject = new();

    /// <summary>The loading percentage beside the bar; optional.</summary>
    public UiText? loadingText;

    /// <summary>The settings panel; optional.</summary>
    public SettingsPanel? settingsPanel;

    private bool _loading;

    /// <summary>True once a mode was chosen and its scene is loading.</summary>
    public bool IsLoading => _loading;

    protected override void OnStart()
    {
        DontDestroySFX.Live?.DestroySFX();
        Instance = this;
        iconAdsObject = Engine.FindAllWithTag(MenuIconAdTag);
        Clock.TimeScale = 1f;
        if (Engine.Services.Find<AudioSystem>() is { } audio) audio.Paused = false;

        GameManager.EnsureProgressLoaded();

        var save = SaveData.Instance;
        if (save.ShowModePanel)
        {
            save.ShowModePanel = false;
            modeSelectionPanel?.SetActive(true);
        }

        SoundsInitialization();
        InitializeUI();

        if (save.GamePlayTutorialPhase == 6)
        {
            save.GamePlayTutorialPhase = 7;
            TVL_SaveLoad.SaveProgress();
        }

        // a house ad's button led here for one of the menu's panels
        var panel = GameManager.Instance.menuPanelToOpen;
        GameManager.Instance.menuPanelToOpen = null;
        if (!OpenPanel(panel) && !GameManager.Instance.startHidingAds) ShowAds();
        LogEvents.Instance.Event("main_menu_started", "main_menu_started", "started");
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Opens the menu's panel a house ad names ("wheel", "daily"); false for any other name.</summary>
    public bool OpenPanel(string? panel)
    {
        if (panel == "wheel") ShowLuckyWheel();
        else if (panel == "daily") ShowDailyRewards();
        else return false;
        return true;
    }

    public void SoundsInitialization()
    {
        bgMusicReferences = Engine.FindAllWithTag(BgMusicTag);
        if (bgMusicReferences.Count > 1) return;
        if (bgMusic is not { IsDestroyed: false })
        {
            Log.Debug("BgMusic reference is not assigned");
            return;
        }
        bgMusic.Play();
        if (sameBGMInNextScene) BgSoundController.KeepAlive(bgMusic.Object);
    }

    public void InitializeUI()
    {
        HelpScreen?.SetActive(false);
        ExitDialogue?.SetActive(false);
        UpdateCoins();
        ShowProfileLook();
        menuPanel?.SetActive(true);
    }

    // ---- buttons ----

    public void PlayBtn() => modeSelectionPanel?.SetActive(true);

    /// <summary>Chooses the car mode and loads the garage with the loading bar.</summary>
    public void CarSelection()
    {
        if (_loading) return;
        _loading = true;
        var gm = GameManager.Instance;
        gm.carMode = true;
        gm.TruckMode = false;
        gm.BusMode = false;
        LogEvents.Instance.Event("main_menu_completed", "main_menu_completed", "completed");
        ShowFill(0f);
        loadingPanel?.SetActive(true);
        StartRoutine(LoadScene());
    }

    /// <summary>The truck card leads nowhere from this menu.</summary>
    public void TruckSelection() { }

    /// <summary>The bus card leads nowhere from this menu.</summary>
    public void BusSelection() { }

    public void ShowLuckyWheel() => luckyWheelPanel?.SetActive(true);

    public void ShowDailyRewards() => dailyRewards?.ShowDailyRewardsPanel(true);

    public void ShowMoreGames() => moreGamesPanel?.SetActive(true);

    /// <summary>Opens the rating prompt; without one in the scene the button does nothing but say so in the log.</summary>
    public void ShowRateUs()
    {
        var prompt = RatingPrompt.Current;
        if (prompt is null or Component { IsDestroyed: true })
        {
            Log.Debug("no rating prompt in this scene; the rate button does nothing");
            return;
        }
        prompt.ShowRateUs(true);
    }

    /// <summary>Asks whether to quit.</summary>
    public void Exit()
    {
        ExitDialogue?.SetActive(true);
        HideIconAd();
    }

    /// <summary>The exit dialog's "no": back to the menu.</summary>
    public void CancelExit()
    {
        ExitDialogue?.SetActive(false);
        ShowIconAd();
    }

    public void ExitGame()
    {
        Log.Debug("quit from the main menu");
        Engine.RequestQuit();
    }

    public void MoreFunBtn() => Engine.Urls.Open(MenuLinks.DeveloperPage);

    public void ShowProfile()
    {
        menuPanel?.SetActive(false);
        profilePanel?.SetActive(true);
    }

    /// <summary>Shows picture <paramref name="avatarIndex"/> in both profile images; saved with <see cref="CreateProfile"/>.</summary>
    public void SelectAvatar(int avatarIndex)
    {
        if (avatarIndex < 0 || avatarIndex >= playerAvatars.Length)
        {
            Log.Debug($"avatar {avatarIndex} does not exist; the picture stays as it is");
            return;
        }
        SaveData.Instance.SelectedAvatar = avatarIndex;
        playerAvatars[avatarIndex].ApplyTo(profileImg1);
        playerAvatars[avatarIndex].ApplyTo(profileImg2);
    }

    public void CreateProfile()
    {
        Engine.FindComponent<IDailyRewardWindow>(includeInactive: true)?.ShowIfDue();
        var save = SaveData.Instance;
        var typed = inputName?.Text?.Trim() ?? "";
        if (typed.Length > 0) save.PlayerName = typed.ToUpper(CultureInfo.CurrentCulture);
        else if (save.PlayerName == "") save.PlayerName = SaveData.DefaultPlayerName;
        save.ProfileCreated = true;
        if (playerName is not null) playerName.Text = save.PlayerName;
        menuPanel?.SetActive(true);
        profilePanel?.SetActive(false);
        TVL_SaveLoad.SaveProgress();
    }

    /// <summary>Writes the coin balance into both coin texts.</summary>
    public void UpdateCoins()
    {
        Log.Debug("InsideCoin");
        var coins = SaveData.Instance.Coins.ToString(CultureInfo.InvariantCulture);
        if (totalCoins1 is not null) totalCoins1.Text = coins;
        if (totalCoins2 is not null) totalCoins2.Text = coins;
    }

    public void ShowAds()
    {
        if (!GameManager.Instance.startHidingAds) TVL_AdsManager.ShowInterstitial();
        TVL_AdsManager.ShowBanner();
    }

    public void HideIconAd()
    {
        if (Engine.FindWithTag(MenuIconAdTag) is null) return;
        foreach (var icon in iconAdsObject) icon.SetActive(false);
    }

    /// <summary>Shows the icon ads found when the menu started again (after the exit dialog hid them).</summary>
    public void ShowIconAd()
    {
        foreach (var icon in iconAdsObject)
            if (!icon.IsDestroyed) icon.SetActive(true);
    }

    public void ShowSettings() => settingsPanel?.Open();

    public void ShowHelp() => HelpScreen?.SetActive(true);

    /// <summary>Escape or the pad's B: closes the top panel, and on the bare menu asks whether to quit.</summary>
    public void OnBack()
    {
        if (_loading) return;
        if (settingsPanel is { IsOpen: true }) settingsPanel.Close();
        else if (ExitDialogue is { ActiveSelf: true }) CancelExit();
        else if (HelpScreen is { ActiveSelf: true }) HelpScreen.SetActive(false);
        else if (profilePanel is { ActiveSelf: true }) { profilePanel.SetActive(false); menuPanel?.SetActive(true); }
        else if (modeSelectionPanel is { ActiveSelf: true }) modeSelectionPanel.SetActive(false);
        else Exit();
    }

    // ---- internals ----

    private IEnumerator LoadScene()
    {
        var op = Engine.Scenes.LoadInBackground(NextScene.ToString());
        if (op is null)
        {
            // the scene is missing from this build (logged by the loader): give the menu back
            _loading = false;
            loadingPanel?.SetActive(false);
            yield break;
        }
        while (op is { IsDone: false })
        {
            LoadingBar.ShowLoad(fillBar, loadingText, op.Progress);
            yield return null;
        }
    }

    private void ShowFill(float fill) => LoadingBar.Show(fillBar, loadingText, fill);

    private void ShowProfileLook()
    {
        var save = SaveData.Instance;
        if (playerName is not null) playerName.Text = save.PlayerName;
        int avatar = save.SelectedAvatar;
        if (avatar >= 0 && avatar < playerAvatars.Length)
        {
            playerAvatars[avatar].ApplyTo(profileImg1);
            playerAvatars[avatar].ApplyTo(profileImg2);
        }
    }
}
