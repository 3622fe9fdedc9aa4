using System.Globalization;
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Storage;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

using Scenes = Zandrivo.Game.Core.Scenes;

/// <summary>
/// The level map: one button per level on a horizontally scrolling map. Levels up to the player's progress are
/// playable and later ones locked; the highest unlocked level is marked and scrolled into view. Pressing a playable
/// level records it in <see cref="GameManager.currentLevel"/> and loads the gameplay scene with a loading bar.
/// </summary>
public sealed class TVL_LevelSelection : Component, IUiBackTarget
{
    public static TVL_LevelSelection? instance;

    /// <summary>The scene the back button loads (the garage).</summary>
    public Scenes PreviousScene = Scenes.PlayerSelection;

    /// <summary>The scene loaded when a level is chosen.</summary>
    public Scenes NextScene = Scenes.GamePlay;

    /// <summary>True: progress locks the levels; false: only <see cref="PlayableLevels"/> applies.</summary>
    public bool Locked = true;

    /// <summary>How many level buttons may ever be played.</summary>
    public int PlayableLevels = 6;

    public SceneObject? LoadingScreen;
    public UiImage? FillBar;
    public UiScrollView? scrollRect;

    /// <summary>The scroll view's content; the level buttons are its descendants.</summary>
    public UiRect? LevelsPanel;

    /// <summary>The look given to the button of the highest unlocked level.</summary>
    public MenuPicture? currentLevelSprite;
    public AudioSource? ButtonClick;

    /// <summary>The level buttons in level order, filled when the scene starts.</summary>
    public List<UiRect> LevelButtons = new();

    /// <summary>The scene load under way, or null.</summary>
    public SceneLoadOperation? async;

    /// <summary>The loading percentage beside the bar; optional.</summary>
    public UiText? LoadingText;

    public string StorePageLink = MenuLinks.StorePage;
    public string PrivacyPolicyLink = MenuLinks.PrivacyPolicy;

    /// <summary>Index of the button marked as the current level after the last <see cref="LevelsInit"/>; -1 for none.</summary>
    public int HighlightedIndex { get; private set; } = -1;

    protected override void OnStart()
    {
        instance = this;
        if (FillBar is not null) FillBar.FillAmount = 0f;
        Clock.TimeScale = 1f;
        if (Engine.Services.Find<AudioSystem>() is { } audio) audio.Paused = false;
        LoadingScreen?.SetActive(false);

        InitializeGame();

        CacheButtons();
        LevelsInit();
        LogEvents.Instance.Event("level_selection_started", "level_selection_started", "started");
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnUpdate()
    {
        if (async is null) return;
        LoadingBar.ShowLoad(FillBar, LoadingText, async.Progress);
    }

    /// <summary>Loads the save file unless this process already did.</summary>
    public void InitializeGame() => GameManager.EnsureProgressLoaded();

    /// <summary>Numbers the level buttons in hierarchy order and binds each to its level.</summary>
    public void CacheButtons()
    {
        if (LevelsPanel is null) return;
        LevelsPanel.AnchoredPosition += new Vector2(LevelsPanel.Object.Children.Count + 100, 0);

        LevelButtons.Clear();
        foreach (var o in LevelsPanel.Object.SelfAndDescendants())
        {
            if (o == LevelsPanel.Object || !o.ActiveInHierarchy) continue;
            if (o.GetComponent<UiButton>() is null || o.GetComponent<UiRect>() is not { } rect) continue;
            LevelButtons.Add(rect);
            var number = LevelButtons.Count.ToString(CultureInfo.InvariantCulture);
            o.Name = number;
            if (o.GetComponentInChildren<UiText>(includeInactive: true) is { } label) label.Text = number;
        }
        for (int j = 0; j < LevelButtons.Count; j++)
        {
            int level = j + 1;
            LevelButtons[j].Object.GetComponent<UiButton>()!.Clicked += () => PlayLevel(level);
        }
    }

    /// <summary>Shown over the map once the whole game has been finished.</summary>
    public SceneObject? allDoneBanner;

    /// <summary>The "done" badge of each level stop, in level order, shown once the whole game has been finished.</summary>
    public List<SceneObject> doneBadges = new();

    /// <summary>Shows the finished game: every stop's badge and the banner.</summary>
    private void ShowGameCompleted()
    {
        bool complete = Engine.Preferences.GetInt(PreferenceKeys.GameCompleted) != 0;
        allDoneBanner?.SetActive(complete);
        foreach (var badge in doneBadges) badge.SetActive(complete);
    }

    /// <summary>Sets which buttons can be played from the saved progress, marks the highest unlocked level and scrolls to it.</summary>
    public void LevelsInit()
    {
        ShowGameCompleted();
        HighlightedIndex = -1;
        if (!Locked)
        {
            for (int i = 0; i < LevelButtons.Count; i++) SetInteractable(i, i < PlayableLevels);
            return;
        }
        for (int i = 0; i < LevelButtons.Count; i++)
        {
            SetInteractable(i, false);
            SetFirstChild(i, false);
        }
        int levels = SaveData.Instance.levels;
        for (int i = 0; i < LevelButtons.Count && i < levels && i < PlayableLevels; i++)
        {
            SetInteractable(i, true);
            SetFirstChild(i, true);
        }
        if (LevelButtons.Count == 0) return;
        // the save may hold more levels than this map has buttons: mark the last one that exists
        int current = Math.Clamp(levels - 1, 0, LevelButtons.Count - 1);
        HighlightedIndex = current;
        currentLevelSprite?.ApplyTo(LevelButtons[current].Object.GetComponent<UiImage>());
        SnapTo(LevelButtons[current]);
    }

    /// <summary>Scrolls the map so that <paramref name="target"/> sits where the map's origin is.</summary>
    public void SnapTo(UiRect target)
    {
        if (LevelsPanel is null || scrollRect is null) return;
        var view = scrollRect.Viewport ?? scrollRect.Object.GetComponent<UiRect>();
        if (view is null) return;
        if (target.IsLaidOut && LevelsPanel.IsLaidOut && view.IsLaidOut)
        {
            var panelOnScreen = LevelsPanel.LocalToScreenPoint(Vector2.Zero);
            var targetOnScreen = target.ScreenRect.Center;
            var p = view.ScreenToLocal(panelOnScreen);
            var q = view.ScreenToLocal(new Vector2(targetOnScreen.X, panelOnScreen.Y));
            LevelsPanel.AnchoredPosition = p - q;
        }
        else
        {
            // before the first layout: the target's place in the map, from its own anchoring
            LevelsPanel.AnchoredPosition = new Vector2(-XInPanel(target), 0);
        }
    }

    /// <summary>Plays level <paramref name="level"/> (1-based). Ignored while a scene is already loading.</summary>
    public void PlayLevel(int level)
    {
        if (async is not null) return;
        if (ButtonClick is { IsActiveAndEnabled: true }) ButtonClick.Play();
        var gm = GameManager.Instance;
        gm.currentLevel = level - 1;
        gm.SessionStatus = 1;
        Log.Debug("Level selected " + gm.currentLevel.ToString(CultureInfo.InvariantCulture));
        ShowFill(0f);
        LoadingScreen?.SetActive(true);
        LogEvents.Instance.Event("level_selection_completed", "level_selection_completed", "completed");
        async = Engine.Scenes.LoadInBackground(NextScene.ToString());
        if (async is null) LoadingScreen?.SetActive(false);
        // the loading screen goes up in this frame: a level ready by its end starts at once, the screen never drawn
        else async.BarOnScreen = false;
    }

    /// <summary>Back to the garage. Ignored while a scene is already loading.</summary>
    public void BackBtn()
    {
        if (async is not null) return;
        async = Engine.Scenes.LoadInBackground(PreviousScene.ToString());
        LogEvents.Instance.Event("level_selection_to_player_selection", "level_selection_to_player_selection", "completed");
    }

    public void ShowRateUs() => Engine.Urls.Open(StorePageLink);

    public void PrivacyPolicy() => MenuLinks.Open(Engine, PrivacyPolicyLink, "privacy policy");

    public void OnBack() => BackBtn();

    private void ShowFill(float fill) => LoadingBar.Show(FillBar, LoadingText, fill);

    private void SetInteractable(int i, bool on)
    {
        if (LevelButtons[i].Object.GetComponent<UiButton>() is { } b) b.Interactable = on;
    }

    private void SetFirstChild(int i, bool on)
    {
        var o = LevelButtons[i].Object;
        if (o.Children.Count > 0) o.Children[0].SetActive(on);
    }

    private float XInPanel(UiRect target)
    {
        float x = 0;
        for (var o = target.Object; o is not null && o != LevelsPanel!.Object; o = o.Parent)
            if (o.GetComponent<UiRect>() is { } r) x += r.AnchoredPosition.X + o.Transform.LocalPosition.X;
        return x;
    }
}
