/*
 * Tests the daily reminders, from the menu component that schedules them to the file they are kept
 * in. Service registers a LocalNotifications that reads the time from _now, so a test moves the
 * clock by assigning that field. Opening a menu object and stepping the host fills the schedule.
 * Building another LocalNotifications on the same path plays the part of a later start of the
 * game, because it reads what the first one saved.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Platform.Services;

namespace Zandrivo.Game.Tests.Engagement;

public class ReminderTests : FreshGame
{
    /// <summary>
    /// Kept in UTC, so the hours compared below do not depend on the machine's zone.
    /// </summary>
    private DateTimeOffset _now = new(2026, 12, 20, 10, 0, 0, TimeSpan.Zero);

    private string SchedulePath => Path.Combine(DataFolder, LocalNotifications.FileName);

    private LocalNotifications Service()
    {
        var service = new LocalNotifications(SchedulePath, () => _now);
        // Set makes the service available to the menu component, and AddSystem lets the engine run
        // it with each step.
        Engine.Services.Set(service);
        Engine.AddSystem(service);
        return service;
    }

    [Fact]
    public void Opening_the_menu_at_ten_schedules_six_daily_reminders_from_two_pm_to_ten_the_next_morning()
    {
        var service = Service();
        Engine.Create("Menu").AddComponent<PushNotification>();
        Host.StepSeconds(1.1f);

        // The first reminder comes four hours after 10:00 and the others follow four hours apart,
        // so the hours pass midnight after 22. The last one is due at 10:00 on the next day.
        Assert.Equal([14, 18, 22, 2, 6, 10], service.Pending.Select(n => n.Due.Hour));
        Assert.Equal(PushNotification.Schedule.Select(s => s.Text), service.Pending.Select(n => n.Text));
        Assert.All(service.Pending, n =>
        {
            Assert.Equal(("Zandrivo", "small", "large", "From MainMenu", 24.0), (n.Title, n.SmallIcon, n.LargeIcon, n.Data, n.RepeatHours));
        });
        Assert.Equal(new DateTimeOffset(2026, 12, 21, 10, 0, 0, TimeSpan.Zero), service.Pending[^1].Due);
    }

    [Fact]
    public void A_later_visit_replaces_the_schedule_and_a_menu_left_at_once_still_schedules_all_six()
    {
        var service = Service();
        Engine.Create("Menu").AddComponent<PushNotification>();
        Host.StepSeconds(1.1f);
        _now = _now.AddHours(1);
        var second = Engine.Create("Menu again");
        second.AddComponent<PushNotification>();
        Host.StepSeconds(0.5f);
        // The second menu is removed after half a second, before the 1.1 seconds the first one was
        // given. All six must still be there, counted from 11:00, and the six from the first visit
        // must be gone.
        Engine.Destroy(second);
        Host.Step();

        Assert.Equal([15, 19, 23, 3, 7, 11], service.Pending.Select(n => n.Due.Hour));
    }

    [Fact]
    public void Reminders_missed_while_the_game_was_closed_greet_the_next_start_once_and_then_come_daily()
    {
        var service = Service();
        Engine.Create("Menu").AddComponent<PushNotification>();
        Host.StepSeconds(1.1f);

        _now = _now.AddHours(9);   // 19:00: the 14:00 and 18:00 reminders came due while the game was away
        // Reads the schedule from the file the first service wrote, as a new start would.
        var next = new LocalNotifications(SchedulePath, () => _now);
        var missed = next.TakeMissed();
        Assert.Equal(["Hey Racer Your New Challenge is Ready", "Time for a brand new Ride"], missed.Select(n => n.Text));
        Assert.Empty(next.TakeMissed());
        // A missed reminder is not dropped: the 14:00 one moves on by its 24 hours to 14:00 on the
        // next day.
        Assert.Equal(new DateTimeOffset(2026, 12, 21, 14, 0, 0, TimeSpan.Zero), next.Pending.Single(n => n.Text == missed[0].Text).Due);

        // while the game runs, a reminder that comes due goes to the desktop
        var shown = new List<string>();
        next.Deliver = n => shown.Add(n.Text);
        Engine.AddSystem(next);
        // 19:00 plus three hours is 22:00, when the third reminder falls due; the two missed ones
        // have moved to tomorrow and must not be shown again.
        _now = _now.AddHours(3);
        Host.StepSeconds(1.1f);
        Assert.Equal(["Lets Ride & Conquer the Mountain"], shown);
    }

    [Fact]
    public void The_game_start_shows_missed_reminders_as_notices_and_a_damaged_schedule_starts_empty()
    {
        // The due time lies years back and the optional-looking icon and data fields are left out,
        // yet the entry must load and be shown.
        File.WriteAllText(SchedulePath, """[{"Title":"Zandrivo","Text":"Time for a brand new Ride","Due":"2020-01-01T00:00:00+00:00","RepeatHours":24}]""");
        using (var game = new Zandrivo.Game.Tests.Menus.GameProcess(DataFolder))
            Assert.Contains(PlayerNotices.Peek(), n => n.Text == "Time for a brand new Ride");

        // Broken JSON must give an empty schedule instead of an exception from the constructor.
        File.WriteAllText(SchedulePath, "{ not json");
        Assert.Empty(new LocalNotifications(SchedulePath).Pending);
    }

    [Fact]
    public void The_schedule_file_keeps_its_layout_and_reads_back_the_same()
    {
        var service = new LocalNotifications(SchedulePath, () => _now);
        service.SendRepeating("Zandrivo", "Lets Ride & Conquer \"the\" Mountain – now", TimeSpan.FromHours(4), TimeSpan.FromHours(24), "small", "large", "From MainMenu");

        // The serialiser escapes the ampersand, the quotes and the dash, and the due time is 10:00
        // plus four hours. A raw string takes its line ends from the source file, so they are
        // changed to the platform's before comparing.
        Assert.Equal("""
            [
              {
                "Title": "Zandrivo",
                "Text": "Lets Ride \u0026 Conquer \u0022the\u0022 Mountain \u2013 now",
                "SmallIcon": "small",
                "LargeIcon": "large",
                "Data": "From MainMenu",
                "Due": "2026-12-20T14:00:00+00:00",
                "RepeatHours": 24
              }
            ]
            """.ReplaceLineEndings(Environment.NewLine), File.ReadAllText(SchedulePath));
        // A second instance has to get the entry from disk, which shows that the layout above can
        // also be read.
        var back = new LocalNotifications(SchedulePath, () => _now).Pending.Single();
        Assert.Equivalent(service.Pending.Single(), back);
    }
}
