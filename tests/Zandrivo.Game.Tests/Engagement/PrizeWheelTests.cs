/*
 * Tests the prize wheel from the draw to the payout. NewWheel replaces the wheel's random draw
 * with a queue of chosen rotations and collects the prizes it reports, and SpinToEnd steps the
 * host until the wheel stops. The tests then compare the resting angle, the coins, the texts and
 * the save. Whether the vehicle prize can be won depends on the save, which GivePrizeVehicleRecord
 * prepares after NewWheel has loaded it.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Tests.Engagement;

public class PrizeWheelTests : FreshGame
{
    /// <summary>
    /// Five whole turns in degrees, 1800. They do not change where the wheel rests, so a draw of
    /// Turns + 150 = 1950 stops at 150.
    /// </summary>
    private const int Turns = 5 * 360;

    private (SpiningWheel Wheel, List<int> Paid) NewWheel(params int[] draws)
    {
        GameManager.EnsureProgressLoaded();
        var o = Engine.Create("Wheel");
        var panel = Engine.Create("Result");
        panel.SetActive(false);
        var paid = new List<int>();
        var queue = new Queue<int>(draws);
        var wheel = o.AddComponent<SpiningWheel>(w =>
        {
            w.congratulationPanel = panel;
            w.rewardInfo = Engine.Create("Info").AddComponent<Zandrivo.Platform.UI.UiText>();
            // With draws given, they are used in order, and once they run out the draw falls back
            // to the lowest value plus 30. With none given, the wheel keeps its own random draw.
            if (draws.Length > 0) w.Draw = (lo, hi) => queue.Count > 0 ? queue.Dequeue() : lo + 30;
        });
        wheel.Rewarded += paid.Add;
        return (wheel, paid);
    }

    private void SpinToEnd(SpiningWheel wheel)
    {
        wheel.SpinNow();
        Host.StepUntil(() => !wheel.IsSpinning, "the wheel to stop", 60 * 30);
    }

    private static void GivePrizeVehicleRecord(bool locked)
    {
        // The loop includes the index itself, so that the prize vehicle's record exists; the
        // records before it are fillers.
        for (int i = 0; i <= SpiningWheel.PrizeVehicleIndex; i++) SaveData.Instance.Players.Add(new PlayerProps());
        SaveData.Instance.Players[SpiningWheel.PrizeVehicleIndex].isLocked = locked;
    }

    /// <summary>
    /// Segments are 30 degrees wide and each row names a resting angle with its prize. The single
    /// entry in paid shows that the prize is reported once.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(30, 200)]
    [InlineData(150, 600)]
    [InlineData(210, 700)]
    [InlineData(300, 1000)]
    [InlineData(330, 1500)]
    public void The_wheel_rests_on_the_drawn_segment_and_pays_its_coins_once(int segment, int coins)
    {
        var (wheel, paid) = NewWheel(Turns + segment);
        SpinToEnd(wheel);

        Assert.Equal(segment, wheel.finalAngle);
        Assert.Equal([coins], paid);
        Assert.Equal(coins, SaveData.Instance.Coins);
        Assert.Equal($"You Got {coins} Coins!", wheel.rewardInfo!.Text);
        Assert.True(wheel.congratulationPanel!.ActiveSelf);
        Assert.Equal(coins, Reload().Coins);
    }

    [Fact]
    public void A_locked_prize_vehicle_is_won_on_its_segment_without_coins()
    {
        var (wheel, paid) = NewWheel(Turns + 180);
        GivePrizeVehicleRecord(locked: true);
        SpinToEnd(wheel);

        // The vehicle is reported as a prize of 0 coins, so Rewarded is still raised once and the
        // list is not empty.
        Assert.Equal([0], paid);
        Assert.False(SaveData.Instance.Players[SpiningWheel.PrizeVehicleIndex].isLocked);
        Assert.Equal(SpiningWheel.VehicleText, wheel.rewardInfo!.Text);
        Assert.Equal(0, SaveData.Instance.Coins);
    }

    [Theory]
    [InlineData(false)]   // the save has no record for the prize vehicle
    [InlineData(true)]    // the player already owns it
    public void An_owned_or_missing_prize_vehicle_is_never_drawn_not_even_first(bool ownsIt)
    {
        // The first two draws land on the vehicle's segment at 180 and must be refused, even on
        // the very first spin. The third is accepted: 1800 + 90 rests at 90 and pays 400.
        var (wheel, paid) = NewWheel(Turns + 180, Turns + 180, Turns + 90);
        if (ownsIt) GivePrizeVehicleRecord(locked: false);
        SpinToEnd(wheel);

        Assert.Equal(90, wheel.finalAngle);
        Assert.Equal([400], paid);
    }

    [Theory]
    [InlineData(null, "CAR")]    // a new player's save holds no record for the prize vehicle: nothing is owned
    [InlineData(true, "CAR")]
    [InlineData(false, "OWNED")]
    public void The_prize_slice_says_owned_only_for_an_unlocked_record(bool? locked, string label)
    {
        GameManager.EnsureProgressLoaded();
        // A null case matches nothing here, so no records are added and the label is tested
        // against an empty list.
        if (locked is bool l) GivePrizeVehicleRecord(l);
        var text = Engine.Create("Label").AddComponent<Zandrivo.Platform.UI.UiText>();
        Engine.Create("Wheel").AddComponent<SpiningWheel>(w => w.prizeVehicleLabel = text);

        Assert.Equal(label, text.Text);
    }

    [Fact]
    public void A_hundred_random_spins_pay_only_prizes_of_the_table_and_never_stop_between_prizes()
    {
        // No draws are passed, so the wheel's own random draw is under test. The save has no
        // vehicle record either, which is why 180 must never come up and no prize may be 0.
        var (wheel, paid) = NewWheel();
        var angles = new HashSet<int>();
        for (int i = 0; i < 100; i++)
        {
            SpinToEnd(wheel);
            angles.Add(wheel.finalAngle);
            // Five full turns plus less than one more, so the remainder alone decides the segment.
            Assert.InRange(wheel.totalRotations, Turns, Turns + 359);
        }
        Assert.Equal(100, paid.Count);
        Assert.DoesNotContain(180, angles);
        Assert.All(angles, a => Assert.Equal(0, a % 30));
        Assert.All(paid, c => Assert.NotEqual(0, c));
        Assert.Equal(paid.Sum(), SaveData.Instance.Coins);
    }

    [Fact]
    public void A_second_spin_asked_for_while_the_wheel_turns_changes_nothing()
    {
        // The second draw would rest at 120. Ending at 60 with one payment of 300 shows that the
        // second request neither changed the target nor queued another spin.
        var (wheel, paid) = NewWheel(Turns + 60, Turns + 120);
        wheel.SpinNow();
        Host.StepSeconds(1);
        wheel.SpinNow();
        Host.StepUntil(() => !wheel.IsSpinning, "the wheel to stop", 60 * 30);
        Host.StepSeconds(1);

        Assert.Equal([300], paid);
        Assert.Equal(60, wheel.finalAngle);
    }

    [Fact]
    public void The_spin_speeds_up_then_slows_down_and_keeps_its_floor()
    {
        var (wheel, _) = NewWheel(Turns + 240);
        wheel.SpinNow();
        float top = 0;
        bool slowing = false;
        while (wheel.IsSpinning)
        {
            Host.Step();
            top = MathF.Max(top, wheel.spinSpeed);
            // Half of 1800 + 240 is 1020 degrees. The floor of 55 is checked just from there on,
            // because the wheel starts from a lower speed and would fail the check while still
            // speeding up.
            if (wheel.tempAngle.Z > wheel.totalRotations * 0.5f) slowing = true;
            if (slowing && wheel.startSpinning) Assert.True(wheel.spinSpeed >= 55f, $"speed {wheel.spinSpeed}");
        }
        Assert.True(top > 600f, $"top speed {top}");
        Assert.InRange(wheel.spinSpeed, 55f, 70f);
    }
}
