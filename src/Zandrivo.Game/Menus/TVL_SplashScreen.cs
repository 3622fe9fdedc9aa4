using System.Collections;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

using Scenes = Zandrivo.Game.Core.Scenes;

/// <summary>The splash screen's settings, filled in by the scene.</summary>
public sealed class SplashProperties
{
    public enum BlinkType { onlyOnce = 0, inLoop = 1 }

    /// <summary>The image that blinks.</summary>
    public UiImage? splashImage;

    /// <summary>The loading bar; full just before the next scene loads.</summary>
    public UiImage? fillBar;

    public bool canBlink = true;
    public BlinkType blinkType = BlinkType.onlyOnce;

    /// <summary>Speeds the fades up (see the delay formula of <see cref="TVL_SplashScreen"/>).</summary>
    public float blinkSpeed;

    /// <summary>Configured, not used by the fades.</summary>
    public float blinkDuration;

    /// <summary>Seconds from the start of the splash until the bar is full.</summary>
    public float waitTime = 3f;

    public Scenes nextScene = Scenes.MainMenu;
    public bool playBgMusic = true;
    public AudioSource? bgMusic;

    /// <summary>Keep the music playing across the next scene loads.</summary>
    public bool sameBGMInNextScene = true;

    /// <summary>Shows the bar's percentage; optional.</summary>
    public UiText? fillText;
}

/// <summary>
/// The splash scene: loads the save, starts the music, lets the splash image fade out and in, fills the loading bar
/// while the wait runs, then loads the next scene (the main menu).
/// </summary>
public sealed class TVL_SplashScreen : Component
{
    public SplashProperties splashProps = new();

    /// <summary>The image's current opacity.</summary>
    public float maxAlpha = 1f;

    /// <summary>Opacity change per fade step (positive fades out, negative fades in).</summary>
    public float alphaDifference = 0.015f;

    /// <summary>Seconds between fade steps.</summary>
    public float splashDelay;

    /// <summary>Seconds between the starts of successive fades.</summary>
    public float blinkCycleDelay;

    /// <summary>Fade steps per fade.</summary>
    public float maxValue = 76f;

    private const int MaxLoopCycles = 100;

    protected override void OnStart()
    {
        var props = splashProps;
        Clock.TimeScale = 1f;
        if (Engine.Services.Find<AudioSystem>() is { } audio) audio.Paused = false;

        if (props.playBgMusic && props.bgMusic is { IsDestroyed: false } music)
        {
            music.Play();
            if (props.sameBGMInNextScene) BgSoundController.KeepAlive(music.Object);
        }

        splashDelay = alphaDifference * 3f - props.blinkSpeed / 223f;
        blinkCycleDelay = splashDelay * (maxValue + props.blinkSpeed / 223f * 1000f);

        InitializeGame();

        if (props.canBlink)
        {
            if (props.splashImage is not null) StartRoutine(BlinkManager());
            else Log.Debug("No splash image reference is assigned to blink");
        }
        StartRoutine(LoadNextScene());
    }

    /// <summary>Loads the save file unless this process already did.</summary>
    public void InitializeGame() => GameManager.EnsureProgressLoaded();

    /// <summary>One fade: <see cref="maxValue"/> steps of <see cref="alphaDifference"/>, <see cref="splashDelay"/> apart.</summary>
    public IEnumerator BlinkEffect()
    {
        for (int step = 0; step < maxValue; step++)
        {
            maxAlpha -= alphaDifference;
            if (splashProps.splashImage is { } image) image.Color = image.Color.WithAlpha(maxAlpha);
            yield return Wait.Seconds(splashDelay);
        }
    }

    public IEnumerator BlinkManager()
    {
        StartRoutine(BlinkEffect());
        yield return Wait.Seconds(blinkCycleDelay);
        if (splashProps.blinkType == SplashProperties.BlinkType.onlyOnce)
        {
            alphaDifference = -alphaDifference;
            StartRoutine(BlinkEffect());
            yield break;
        }
        for (int cycles = 0; ;)
        {
            maxAlpha = 0f;
            alphaDifference = -alphaDifference;
            StartRoutine(BlinkEffect());
            yield return Wait.Seconds(blinkCycleDelay);

            maxAlpha = 1f;
            alphaDifference = -alphaDifference;
            if (++cycles >= MaxLoopCycles) yield break;
            StartRoutine(BlinkEffect());
            yield return Wait.Seconds(blinkCycleDelay);
        }
    }

    /// <summary>
    /// Fills the bar over the wait, so the player sees it move, and loads the next scene half a second after it is
    /// full. The wait runs on real time: nothing that stops the game's clock can keep the player on the splash.
    /// </summary>
    public IEnumerator LoadNextScene()
    {
        var props = splashProps;
        double start = Clock.RealTime;
        float wait = Math.Max(0f, props.waitTime);
        while (true)
        {
            float elapsed = (float)(Clock.RealTime - start);
            if (elapsed + 1e-6f >= wait) break;
            ShowFill(elapsed / wait);
            yield return null;
        }
        ShowFill(1f);
        yield return Wait.RealSeconds(0.5f);
        Engine.Scenes.Load(props.nextScene.ToString());
    }

    private void ShowFill(float fill) => LoadingBar.Show(splashProps.fillBar, splashProps.fillText, fill);
}
