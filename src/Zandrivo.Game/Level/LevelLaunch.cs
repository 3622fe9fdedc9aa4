using System.Globalization;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Game.Level;

/// <summary>How a level played without a window ended.</summary>
public enum LevelResult { Completed, Failed, Unfinished, NotStarted }

/// <summary>The outcome of a level run: how it ended, the coin balance after it and the game time it took.</summary>
public readonly record struct LevelOutcome(int Level, LevelResult Result, int Coins, int CoinsWon, double GameSeconds, string? Problem = null,
    ParkingGrade? Parking = null)
{
    /// <summary>The one line the headless game prints.</summary>
    public override string ToString() => Result switch
    {
        LevelResult.NotStarted => $"level {Level}: not started: {Problem}",
        _ => string.Create(CultureInfo.InvariantCulture,
            $"level {Level}: {Result.ToString().ToLowerInvariant()}, coins {Coins} (+{CoinsWon}), game time {GameSeconds:0.0} s{ParkingText}"),
    };

    private string ParkingText => Parking is not { } p ? "" : string.Create(CultureInfo.InvariantCulture,
        $", parking {p.Accuracy}% {ParkingGrade.Name(p.Medal).ToLowerInvariant()} ({p.AngleOff:0.0}° off, {p.OffCentre:0.00} m from centre, {p.Hits} hits{(p.Missed.Length > 0 ? "; missed: " + p.Missed : "")})");
}

/// <summary>
/// Starting a car level directly (the desktop's --level N), optionally with the autopilot driving (--autoplay), and
/// playing it to its end without a window (--headless).
/// </summary>
public static class LevelLaunch
{
    /// <summary>The next "GamePlay" scene puts the autopilot on the player's car.</summary>
    public static bool Autoplay { get; set; }

    /// <summary>Chooses car level <paramref name="number"/> (1-based) for the next gameplay scene; returns the name of the scene it is played in.</summary>
    public static string Choose(int number, bool autoplay)
    {
        var run = GameManager.Instance;
        run.carMode = true;
        run.BusMode = false;
        run.TruckMode = false;
        run.currentLevel = number - 1;
        Autoplay = autoplay;
        return SceneOf(number).ToString();
    }

    /// <summary>The gameplay scene level <paramref name="number"/> is played in ("GamePlay" when its file cannot be read: that scene says why).</summary>
    public static Core.Scenes SceneOf(int number)
    {
        var folder = Scenes.GamePlayScene.LevelFolder;
        if (!File.Exists(Path.Combine(folder, LevelFileReader.FileName(number)))) return Core.Scenes.GamePlay;
        // the scene's load takes this read over, so the file is parsed once per load
        return LevelFileReader.ReadAndKeep(folder, number).Level?.Scene ?? Core.Scenes.GamePlay;
    }

    /// <summary>
    /// Sets up, on a background thread, what a level's first read, a new game's first save and the level's end use for
    /// the first time (the level file's, the save file's and the parking records' JSON contracts, the save digest's
    /// library), so a process that starts to play one level does that work on another core while it boots. The reads
    /// and writes themselves stay where they are and wait for whatever is not ready yet.
    /// </summary>
    public static void PrepareInBackground()
    {
        var thread = new Thread(static () =>
        {
            try
            {
                LevelFileReader.PrepareContract();
                TVL_SaveLoad.PrepareFirstSave();
                ParkingRecords.PrepareContract();
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException
                or System.Security.Cryptography.CryptographicException)
            {
                // the real read meets the same problem and reports it where it matters
            }
        })
        { IsBackground = true, Name = "level set-up" };
        thread.Start();
    }

    /// <summary>
    /// Loads level <paramref name="number"/> on <paramref name="host"/> and runs it until the level controller has shown
    /// its end (completion or failure), or <paramref name="maxGameSeconds"/> of game time have passed, or
    /// <paramref name="stop"/> says the run must end (a terminate signal).
    /// </summary>
    public static LevelOutcome Play(HeadlessHost host, int number, bool autoplay = true, float maxGameSeconds = 300f, Func<bool>? stop = null)
    {
        int shipped = Scenes.GamePlayScene.AvailableLevels;
        if (number > shipped)
            return new LevelOutcome(number, LevelResult.NotStarted, SaveData.Instance.Coins, 0, 0,
                $"this build has levels 1 to {shipped}; level {number} comes later");
        var scene = Choose(number, autoplay);
        host.LoadScene(scene);
        var gc = host.Engine.FindComponent<TVL_GameController>();
        if (gc is null)
            return new LevelOutcome(number, LevelResult.NotStarted, SaveData.Instance.Coins, 0, 0, "the level could not be built (a damaged level file?); see the log");
        int coinsBefore = SaveData.Instance.Coins;
        var clock = host.Engine.Clock;
        double startReal = clock.RealTime;
        double startGame = clock.GameTime;
        double endGame = double.NaN;
        int maxFrames = (int)(maxGameSeconds / host.FrameSeconds) + 600;
        // one run of frames (the host leaves out the layout meant for drawing between them), looked at after each frame
        bool framesRun = false;
        host.TryStepUntil(() =>
        {
            if (!framesRun)
            {
                framesRun = true;
                return false;
            }
            if (double.IsNaN(endGame) && (gc.isLevelcompleted || gc.isLevelFailed)) endGame = clock.GameTime;
            return gc.EndShown || stop?.Invoke() == true
                || (double.IsNaN(endGame) && clock.GameTime - startGame > maxGameSeconds)
                || clock.RealTime - startReal > maxGameSeconds * 4;
        }, maxFrames);
        var result = gc.isLevelcompleted ? LevelResult.Completed : gc.isLevelFailed ? LevelResult.Failed : LevelResult.Unfinished;
        double took = (double.IsNaN(endGame) ? clock.GameTime : endGame) - startGame;
        int coins = SaveData.Instance.Coins;
        return new LevelOutcome(number, result, coins, coins - coinsBefore, took, Parking: LevelParking.Grade(host.Engine));
    }
}
