/*
 * Runs level 7, a race against an AI driver, from its intro to the word GO and checks that neither
 * car is free to drive before it and both are at it.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Level.Hud;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Driving;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Level;

public class RaceStartTests : FreshGame
{
    [Fact]
    public void Both_cars_wait_through_the_intro_and_three_two_one_and_go_together()
    {
        GameManager.EnsureProgressLoaded();
        SaveData.Instance.GamePlayTutorialPhase = 6;
        SaveData.Instance.levels = 7;
        Host.LoadScene(LevelLaunch.Choose(7, autoplay: false));
        Host.Step();
        var rival = Engine.FindComponent<AiDriver>()!;
        var view = Engine.FindComponent<CountdownView>()!;
        var player = Engine.Vehicles.ActivePlayerVehicle!;
        var rivalAt = rival.Transform.Position;
        var intro = Engine.FindComponent<LevelIntro>()!;

        var seen = new List<string>();
        Host.StepUntil(() =>
        {
            // Runs once per frame as the wait's condition; a text is added when it differs from
            // the last one, so a "3" shown for many frames is listed once.
            if (view.Shown is { Length: > 0 } s && (seen.Count == 0 || seen[^1] != s)) seen.Add(s);
            // the route is shown first, then the count begins
            if (seen.Count > 0) Assert.True(intro.IsOver);
            if (seen.Count > 0 && seen[^1] != "GO!")
            {
                // Skipped on the frame that shows GO, as the cars may be released by then.
                Assert.False(rival.Driving);
                Assert.False(player.CanControl);
            }
            return seen.Count > 0 && seen[^1] == "GO!";
        }, "the countdown's GO", 60 * 10);
        Assert.Equal(["3", "2", "1", "GO!"], seen);
        // The half metre leaves room for small movements that are not driving off.
        Assert.True(System.Numerics.Vector3.Distance(rivalAt, rival.Transform.Position) < 0.5f, "the rival left before GO");
        Assert.True(rival.Driving);
        Assert.True(player.CanControl);
    }
}
