using Zandrivo.Game.Core;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Tests.Core;

using Scenes = Zandrivo.Game.Core.Scenes;

public class RunTimeStateTests : FreshGame
{
    [Fact]
    public void Only_the_first_sound_object_survives_and_a_new_one_takes_over_after_it_is_destroyed()
    {
        Engine.Scenes.Register("A", e => e.Create("sfx A").AddComponent<DontDestroySFX>());
        Engine.Scenes.Register("B", e => e.Create("sfx B").AddComponent<DontDestroySFX>());

        Host.LoadScene("A");
        var first = DontDestroySFX.Live;
        Host.LoadScene("B");
        Assert.Same(first, DontDestroySFX.Live);
        // The newcomer exists as a root of its own scene, but Live still points to the first
        // object, which was carried over from scene A.
        Assert.Equal(["sfx A", "sfx B"], Engine.Objects.Roots.Select(o => o.Name).Where(n => n.StartsWith("sfx")));

        DontDestroySFX.DestroyLive();
        Assert.Null(DontDestroySFX.Live);
        Host.LoadScene("B");
        Assert.Equal("sfx B", DontDestroySFX.Live?.Object.Name);
        Host.LoadScene("A");
        // Only one "sfx B" remains: the copy that became Live. The earlier one went with its
        // scene.
        Assert.Equal(["sfx B", "sfx A"], Engine.Objects.Roots.Select(o => o.Name).Where(n => n.StartsWith("sfx")));
    }

    [Fact]
    public void The_level_table_follows_every_matching_row_and_an_empty_table_only_counts()
    {
        var loaded = new List<string>();
        foreach (var s in Enum.GetNames<Scenes>()) Engine.Scenes.Register(s, _ => loaded.Add(s));
        var table = Engine.Create("table").AddComponent<LoadLevelAs>();

        // With no rows the call moves the selected level on to 1 and requests no scene.
        table.LoadSceneAccordingToLevel();
        Host.StepSeconds(1);
        Assert.Equal(1, GameManager.Instance.selectedCarLevel);
        Assert.Empty(loaded);

        table = Engine.Create("table 2").AddComponent<LoadLevelAs>(t => t.LevelAndScenerelation =
        [
            new LevelAndScene { Levelnum = 2, LevelInScene = Scenes.GamePlay, NextLevelNumber = 5 },
            new LevelAndScene { Levelnum = 3, LevelInScene = Scenes.MainMenu, NextLevelNumber = 9 },
            new LevelAndScene { Levelnum = 5, LevelInScene = Scenes.TransportGamePlay, NextLevelNumber = 6 },
        ]);
        // The level goes from 1 to 2, row 2 matches and sets 5, row 3 does not match, and row 5
        // matches and sets 6. Two scenes are requested in the same call.
        table.LoadSceneAccordingToLevel();
        Host.StepSeconds(1);
        Assert.Equal(6, GameManager.Instance.selectedCarLevel);
        Assert.Equal(["TransportGamePlay"], loaded);          // the later request wins
    }

    [Fact]
    public void Boot_registers_every_game_scene_once_under_its_own_name()
    {
        var scenes = GameBoot.FindScenes().ToList();
        Assert.Equal(scenes.Count, scenes.Select(s => s.Name).Distinct().Count());
        Assert.All(scenes, s => Assert.True(Engine.Scenes.Has(s.Name), s.Name));

        // the list is written out: every concrete scene definition of the game must be on it
        var defined = typeof(GameBoot).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(SceneDefinition).IsAssignableFrom(t))
            .Select(t => t.FullName).Order(StringComparer.Ordinal);
        // The comparison is by position, so a new scene class must be put into the list at its
        // place in ordinal order of full type names.
        Assert.Equal(defined, scenes.Select(s => s.GetType().FullName));
    }
}
