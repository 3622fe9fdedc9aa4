using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Level;

/// <summary>
/// A small gameplay scene made by hand: a level controller with a table of levels, a few of its screen texts
/// and panels, and a player vehicle (a box body tagged "Player" with a <see cref="CarManager"/>) on flat ground.
/// </summary>
public class LevelFixture : FreshGame
{
    public LevelFixture()
    {
        GameManager.Instance.carMode = true;
    }

    public TVL_GameController Controller { get; private set; } = null!;
    public SceneObject Car { get; private set; } = null!;
    public CarManager CarManager => Car.GetComponent<CarManager>()!;
    public RigidBody CarBody => Car.GetComponent<RigidBody>()!;

    /// <summary>Builds the scene with <paramref name="levels"/> as the car table and starts level <paramref name="current"/> (0-based).</summary>
    public TVL_GameController Start(int current = 0, params Gameplay_Level_Props[] levels)
    {
        if (levels.Length == 0) levels = [Props()];
        GameManager.Instance.currentLevel = current;

        var ground = Engine.Create("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));

        Car = Engine.Create("Car");
        Car.Tag = Tags.playerTag;
        Car.Transform.Position = new Vector3(0, 0.1f, 0);
        Car.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 1.4f, 4.4f); c.Center = new Vector3(0, 0.7f, 0); });
        Car.AddComponent<RigidBody>(b => b.Mass = 1200);
        Car.AddComponent<CarManager>();

        var ui = Engine.Create("HUD");
        var controller = Engine.Create("Level Controller");
        Controller = controller.AddComponent<TVL_GameController>(gc =>
        {
            for (int i = 0; i < levels.Length; i++)
            {
                levels[i].gameLevel ??= Engine.Create($"Level {i + 1}");
                levels[i].gameLevel!.SetActive(false);
            }
            gc.car_Level_Props = levels;
            gc.taxiCars = [Car];
            var clock = Engine.Create("Clock", ui);
            gc.gameplay_UI = new Gameplay_UI
            {
                levelTime = Text(clock, "Time"),
                gameLevel = Text(ui, "Level"),
                hitChances = Text(ui, "Hits"),
                levelFailCol = Text(ui, "Fail Hits"),
                levelFailReason = Text(ui, "Fail Reason"),
                levelCompleteCoins = Text(ui, "Coins Won"),
                loadProgressText = Text(ui, "Load Percent"),
                startInstruction = Text(ui, "Instruction"),
                instructionPanel = Panel(ui, "Instruction Panel"),
                levelCompletePanel = Panel(ui, "Complete Panel"),
                gameCompletePanel = Panel(ui, "Game Complete Panel"),
                levelFailPanel = Panel(ui, "Fail Panel"),
                pausePanel = Panel(ui, "Pause Panel"),
                pauseBtn = Panel(ui, "Pause Button", active: true),
                mirrorImg = Panel(ui, "Mirror"),
            };
            gc.btnSprite = ["", "gear.forward", "gear.reverse"];
            gc.GameLooseDelay = 1f;
        });
        Host.Step();
        return Controller;
    }

    private UiText Text(SceneObject parent, string name) => Engine.Create(name, parent).AddComponent<UiText>();

    private SceneObject Panel(SceneObject parent, string name, bool active = false)
    {
        var o = Engine.Create(name, parent);
        o.SetActive(active);
        return o;
    }

    /// <summary>A level record with the given values and the rest at their defaults.</summary>
    public static Gameplay_Level_Props Props(int win = 100, int chances = 3, int time = 0, bool failOnTimeUp = false, int timeReward = 0,
        int objectives = 0, bool instruction = false) => new()
        {
            winReward = win,
            levelSurviveChances = chances,
            isTimeBased = time > 0,
            timeInSeconds = time,
            failOnTimeUp = failOnTimeUp,
            timeReward = timeReward,
            isObjecttiveIncluded = objectives > 0,
            totalObjectives = objectives,
            showInstruction = instruction,
            levelInstruction = instruction ? "Park in the bay." : "",
        };

    /// <summary>The half second between a level's start and the player's control of the car (when its clock starts).</summary>
    public void WaitForControl() => Host.StepSeconds(0.5f);

    /// <summary>Steps frames for <paramref name="seconds"/> of real time.</summary>
    public void Wait(float seconds) => Host.StepSeconds(seconds);

    /// <summary>An integer field of the save file as it is on disk (null when there is no file yet).</summary>
    public int? Saved(string key)
    {
        if (!File.Exists(SavePath)) return null;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(SavePath));
        return doc.RootElement.GetProperty(key).GetInt32();
    }
}
