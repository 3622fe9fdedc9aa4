using Zandrivo.Game.Core;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Services;

namespace Zandrivo.Game.Tests.Menus;

/// <summary>
/// One start of the game as far as the menus can tell: a fresh engine set up by <see cref="GameBoot"/> on a data
/// folder, and new save and run-time records. <see cref="Restart"/> is the next start on the same folder.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly bool _ownsFolder;

    /// <param name="screenAds">False answers every advert at once without a screen (tests about keys, where an
    /// advert popping up at its own moment would take the key).</param>
    public GameProcess(string? dataFolder = null, bool screenAds = true)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "zandrivo-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        ForgetProcessState();
        Host = EngineSetup.CreateHeadless(DataFolder);
        GameBoot.Configure(Host.Engine, Zandrivo.Game.Tests.Core.FreshGame.SeededAds(screenAds ? null : new InstantAdPresenter()));
    }

    public string DataFolder { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public ScriptedInput Input => Host.Input;

    /// <summary>The next start of the game on the same data folder (this one is left as it is).</summary>
    public GameProcess Restart() => new(DataFolder);

    /// <summary>Loads a scene now and runs one frame, so its components have started.</summary>
    public void Open(string scene)
    {
        Host.LoadScene(scene);
        Host.Step();
    }

    /// <summary>Runs frames until <paramref name="scene"/> is the loaded scene (and has run one frame); false on time-out.</summary>
    public bool StepUntilScene(string scene, float maxSeconds = 30f)
    {
        bool ok = Host.TryStepUntil(() => Engine.Scenes.ActiveScene == scene && Engine.Scenes.Pending is null, (int)(maxSeconds * 60));
        Host.Step();
        return ok;
    }

    private static void ForgetProcessState()
    {
        SaveData.ResetForTests();
        GameManager.ResetForTests();
        PlayerNotices.Clear();
        BgSoundController.instance = null;
        DontDestroySFX.instance = null;
        TVL_MainMenu.Instance = null;
        RatingPrompt.Current = null;
    }

    public void Dispose()
    {
        if (!_ownsFolder) return;
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
