using System.Collections;
using Zandrivo.Game.Core;
using Zandrivo.Game.Menus.Settings;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level;

// The level's buttons: pause, gear, map, control scheme, reset, skip and leaving; and the tap hints of the first two levels.
public sealed partial class TVL_GameController
{
    /// <summary>Mobile control scheme values of the vehicle package: on-screen buttons and the steering wheel.</summary>
    public const int TouchButtons = 0, SteeringWheel = 2;

    /// <summary>Height below which the vehicle has gone over the edge of the place (lower than any drop in a level).</summary>
    public const float FallLimit = -30f;

    protected override void OnUpdate()
    {
        CatchFall();
        if (Engine.Services.Find<InputService>() is not { } input) return;
        // the first press of the level (a click, a driving key or a pad button) turns the first hint over
        if (!isPressed && (input.PointerPressed || StartsPlay(input))) FirstPress();
        KeyboardAndPad(input);
    }

    /// <summary>
    /// The level's first press: turns the first hint over. The per-frame watch calls it for a click, a driving key
    /// or a pad button; the autopilot calls it as it sets off, as a player pressing the pedal would.
    /// </summary>
    public void FirstPress()
    {
        if (isPressed) return;
        isPressed = true;
        _firstPressFrame = Clock.FrameCount;
        HintChild(gameplay_UI.rightTutorialPanel, 4, false);
        HintChild(gameplay_UI.rightTutorialPanel, 1, true);
    }

    private long _adSeenFrame = long.MinValue / 2;

    /// <summary>The same buttons from the keyboard and the pad: gear, reset, map, pause and resume.</summary>
    private void KeyboardAndPad(InputService input)
    {
        // while a full-screen advert is up (and in the frame its close key closed it) the keys and the pad are
        // the advert's: a Start or Escape must not resume the game behind it
        if (Engagement.MyAdsManager.instance is { IsDestroyed: false } ads && ads.FullScreenAdShowing) _adSeenFrame = Clock.FrameCount;
        if (Clock.FrameCount - _adSeenFrame <= 1) return;
        bool confirm = input.WasPressed(InputAction.Confirm), pause = input.WasPressed(InputAction.Pause);
        bool back = input.WasPressed(InputAction.Back);
        bool gear = input.WasPressed(InputAction.GearToggle), reset = input.WasPressed(InputAction.Reset);
        // the camera-view action (C, left shoulder, or the player's own key from the settings) steps through the
        // driving views; M or a click of the pad's right stick switches to the overhead map and back; the pad's
        // north button is the headlights'
        bool view = input.WasPressed(InputAction.Camera);
        bool map = input.WasPressed(Key.M) || input.WasPressed(GamepadButton.RightStick);
        // T restarts the level at once; the pad's north button does so while the pause or failure panel is up
        bool restartKey = input.WasPressed(Key.T), restartPad = input.WasPressed(GamepadButton.North);
        if (!confirm && !pause && !back && !gear && !reset && !map && !view && !restartKey && !restartPad) return;
        // the settings panel opened from the pause panel, and the banner's leave-the-level question, have the keys
        // (Escape closes them, not the pause); looked up only when a key was pressed, as the search goes through the
        // whole scene
        if (Menus.Settings.SettingsPanel.IsAnyOpen(Engine) || Engagement.BannerPress.IsAsking(Engine)) return;
        bool ended = isLevelcompleted || isLevelFailed;
        bool paused = gameplay_UI.pausePanel is { ActiveSelf: true };
        bool instruction = gameplay_UI.instructionPanel is { ActiveSelf: true };
        if (instruction)
        {
            if (confirm) StartPlaying();
            return;
        }
        if (restartKey || (restartPad && (paused || isLevelFailed)))
        {
            RestartNow();
            return;
        }
        if (pause && !ended)
        {
            if (paused) ResumeGame();
            else PauseGame();
            return;
        }
        // B (and Backspace) on the pause panel resume, as Escape does
        if (back && paused && !ended)
        {
            ResumeGame();
            return;
        }
        if (paused || ended) return;
        if (gear) Forward();
        if (reset) ResetPosition();
        if (map) MapCamera();
        if (view) NextDrivingView();
    }

    /// <summary>Steps the car camera to its next view; from the overhead map it goes back to the driving view.</summary>
    public void NextDrivingView()
    {
        if (isMapCam)
        {
            MapCamera();
            return;
        }
        carCamera?.Object.GetComponent<DrivingViews>()?.Next();
    }

    private long _firstPressFrame = -1;

    private static bool StartsPlay(InputService input) =>
        input.WasPressed(InputAction.Throttle) || input.WasPressed(InputAction.Brake) || input.WasPressed(InputAction.SteerLeft) ||
        input.WasPressed(InputAction.SteerRight) || input.WasPressed(InputAction.Confirm) || input.WasPressed(InputAction.GearToggle);

    private bool _beepBeforePause;

    public void PauseGame()
    {
        SetChosenEngineVolumes(0f);
        SetListenerPaused(true);
        if (soundProps.indicatorSFX is { } beep)
        {
            // a hurdle still in sensor range beeps again after the pause
            _beepBeforePause = beep.IsPlaying || _beepBeforePause && !beep.Enabled;
            beep.Enabled = false;
        }
        timerPaused = true;
        // the world stands still behind the panel, so the opponent cannot drive on
        Clock.TimeScale = 0f;
        ShowInterstitial();
        Show(gameplay_UI.pausePanel);
    }

    public void ResumeGame()
    {
        SetChosenEngineVolumes(1f);
        if (soundProps.indicatorSFX is { } beep)
        {
            beep.Enabled = true;
            if (_beepBeforePause && !isLevelFailed && !isLevelcompleted) beep.Play();
            _beepBeforePause = false;
        }
        // a level that has ended stays frozen behind its panel
        Clock.TimeScale = isLevelFailed || isLevelcompleted ? 0f : 1f;
        SetListenerPaused(false);
        Hide(gameplay_UI.pausePanel);
        timerPaused = false;
    }

    /// <summary>
    /// Starts the level over at once, in place: no loading screen and no wait, and a fresh build of the scene, so
    /// nothing of the last try (clock, hits, routines, the car's state) is left over.
    /// </summary>
    public void RestartNow()
    {
        if (Engine.Scenes.Pending is { IsDone: false }) return;
        Clock.TimeScale = 1f;
        SetListenerPaused(false);
        Analytics("gameplay_to_replay_level", (currentLevel + 1).ToString());
        Run.restartingLevel = true;
        Engine.Scenes.Load(Engine.Scenes.ActiveScene);
    }

    public void RetryLevel()
    {
        Hide(gameplay_UI.pausePanel);
        Show(gameplay_UI.loadingPanel);
        Run.restartingLevel = true;
        StartRoutine(LoadScene(Engine.Scenes.ActiveScene));
        Analytics("gameplay_to_replay_level", (currentLevel + 1).ToString());
    }

    /// <summary>The scene <see cref="MainMenu"/> leads to now.</summary>
    public string MainMenuTarget =>
        Save.GamePlayTutorialPhase == 4 && currentLevel > 1 ? Core.Scenes.MainMenu.ToString() : PreviousScene.ToString();

    public void MainMenu()
    {
        Hide(gameplay_UI.pausePanel);
        Show(gameplay_UI.loadingPanel);
        string target;
        if (Save.GamePlayTutorialPhase == 4 && currentLevel > 1)
        {
            Save.GamePlayTutorialPhase = 5;
            TVL_SaveLoad.SaveProgress();
            target = Core.Scenes.MainMenu.ToString();
        }
        else
        {
            target = PreviousScene.ToString();
        }
        StartRoutine(LoadScene(target));
        Analytics("gameplay_to_main_menu", (currentLevel + 1).ToString());
    }

    public void GoToLevelSelection()
    {
        Show(gameplay_UI.loadingPanel);
        StartRoutine(LoadScene(Core.Scenes.LevelSelection.ToString()));
        Analytics("gameplay_to_level_selection", (currentLevel + 1).ToString());
    }

    /// <summary>To the garage: the game-complete panel's way on, where the coins won buy cars and paint.</summary>
    public void GoToGarage()
    {
        Show(gameplay_UI.loadingPanel);
        StartRoutine(LoadScene(Core.Scenes.PlayerSelection.ToString()));
    }

    /// <summary>Loads a scene behind the loading panel, with its bar and percentage.</summary>
    public IEnumerator LoadScene(string levelName)
    {
        Clock.TimeScale = 1f;
        SetListenerPaused(false);
        HideEndPanels();
        SetText(gameplay_UI.loadProgressText, "0%");
        yield return Wait.RealSeconds(1f);
        var load = Engine.Scenes.LoadInBackground(levelName);
        if (load is null) yield break;
        while (!load.IsDone)
        {
            ShowLoadProgress(load.Progress);
            yield return null;
        }
    }

    /// <summary>Writes a load's progress into the bar and the percentage; 0.9 and above reads as done.</summary>
    public void ShowLoadProgress(float progress) =>
        LoadingBar.ShowLoad(gameplay_UI.loadingBarFill, gameplay_UI.loadProgressText, progress);

    /// <summary>Puts the vehicle back at the last reset point (there is none in the first half second of a level).</summary>
    /// <summary>A vehicle driven off the edge of the place goes back to the reset point instead of falling for ever.</summary>
    private void CatchFall()
    {
        if (isLevelcompleted || isLevelFailed) return;
        if (Engine.Vehicles.ActivePlayerVehicle is { } v && v.Transform.Position.Y < FallLimit) ResetPosition();
    }

    public void ResetPosition()
    {
        // a car held at a finish, or a level that has ended, stays where it is
        if (isLevelcompleted || isLevelFailed || Run.showStats) return;
        if (PlayerCarManager() is { HeldAtFinish: true }) return;
        if (reset is null || reset.Object.IsDestroyed) return;
        PlaceVehicle(reset.Position, reset.Rotation);
    }

    /// <summary>The gear toggle: flips between forward and reverse.</summary>
    public void Forward()
    {
        isForward = !isForward;
        GearHint();
        ApplyGear();
    }

    /// <summary>Puts the car in drive whatever gear it had (the gear button stays a toggle).</summary>
    public void Drive()
    {
        isForward = true;
        ApplyGear();
    }

    private void ApplyGear()
    {
        if (isForward)
        {
            Hide(gameplay_UI.mirrorImg);
            SetSprite(gameplay_UI.forwardBtn, btnSprite, 1);
            ChangeGear(0);
        }
        else
        {
            Show(gameplay_UI.mirrorImg);
            SetSprite(gameplay_UI.forwardBtn, btnSprite, 2);
            ChangeGear(-1);
        }
    }

    /// <summary>The separate reverse button of the two-button layout.</summary>
    public void Reverse()
    {
        GearHint();
        Show(gameplay_UI.mirrorImg);
        HintChild(gameplay_UI.forwardBtn?.Object, 0, false);
        HintChild(gameplay_UI.reverseBtn?.Object, 0, true);
        ChangeGear(-1);
    }

    /// <summary>The player drives off before touching the gear: the car is already in drive, so the gear hint and
    /// the "drive on" hint after it are both done.</summary>
    public void DroveOff()
    {
        // the press that began the level is not yet driving off
        if (pressCount == 0 && Save.GamePlayTutorialPhase == 1 && isPressed && Clock.FrameCount != _firstPressFrame)
        {
            HintChild(gameplay_UI.rightTutorialPanel, 1, false);
            pressCount = 2;
        }
    }

    /// <summary>Steering from the keys or the pad answers the second level's hint about the on-screen steering
    /// (those players have no use for the controls button).</summary>
    public void SteeredWithoutScreen()
    {
        if (pressCount == 2 && Save.GamePlayTutorialPhase == 2 && ChildShown(gameplay_UI.leftTutorialPanel, 2))
        {
            HintChild(gameplay_UI.leftTutorialPanel, 2, false);
            HintChild(gameplay_UI.leftTutorialPanel, 3, true);
        }
    }

    private static bool ChildShown(SceneObject? panel, int child) =>
        panel is not null && child < panel.Children.Count && panel.Children[child].ActiveSelf;

    private void GearHint()
    {
        if (pressCount == 0 && Save.GamePlayTutorialPhase == 1 && isPressed)
        {
            HintChild(gameplay_UI.rightTutorialPanel, 1, false);
            HintChild(gameplay_UI.rightTutorialPanel, 2, true);
            pressCount = 1;
        }
    }

    /// <summary>Switches between the driving view and the overhead map.</summary>
    public void MapCamera()
    {
        if ((pressCount == 0 || pressCount == 1) && Save.GamePlayTutorialPhase == 2)
        {
            if (pressCount == 1)
            {
                HintChild(gameplay_UI.leftTutorialPanel, 1, false);
                HintChild(gameplay_UI.leftTutorialPanel, 2, true);
                // closing the map hands the car back in drive: a toggle here left new players in reverse
                Drive();
            }
            pressCount += 1;
        }
        isMapCam = !isMapCam;
        if (!isMapCam)
        {
            Show(gameplay_UI.carControls);
            if (carCamera is not null) carCamera.Enabled = true;
            mapCamera?.SetActive(false);
            return;
        }
        Hide(gameplay_UI.carControls);
        var chosen = At(taxiCars, Run.selectedCar);
        if (Run.BusMode) chosen = At(taxiBuses, Run.selectedBus);
        if (Run.TruckMode) chosen = At(taxiTrucks, Run.selectedTruck);
        if (mapCamera is not null && chosen is not null)
        {
            var p = chosen.Transform.Position;
            var cam = mapCamera.Transform.Position;
            mapCamera.Transform.Position = new System.Numerics.Vector3(p.X, cam.Y, p.Z);
        }
        if (carCamera is not null) carCamera.Enabled = false;
        mapCamera?.SetActive(true);
    }

    /// <summary>Switches the on-screen driving controls between buttons and the steering wheel.</summary>
    public void ChangeControls()
    {
        if (pressCount == 2 && Save.GamePlayTutorialPhase == 2)
        {
            HintChild(gameplay_UI.leftTutorialPanel, 2, false);
            HintChild(gameplay_UI.leftTutorialPanel, 3, true);
        }
        if (ControlScheme != TouchButtons)
        {
            ControlScheme = TouchButtons;
            SetSprite(gameplay_UI.controlsBtn, controlsSprite, 1);
        }
        else
        {
            ControlScheme = SteeringWheel;
            SetSprite(gameplay_UI.controlsBtn, controlsSprite, 0);
        }
    }

    /// <summary>Unlocks the next level and goes there.</summary>
    public void SkipLevel()
    {
        UpdateLevel();
        NextLevel();
    }

    // ---- tap hints ----

    public void HideRaceArrow()
    {
        if (Save.GamePlayTutorialPhase == 1 && pressCount == 1)
        {
            HintChild(gameplay_UI.rightTutorialPanel, 2, false);
            pressCount = 2;
        }
        // the second level's "follow the arrows" hint goes with the throttle once it shows; driving on while the
        // steering hint before it is still up leaves that one up until the player steers
        if (Save.GamePlayTutorialPhase == 2 && pressCount == 2 && ChildShown(gameplay_UI.leftTutorialPanel, 3))
        {
            HintChild(gameplay_UI.leftTutorialPanel, 3, false);
            pressCount = 3;
        }
    }

    public void ShowBrakeArrow()
    {
        if (Save.GamePlayTutorialPhase == 1 && pressCount == 2)
        {
            HintChild(gameplay_UI.rightTutorialPanel, 3, true);
            pressCount = 3;
        }
    }

    public void HideBrakeArrow()
    {
        if (Save.GamePlayTutorialPhase == 1 && pressCount == 3)
        {
            HintChild(gameplay_UI.rightTutorialPanel, 3, false);
            pressCount = 4;
        }
    }

    public void ShowTurnArrow()
    {
        if (Save.GamePlayTutorialPhase == 2 && pressCount == 3)
        {
            HintChild(gameplay_UI.leftTutorialPanel, 4, true);
            pressCount = 4;
        }
    }

    public void HideTurnArrow()
    {
        if (Save.GamePlayTutorialPhase == 2 && pressCount == 4)
        {
            HintChild(gameplay_UI.leftTutorialPanel, 4, false);
            pressCount = 5;
        }
    }

    /// <summary>Shows or hides one hint of a panel; showing one hides the others, so hints never draw over each other.</summary>
    private static void HintChild(SceneObject? panel, int child, bool show)
    {
        if (panel is null || child >= panel.Children.Count) return;
        if (show)
            for (int i = 0; i < panel.Children.Count; i++)
                if (i != child) panel.Children[i].SetActive(false);
        panel.Children[child].SetActive(show);
    }

    private static void SetSprite(Platform.UI.UiImage? image, string[] sprites, int index)
    {
        if (image is not null && (uint)index < (uint)sprites.Length) image.Sprite = sprites[index];
    }

    private void SetChosenEngineVolumes(float volume)
    {
        SetEngineVolumes(At(taxiCars, Run.selectedCar), volume);
        if (Run.BusMode) SetEngineVolumes(At(taxiBuses, Run.selectedBus), volume);
        if (Run.TruckMode) SetEngineVolumes(At(taxiTrucks, Run.selectedTruck), volume);
    }
}
