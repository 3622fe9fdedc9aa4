using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Services;

namespace Zandrivo.Game.Tests.Core;

/// <summary>
/// A new process as far as the game can tell: a fresh engine set up by <see cref="GameBoot"/>, an empty data folder
/// of its own, and new save and run-time records. Disposing removes the folder.
/// </summary>
public class FreshGame : IDisposable
{
    public FreshGame() : this(null) { }

    public FreshGame(GameBootOptions? options)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "zandrivo-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        SaveData.ResetForTests();
        GameManager.ResetForTests();
        PlayerNotices.Clear();
        TVL_SaveLoad.BeforeCommit = null;
        TVL_SaveLoad.BeforeRead = null;
        Host = EngineSetup.CreateHeadless(DataFolder);
        GameBoot.Configure(Host.Engine, options ?? SeededAds());
    }

    /// <summary>
    /// The game's own ad settings with fixed dice: the networks still fill, fail and show their panels, but the same
    /// test sees the same adverts on every run.
    /// </summary>
    public static GameBootOptions SeededAds(IAdPresenter? presenter = null)
    {
        var ads = new AdsSettings();
        ads.Primary.Seed = 1;
        ads.Secondary.Seed = 2;
        return new GameBootOptions { Ads = ads, AdPresenter = presenter };
    }

    public string DataFolder { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    public string SavePath => Path.Combine(DataFolder, TVL_SaveLoad.FileName);

    /// <summary>Forgets the record in memory, as a restart of the game would, and loads the file again.</summary>
    public SaveData Reload()
    {
        SaveData.ResetForTests();
        TVL_SaveLoad.LoadProgress();
        return SaveData.Instance;
    }

    public virtual void Dispose()
    {
        TVL_SaveLoad.BeforeCommit = null;
        TVL_SaveLoad.BeforeRead = null;
        GC.SuppressFinalize(this);
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
