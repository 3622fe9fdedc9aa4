using System.Collections;
using System.Globalization;
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Garage;

using Scenes = Zandrivo.Game.Core.Scenes;

/// <summary>
/// The garage: shows the vehicles of the chosen mode one at a time with three stat bars, sells locked ones for
/// coins and sends the player on to the level map with the chosen vehicle recorded. On entry it brings the saved
/// vehicle records into step with the scene's tables and saves them.
/// <para>Every mode-dependent step tests the car, bus and truck flags one after another; exactly one is set in the
/// garage, so exactly one branch acts.</para>
/// </summary>
public sealed partial class TVL_PlayerSelection : Component, IUiBackTarget
{
    public const string BgMusicTag = "BgMusic";

    public static TVL_PlayerSelection? instance;

    public PlayerSelection_Sounds soundProps = new();
    public PlayerSelectionUI uIElements = new();
    public PlayerStats playerStats = new();

    /// <summary>Avatar pictures, indexed by <c>SelectedAvatar</c>.</summary>
    public MenuPicture[] playerAvatars = [];
    public UiButton[] sensorBtns = [];
    public PlayerProperties[] carProps = [];
    public PlayerProperties[] truckProps = [];
    public PlayerProperties[] busProps = [];
    public Scenes PreviousScene = Scenes.MainMenu;
    public Scenes NextScene = Scenes.LevelSelection;

    public int CarplayerCounter, TruckplayerCounter, BusplayerCounter;
    public int sensorIndex;
    public string tempSensorMode = Strings.noSensor;
    public string actualSensorMode = Strings.noSensor;
    public bool sliderMoved;

    /// <summary>The saved records as they stood before the last table refresh (their lock states are what it kept).</summary>
    public List<CarPlayerProps> carTempProps = new();
    public List<TruckPlayerProps> truckTempProps = new();
    public List<BusPlayerProps> busTempProps = new();

    /// <summary>The shown vehicle's sensor indicator objects.</summary>
    public SceneObject? frontIndicators, backIndicators;

    /// <summary>Raised when the garage opens and after every change of the shown vehicle.</summary>
    public event Action? onSelectionChanged;

    public int[] sensorsPrice = [500, 1000, 1500];

    private bool _leaving;

    /// <summary>True once the garage started loading the next or previous scene.</summary>
    public bool IsLeaving => _leaving;

    protected override void OnStart()
    {
        instance = this;
        Clock.TimeScale = 1f;
        if (Engine.Services.Find<AudioSystem>() is { } audio) audio.Paused = false;

        StartMusic();

        var gm = GameManager.Instance;
        if (!gm.carMode && !gm.BusMode && !gm.TruckMode)
        {
            // opened without the menu's mode choice (a start straight into the garage): the car mode is the one in play
            Log.Debug("garage opened without a mode; showing the cars");
            gm.carMode = true;
        }
        GameManager.EnsureProgressLoaded();

        uIElements.buyingIndicator1?.SetActive(false);
        uIElements.buyingIndicator2?.SetActive(false);

        CarplayerCounter = ClampIndex(gm.selectedCar, carProps);
        TruckplayerCounter = ClampIndex(gm.selectedTruck, truckProps);
        BusplayerCounter = ClampIndex(gm.selectedBus, busProps);
        gm.selectedCar = CarplayerCounter;
        gm.selectedTruck = TruckplayerCounter;
        gm.selectedBus = BusplayerCounter;

        SetInitialValues();
        ShowActiveMode();
        onSelectionChanged += TakeSavedSensorMode;
        onSelectionChanged?.Invoke();

        var save = SaveData.Instance;
        if (playerStats.playerName is { } name) name.Text = save.PlayerName;
        if (save.SelectedAvatar >= 0 && save.SelectedAvatar < playerAvatars.Length)
            playerAvatars[save.SelectedAvatar].ApplyTo(uIElements.playerImg);
        UpdateCoins();

        LogEvents.Instance.Event("player_selection_started", "player_selection_started", "started");
        ShowAds();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- the table refresh ----

    /// <summary>
    /// Brings each mode's saved records into step with its table: missing records are appended from the table,
    /// entries marked <see cref="PlayerProperties.updateNow"/> push their name and stats into the save, bought
    /// vehicles stay bought, and the tables then take names, stats and locks from the records. Saved at once.
    /// </summary>
    public void SetInitialValues()
    {
        var save = SaveData.Instance;
        carTempProps = Refresh(carProps, save.CarPlayers, UpdateCarData, AddNewCarData);
        truckTempProps = Refresh(truckProps, save.TruckPlayers, UpdateTruckData, AddNewTruckData);
        busTempProps = Refresh(busProps, save.BusPlayers, UpdateBusData, AddNewBusData);
        TVL_SaveLoad.SaveProgress();
    }

    public void UpdateCarData(int arrayIndex) => CopyEntryToRecord(carProps[arrayIndex], SaveData.Instance.CarPlayers[arrayIndex]);
    public void UpdateBusData(int arrayIndex) => CopyEntryToRecord(busProps[arrayIndex], SaveData.Instance.BusPlayers[arrayIndex]);
    public void UpdateTruckData(int arrayIndex) => CopyEntryToRecord(truckProps[arrayIndex], SaveData.Instance.TruckPlayers[arrayIndex]);

    public void AddNewCarData(int arrayIndex) => SaveData.Instance.CarPlayers.Add(NewRecord<CarPlayerProps>(carProps[arrayIndex]));
    public void AddNewBusData(int arrayIndex) => SaveData.Instance.BusPlayers.Add(NewRecord<BusPlayerProps>(busProps[arrayIndex]));
    public void AddNewTruckData(int arrayIndex) => SaveData.Instance.TruckPlayers.Add(NewRecord<TruckPlayerProps>(truckProps[arrayIndex]));

    private static List<T> Refresh<T>(PlayerProperties[] table, List<T> records, Action<int> update, Action<int> append)
        where T : VehicleProps, new()
    {
        // 1. the lock states as saved
        var before = new List<T>(records.Count);
        foreach (var r in records) before.Add(new T { playerName = r.playerName, isLocked = r.isLocked });

        // 2. update flagged entries, append missing records
        for (int i = 0; i < table.Length; i++)
        {
            if (i < records.Count)
            {
                if (table[i].updateNow) update(i);
            }
            else
            {
                append(i);
            }
        }

        // 3. what the player bought stays bought
        for (int i = 0; i < before.Count; i++) records[i].isLocked = before[i].isLocked;

        // 4. the records are the authority for the table
        for (int i = 0; i < table.Length; i++) CopyRecordToEntry(records[i], table[i]);
        return before;
    }

    private static void CopyEntryToRecord(PlayerProperties e, VehicleProps r)
    {
        r.playerName = e.playerName;
        r.playerRange = e.playerRange;
        r.playerHealth = e.playerHealth;
        r.playerDamage = e.playerDamage;
        r.isLocked = e.isLocked;
    }

    private static void CopyRecordToEntry(VehicleProps r, PlayerProperties e)
    {
        e.playerName = r.playerName;
        e.playerRange = r.playerRange;
        e.playerHealth = r.playerHealth;
        e.playerDamage = r.playerDamage;
        e.isLocked = r.isLocked;
    }

    private static T NewRecord<T>(PlayerProperties e) where T : VehicleProps, new()
    {
        var r = new T();
        CopyEntryToRecord(e, r);
        return r;
    }

    // ---- the display ----

    public void GetCarPlayerInfo() => ShowVehicle(carProps, CarplayerCounter, GameManager.Instance.selectedCar, 1f);
    public void GetBusPlayerInfo() => ShowVehicle(busProps, BusplayerCounter, GameManager.Instance.selectedBus, 1.2f);
    public void GettruckPlayerInfo() => ShowVehicle(truckProps, TruckplayerCounter, GameManager.Instance.selectedTruck, 1.2f);

    private void ShowVehicle(PlayerProperties[] table, int c, int selected, float height)
    {
        var ui = uIElements;
        if (table.Length == 1)
        {
            ui.rightBtn?.SetActive(false);
            ui.leftBtn?.SetActive(false);
        }
        else if (c == 0) ui.leftBtn?.SetActive(false);
        else if (c == table.Length - 1) ui.rightBtn?.SetActive(false);

        playerStats.statsPanel?.SetActive(false);

        for (int i = 0; i < table.Length; i++)
        {
            var entry = table[i];
            if (i != selected)
            {
                entry.playerObject?.SetActive(false);
                continue;
            }
            SetFill(playerStats.healthFill, entry.playerHealth / 100f);
            SetFill(playerStats.damageFill, entry.playerDamage / 100f);
            SetFill(playerStats.rangeFill, entry.playerRange / 100f);

            if (entry.playerObject is { IsDestroyed: false } model)
            {
                model.Transform.Position = new Vector3(0f, height, 0f);
                model.SetActive(true);
                FindIndicators(model);
            }

            if (entry.isLocked)
            {
                if (ui.buyBtn is { } buy && buy.Object.Children.Count > 3 && buy.Object.Children[3].GetComponent<UiText>() is { } price)
                    price.Text = PriceOf(table, c).ToString(CultureInfo.InvariantCulture);
                ui.buyBtn?.Object.SetActive(true);
                ui.nextBtn?.Object.SetActive(false);
                ui.customizationBtns?.SetActive(false);
            }
            else
            {
                ui.buyBtn?.Object.SetActive(false);
                ui.nextBtn?.Object.SetActive(true);
                ui.customizationBtns?.SetActive(true);
            }
        }
    }

    /// <summary>Finds the sensor indicators under the shown vehicle (inactive ones too); a tag not found leaves the field empty.</summary>
    private void FindIndicators(SceneObject model)
    {
        // a vehicle without indicators must not keep the last one's
        frontIndicators = null;
        backIndicators = null;
        bool front = false, back = false;
        foreach (var o in model.SelfAndDescendants())
        {
            if (o.IsDestroyed) continue;
            if (!front && o.CompareTag(Tags.frontIndicatorsTag)) { frontIndicators = o; front = true; }
            else if (!back && o.CompareTag(Tags.backIndicatorsTag)) { backIndicators = o; back = true; }
            if (front && back) break;
        }
    }

    // ---- browsing ----

    public void RightSeletionBtn()
    {
        var gm = GameManager.Instance;
        if (gm.carMode) { Play(soundProps.selectionBtnSFX); StepRight(carProps, ref CarplayerCounter, i => gm.selectedCar = i, GetCarPlayerInfo); }
        if (gm.BusMode) { Play(soundProps.selectionBtnSFX); StepRight(busProps, ref BusplayerCounter, i => gm.selectedBus = i, GetBusPlayerInfo); }
        if (gm.TruckMode) { Play(soundProps.selectionBtnSFX); StepRight(truckProps, ref TruckplayerCounter, i => gm.selectedTruck = i, GettruckPlayerInfo); }
        onSelectionChanged?.Invoke();
    }

    public void LeftSeletionBtn()
    {
        var gm = GameManager.Instance;
        if (gm.carMode) { Play(soundProps.selectionBtnSFX); StepLeft(ref CarplayerCounter, i => gm.selectedCar = i, GetCarPlayerInfo); }
        if (gm.BusMode) { Play(soundProps.selectionBtnSFX); StepLeft(ref BusplayerCounter, i => gm.selectedBus = i, GetBusPlayerInfo); }
        if (gm.TruckMode) { Play(soundProps.selectionBtnSFX); StepLeft(ref TruckplayerCounter, i => gm.selectedTruck = i, GettruckPlayerInfo); }
        onSelectionChanged?.Invoke();
    }

    /// <summary>Shows vehicle <paramref name="selectIndex"/> of the active mode; an index outside the table is ignored.</summary>
    public void ScrollSelect(int selectIndex)
    {
        Log.Debug("ScrollSelect");
        var gm = GameManager.Instance;
        if (gm.carMode && InRange(selectIndex, carProps))
        {
            gm.selectedCar = selectIndex;
            Play(soundProps.selectionBtnSFX);
            CarplayerCounter = selectIndex;
            GetCarPlayerInfo();
        }
        if (gm.BusMode && InRange(selectIndex, busProps))
        {
            gm.selectedBus = selectIndex;
            Play(soundProps.selectionBtnSFX);
            BusplayerCounter = selectIndex;
            GetBusPlayerInfo();
        }
        if (gm.TruckMode && InRange(selectIndex, truckProps))
        {
            gm.selectedTruck = selectIndex;
            Play(soundProps.selectionBtnSFX);
            TruckplayerCounter = selectIndex;
            GettruckPlayerInfo();
        }
        onSelectionChanged?.Invoke();
    }

    private void StepRight(PlayerProperties[] table, ref int c, Action<int> select, Action show)
    {
        if (c < table.Length - 1)
        {
            uIElements.leftBtn?.SetActive(true);
            c++;
            select(c);
            show();
        }
        if (c >= table.Length - 1) uIElements.rightBtn?.SetActive(false);
    }

    private void StepLeft(ref int c, Action<int> select, Action show)
    {
        if (c > 0)
        {
            uIElements.rightBtn?.SetActive(true);
            c--;
            select(c);
            show();
        }
        if (c <= 0) uIElements.leftBtn?.SetActive(false);
    }

    // ---- buying ----

    /// <summary>Purchases of this many coins or more are confirmed once before they are made.</summary>
    public const int ConfirmFrom = 2000;

    private bool _confirmed;

    /// <summary>The big purchase was confirmed: it goes ahead.</summary>
    public void ConfirmBuy()
    {
        uIElements.confirmPopup?.SetActive(false);
        _confirmed = true;
        try { BuyBtn(); }
        finally { _confirmed = false; }
    }

    public void CancelBuy()
    {
        Play(soundProps.defaultBtnSFX);
        uIElements.confirmPopup?.SetActive(false);
    }

    /// <summary>A locked vehicle of <see cref="ConfirmFrom"/> coins or more, which the balance covers: ask first.</summary>
    private bool AskFirst()
    {
        if (_confirmed || uIElements.confirmPopup is null || ShownEntry is not { } entry) return false;
        int price = entry.unlockCoins;
        if (price < ConfirmFrom || SaveData.Instance.Coins < price || !ShownLocked()) return false;
        if (uIElements.confirmText is { } text)
            text.Text = $"Buy the {entry.playerName} for {price.ToString("N0", CultureInfo.InvariantCulture)} coins?";
        uIElements.confirmPopup.SetActive(true);
        return true;
    }

    private bool ShownLocked()
    {
        var gm = GameManager.Instance;
        var save = SaveData.Instance;
        if (gm.carMode) return Locked(carProps, save.CarPlayers, CarplayerCounter);
        if (gm.BusMode) return Locked(busProps, save.BusPlayers, BusplayerCounter);
        if (gm.TruckMode) return Locked(truckProps, save.TruckPlayers, TruckplayerCounter);
        return false;
    }

    private static bool Locked<T>(PlayerProperties[] table, List<T> records, int c) where T : VehicleProps =>
        c >= 0 && c < table.Length && c < records.Count && (table[c].isLocked || records[c].isLocked);

    public void BuyBtn()
    {
        if (AskFirst()) return;
        uIElements.buyingIndicator1?.SetActive(false);
        Play(soundProps.defaultBtnSFX);
        BuyWithCoins();
        if (uIElements.requiredCoins is { } required) required.Text = ShownPrice().ToString(CultureInfo.InvariantCulture);
        if (uIElements.notEnoughCoins is { } short1) short1.Enabled = false;
        uIElements.buyingPopup?.SetActive(true);
    }

    /// <summary>
    /// Buys the shown vehicle when the balance covers its price. A vehicle that is already unlocked is neither
    /// charged nor saved again; with too few coins nothing changes but the "not enough coins" text.
    /// </summary>
    public void BuyWithCoins()
    {
        var gm = GameManager.Instance;
        var save = SaveData.Instance;
        if (gm.carMode) Buy(carProps, save.CarPlayers, CarplayerCounter, GetCarPlayerInfo);
        if (gm.TruckMode) Buy(truckProps, save.TruckPlayers, TruckplayerCounter, GettruckPlayerInfo);
        if (gm.BusMode) Buy(busProps, save.BusPlayers, BusplayerCounter, GetBusPlayerInfo);
    }

    private void Buy<T>(PlayerProperties[] table, List<T> records, int c, Action show) where T : VehicleProps
    {
        var save = SaveData.Instance;
        if (records.Count > 1 && save.Coins >= 3000 && save.GamePlayTutorialPhase == 5 && records[1].isLocked)
            save.GamePlayTutorialPhase++;

        uIElements.buyingIndicator2?.SetActive(false);
        Play(soundProps.buyingBtnSFX);

        if (c < 0 || c >= table.Length || c >= records.Count) return;
        if (!table[c].isLocked && !records[c].isLocked) return;

        int price = table[c].unlockCoins;
        if (save.Coins < price)
        {
            if (uIElements.notEnoughCoins is { } text) text.Enabled = true;
            return;
        }
        uIElements.buyingPopup?.SetActive(false);
        save.AddCoins(-price);
        records[c].isLocked = false;
        table[c].isLocked = false;
        TVL_SaveLoad.SaveProgress();
        show();
        UpdateCoins();
    }

    public void CancelPopup()
    {
        Play(soundProps.defaultBtnSFX);
        if (uIElements.notEnoughCoins is { } text) text.Enabled = false;
        uIElements.buyingPopup?.SetActive(false);
    }

    public void UpdateCoins()
    {
        if (uIElements.totalCoins is { } coins) coins.Text = SaveData.Instance.Coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Slides the customisation panel in or out.</summary>
    public void SliderBtn()
    {
        sliderMoved = !sliderMoved;
        if (uIElements.customizationBtns is { } panel && panel.Children.Count > 4)
        {
            var icons = panel.Children[4];
            if (icons.Children.Count > 1)
            {
                icons.Children[0].SetActive(!sliderMoved);
                icons.Children[1].SetActive(sliderMoved);
            }
        }
        SliderMoved?.Invoke(sliderMoved ? "MovePanelRight" : "MovePanelLeft");
    }

    /// <summary>Raised by <see cref="SliderBtn"/> with the panel animation to play ("MovePanelRight" or "MovePanelLeft").</summary>
    public event Action<string>? SliderMoved;

    // ---- leaving ----

    public void PlayLevel()
    {
        if (_leaving) return;
        _leaving = true;
        LogEvents.Instance.Event("player_selection_to_level_selection", "player_selection_to_level_selection", "completed");
        var gm = GameManager.Instance;
        gm.SessionStatus = 1;
        gm.selectedCar = CarplayerCounter;
        gm.selectedBus = BusplayerCounter;
        gm.selectedTruck = TruckplayerCounter;
        uIElements.loadingPanel?.SetActive(true);
        LoadingBar.Show(uIElements.loadingFillBar, uIElements.loadProgressText, 0f);
        StartRoutine(LoadScene());
    }

    public IEnumerator LoadScene()
    {
        Play(soundProps.nextBtnSFX);
        var op = Engine.Scenes.LoadInBackground(NextScene.ToString());
        if (op is null)
        {
            _leaving = false;
            uIElements.loadingPanel?.SetActive(false);
            yield break;
        }
        while (!op.IsDone)
        {
            LoadingBar.ShowLoad(uIElements.loadingFillBar, uIElements.loadProgressText, op.Progress);
            yield return null;
        }
    }

    public void BackBtn()
    {
        if (_leaving) return;
        _leaving = true;
        Play(soundProps.backBtnSFX);
        Engine.Scenes.Load(PreviousScene.ToString());
    }

    /// <summary>Escape or the pad's B: closes the buying popup, otherwise back to the main menu.</summary>
    public void OnBack()
    {
        if (uIElements.buyingPopup is { ActiveSelf: true }) CancelPopup();
        else BackBtn();
    }

    public void ShowAds()
    {
        if (!GameManager.Instance.startHidingAds) TVL_AdsManager.ShowInterstitial();
        TVL_AdsManager.ShowBanner();
    }

    // ---- what the scene's views read ----

    /// <summary>The active mode's table (the car table unless the bus or truck mode is set).</summary>
    public PlayerProperties[] ActiveTable =>
        GameManager.Instance.BusMode ? busProps : GameManager.Instance.TruckMode ? truckProps : carProps;

    /// <summary>Index of the shown vehicle in <see cref="ActiveTable"/>.</summary>
    public int ShownIndex =>
        GameManager.Instance.BusMode ? BusplayerCounter : GameManager.Instance.TruckMode ? TruckplayerCounter : CarplayerCounter;

    /// <summary>The shown vehicle's table entry, or null for an empty table.</summary>
    public PlayerProperties? ShownEntry => InRange(ShownIndex, ActiveTable) ? ActiveTable[ShownIndex] : null;

    // ---- helpers ----

    private void StartMusic()
    {
        if (Engine.FindAllWithTag(BgMusicTag).Count >= 2) return;
        if (soundProps.bgMusic is not { IsDestroyed: false } music)
        {
            Log.Debug("BgMusic reference is not assigned");
            return;
        }
        music.Play();
        if (soundProps.sameBGMInNextScene) BgSoundController.KeepAlive(music.Object);
    }

    private void ShowActiveMode()
    {
        var gm = GameManager.Instance;
        if (gm.carMode) GetCarPlayerInfo();
        if (gm.BusMode) GetBusPlayerInfo();
        if (gm.TruckMode) GettruckPlayerInfo();
    }

    private int ShownPrice() => ShownEntry?.unlockCoins ?? 0;

    private static int PriceOf(PlayerProperties[] table, int c) => InRange(c, table) ? table[c].unlockCoins : 0;

    private static bool InRange(int i, PlayerProperties[] table) => i >= 0 && i < table.Length;

    private static int ClampIndex(int i, PlayerProperties[] table) => table.Length == 0 ? 0 : Math.Clamp(i, 0, table.Length - 1);

    private static void SetFill(UiImage? image, float fill)
    {
        if (image is not null) image.FillAmount = fill;
    }

    private static void Play(AudioSource? source)
    {
        if (source is { IsDestroyed: false, IsActiveAndEnabled: true }) source.Play();
    }
}
