using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Level;
using Zandrivo.Game.Level.Building;
using Zandrivo.Game.Level.Hud;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Scenes;

/// <summary>
/// The "GamePlay" scene: every car level's place (the controller keeps the chosen one), the garage's cars with the
/// chosen one at the level's start, the cameras, the level controller with its screen and sounds, and, when asked
/// for, the autopilot. The level files are read and checked while the loading bar runs; a bad file shows what is
/// wrong with it and builds no level. A level that belongs to the other gameplay scene (see <see cref="LevelFile.Scene"/>)
/// is passed on to it.
/// </summary>
public class GamePlayScene : SceneDefinition
{
    public const string MirrorTexture = "level.mirror";

    // the files read for this load, by level number (the chosen level and the one after it); the others are not read
    private Dictionary<int, LevelFileReader.LevelRead> _reads = new();
    private int _count = -1;

    public override string Name => nameof(Core.Scenes.GamePlay);

    /// <summary>The scene's value in the game's scene list.</summary>
    protected virtual Core.Scenes Scene => Core.Scenes.GamePlay;

    /// <summary>Where the level files are read from (the game's own by default; tests may point elsewhere).</summary>
    public static string LevelFolder { get; set; } = LevelFileReader.DefaultFolder;

    public override IEnumerable<float> Prepare(Engine engine)
    {
        _reads = new();
        _count = LevelFileReader.CountIn(LevelFolder);
        // only the level about to be played and the next one (which says where NEXT goes) are read and checked
        int chosen = GameManager.Instance.currentLevel + 1;
        Read(chosen);
        yield return 0.5f;
        Read(chosen + 1);
        yield return 1f;
    }

    /// <summary>Level <paramref name="number"/>'s file, read once per load; null past the levels there are.</summary>
    private LevelFileReader.LevelRead? Read(int number)
    {
        if (number < 1 || number > _count) return null;
        if (_reads.TryGetValue(number, out var known)) return known;
        var read = LevelFileReader.ReadOne(LevelFolder, number);
        if (read.Error is { } e)
        {
            // one bad file costs its own level only; a missing one is said when the level is chosen
            if (read.Missing) Log.Warning($"level {number} cannot be played: {e.Message}");
            else Log.Error($"level {number} cannot be played: {e.Message}");
        }
        _reads[number] = read;
        return read;
    }

    /// <summary>Drops this load's files, so the next load reads them afresh.</summary>
    private void Forget()
    {
        _reads = new();
        _count = -1;
    }

    public override void Build(Engine engine)
    {
        // a scene loaded at once (not in the background) has not been prepared yet
        if (_count < 0) _count = LevelFileReader.CountIn(LevelFolder);
        if (_count == 0)
        {
            BuildError(engine, LevelFileReader.NoLevels(LevelFolder).Message);
            return;
        }
        var run = GameManager.Instance;
        // a restart of the level just played skips its intro (read here, so any other load plays it again)
        bool restarting = run.restartingLevel;
        run.restartingLevel = false;
        if (!run.carMode && !run.BusMode && !run.TruckMode) run.carMode = true;
        GameManager.EnsureProgressLoaded();
        if ((uint)run.currentLevel >= (uint)_count)
        {
            BuildComingSoon(engine, run.currentLevel + 1);
            Forget();
            return;
        }

        int chosen = run.currentLevel;
        var read = Read(chosen + 1)!.Value;
        if (read.Level is not { } level)
        {
            BuildError(engine, read.Error?.Message ?? $"{LevelFileReader.FileName(chosen + 1)} cannot be read");
            Forget();
            return;
        }
        if (level.Scene != Scene)
        {
            BuildPassOn(engine, level.Scene);
            Forget();
            return;
        }
        // every level keeps its place in the table; the other levels' roots are removed as the level starts, so
        // they are only named, empty placeholders
        var table = new Gameplay_Level_Props[_count];
        for (int i = 0; i < _count; i++)
        {
            if (i != chosen)
            {
                table[i] = new Gameplay_Level_Props { gameLevel = LevelBuilder.Placeholder(engine, i + 1) };
                continue;
            }
            var root = LevelBuilder.Build(engine, level);
            var props = level.props.Clone();
            props.gameLevel = root;
            props.spawnPoint = root.FindChild("Start")?.Transform;
            table[i] = props;
        }
        var nextScene = Read(chosen + 2)?.Level?.Scene ?? Scene;
        Forget();
        // the level objects are shown by the selected car level, which follows the level being played
        run.selectedCarLevel = chosen;
        engine.Create("Level Objects").AddComponent<GameControl>(g => g.newLevelsList = table.Select(t => t.gameLevel).ToList());
        var start = level.start;
        var cars = GamePlayVehicles.BuildCars(engine, run.selectedCar, start.Position, start.Rotation);

        var controllerObject = engine.Create("Level Controller");
        var gc = controllerObject.AddComponent<TVL_GameController>(c =>
        {
            c.car_Level_Props = table;
            c.taxiCars = cars;
            c.PreviousScene = Core.Scenes.LevelSelection;
            // the next level may be played in the other gameplay scene
            c.NextScene = nextScene;
            c.GameLooseDelay = 1.5f;
            c.finalDialogues = Dialogues();
        });
        Sounds(engine, gc, LevelMusic.ClipFor(level.place, chosen + 1, GameInfo.CarLevels));
        int selected = Math.Clamp(run.selectedCar, 0, cars.Length - 1);
        var player = cars[selected]!;
        var levelRoot = table[chosen].gameLevel!;
        bool transport = level.transport is not null;
        // the player's vehicle changes in a transport level: the cameras follow whichever one is driven
        GamePlayCameras.Build(engine, gc, player, MirrorTexture, followDriven: transport);
        if (transport) player = TransportCast.HandOver(engine, levelRoot, level, cars, selected, player, gc.carCamera?.Object);
        var sweepCamera = GamePlayCameras.BuildExtras(engine, gc, cars, player);
        var warning = GamePlayHud.Build(engine, gc, MirrorTexture);
        LessonHud.Build(engine, gc, level, GamePlayCameras.MiniMapTexture);
        controllerObject.AddComponent<TapHints>(t => t.Controller = gc);
        controllerObject.AddComponent<CompletionMoment>(m => m.Controller = gc);
        // a level with a cut scene opens with that; every other one with a short sweep over its route
        if (level.cutScene is null && !restarting) gc.intro = LevelIntro.Build(engine, gc, level, sweepCamera);
        ReverseTip(engine, level, table[chosen].gameLevel);
        GamePlayVehicles.FitSensors(engine, player, gc, warning);
        // from dusk on every car sets off with its headlights on (L switches the player's)
        if (PlaceLook.Of(level.place).Night >= 0.35f)
            foreach (var car in engine.FindComponents<VehicleController>(includeInactive: true)) car.Headlights = true;
        if (LevelLaunch.Autoplay)
        {
            player.AddComponent<LevelAutopilot>();
            // a level's other vehicles with a line of their own (the second car of a transport level)
            foreach (var line in levelRoot.GetComponentsInChildren<GuidePath>(includeInactive: true))
                if (line.Object != levelRoot) line.Object.AddComponent<LevelAutopilot>();
        }
    }

    /// <summary>Passes the chosen level on to the scene it is played in, behind a loading screen.</summary>
    private static void BuildPassOn(Engine engine, Core.Scenes scene)
    {
        var canvas = Ui.Canvas(engine, "Level Loading");
        var back = Ui.Image(canvas, null, Rgba.FromHex("#0B1224"), "Backdrop").Fill();
        back.GradientBottom = Rgba.FromHex("#1A2E5A");
        Ui.Text(back, "LOADING...", UiTheme.HeadingSize, UiTheme.Gold, bold: true, name: "Loading").At(UiAnchor.Center, 900, 90);
        engine.Create("Camera").AddComponent<Camera>();
        engine.Create("Pass On").AddComponent<LoadOnStart>(l => l.Scene = scene);
    }

    /// <summary>A level whose bay is backed into says how, as it begins and whenever the car nears the bay in drive.</summary>
    private static void ReverseTip(Engine engine, LevelFile level, SceneObject? root)
    {
        if (!level.bays.Any(b => b.target && b.reverse) || engine.FindComponent<Level.Hud.LevelTip>() is not { } tip) return;
        var bay = root?.FindChild("Target Bay")?.Transform;
        tip.Line = Level.Hud.ReverseBayTip.Wording;
        tip.Object.AddComponent<Level.Hud.ReverseBayTip>(r => { r.Tip = tip; r.Bay = bay; });
    }

    private static List<DialogueClass> Dialogues() =>
    [
        new() { Dialogue = "Perfect parking! You make it look easy.", MyClip = ClipIds.Win, ForGoldParking = true },
        new() { Dialogue = "Wow, right on the spot. Great driving!", MyClip = ClipIds.Win, ForGoldParking = true },
        new() { Dialogue = "Smooth moves! On to the next one?", MyClip = ClipIds.Win },
        new() { Dialogue = "That's how a pro does it!", MyClip = ClipIds.Win },
    ];

    private static void Sounds(Engine engine, TVL_GameController gc, string music)
    {
        var holder = engine.Create("Level Sounds");
        AudioSource Source(string name, string clip, bool loop = false, bool playNow = false, AudioChannel channel = AudioChannel.Effects, float volume = 1f)
        {
            var o = engine.Create(name, holder);
            return o.AddComponent<AudioSource>(s => { s.Clip = clip; s.Loop = loop; s.PlayOnAwake = playNow; s.Channel = channel; s.Volume = volume; });
        }
        gc.soundProps = new GamePlay_Sounds
        {
            bgMusic = Source("Music", music, loop: true, playNow: true, channel: AudioChannel.Music, volume: 0.55f),
            // jingles, chimes and the clock's tick play on through the pause and adverts
            winSFX = Source("Win", ClipIds.Win, channel: AudioChannel.Interface),
            loseSFX = Source("Lose", ClipIds.Lose, channel: AudioChannel.Interface),
            countDownSFX = Source("Tick", ClipIds.Tick, channel: AudioChannel.Interface, volume: 0.6f),
            startSFX = Source("Star", ClipIds.Star, channel: AudioChannel.Interface),
            indicatorSFX = Source("Sensor Beep", ClipIds.Beep, loop: true, volume: 0.7f),
        };
        var resultMusic = Source("Result Music", ClipIds.Music, loop: true, channel: AudioChannel.Music, volume: 0f);
        resultMusic.PlaysThroughPause = true;
        holder.AddComponent<ResultMusic>(r => { r.Level = gc; r.Source = resultMusic; });
        gc.hitSound = Source("Hit", ClipIds.Crash);
        gc.DialgouAudioSource = Source("Dialogue", ClipIds.Win, channel: AudioChannel.Interface, volume: 0f);
    }

    /// <summary>How many car levels the game ships (the level map is built for 30; the rest come later).</summary>
    public static int AvailableLevels => LevelFileReader.CountIn(LevelFolder);

    private static void BuildComingSoon(Engine engine, int number)
    {
        Log.Debug("Either levels array is empty or level index out of bound");
        var canvas = Ui.Canvas(engine, "Level Coming Soon");
        var back = Ui.Image(canvas, null, Rgba.FromHex("#0B1224"), "Backdrop").Fill();
        back.GradientBottom = Rgba.FromHex("#1A2E5A");
        var card = Ui.Panel(back, "Card").At(UiAnchor.Center, 1000, 500);
        var title = Ui.Text(card, $"LEVEL {number} IS ON ITS WAY", UiTheme.HeadingSize, UiTheme.Gold, bold: true).At(UiAnchor.Top, 900, 90, 0, -60);
        title.Shadow = true;
        Ui.Text(card, "New places to park and race are being built. Try your best times on the levels you have unlocked!",
            UiTheme.BodySize, UiTheme.Text, name: "Message").At(UiAnchor.Center, 860, 180, 0, 10);
        Ui.Button(card, "BACK TO LEVELS", () => engine.Scenes.LoadInBackground(nameof(Core.Scenes.LevelSelection)), UiButtonStyle.Primary)
            .At(UiAnchor.Bottom, 460, 112, 0, 40);
        engine.Create("Camera").AddComponent<Camera>();
    }

    private static void BuildError(Engine engine, string message)
    {
        Log.Error("the level cannot start: " + message);
        var canvas = Ui.Canvas(engine, "Level Error");
        var back = Ui.Image(canvas, null, Rgba.FromHex("#0B1224"), "Backdrop").Fill();
        back.GradientBottom = Rgba.FromHex("#2A1830");
        var card = Ui.Panel(back, "Card").At(UiAnchor.Center, 1100, 560);
        var title = Ui.Text(card, "THIS LEVEL CANNOT START", UiTheme.HeadingSize, UiTheme.Danger, bold: true).At(UiAnchor.Top, 1000, 90, 0, -50);
        title.Shadow = true;
        var body = Ui.Text(card, "The level's file is damaged, so nothing of it was built:\n\n" + message, UiTheme.SmallSize, UiTheme.Text, UiTextAlign.Left, "Problem")
            .At(UiAnchor.Center, 960, 240, 0, 0);
        body.RichText = false;
        Ui.Button(card, "BACK TO LEVELS", () => engine.Scenes.LoadInBackground(nameof(Core.Scenes.LevelSelection)), UiButtonStyle.Primary)
            .At(UiAnchor.Bottom, 460, 112, 0, 40);
        engine.Create("Error Camera").AddComponent<Camera>();
    }
}
