using Zandrivo.Game.Core;
using Zandrivo.Platform.Hosting;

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
        Host = EngineSetup.CreateHeadless(DataFolder);
        GameBoot.Configure(Host.Engine, options);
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
        GC.SuppressFinalize(this);
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
