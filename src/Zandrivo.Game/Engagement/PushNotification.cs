using System.Collections;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Services;

namespace Zandrivo.Game.Engagement;

/// <summary>
/// The six daily reminders, scheduled again on every visit to the main menu: the old schedule is dropped and each
/// reminder comes first 4, 8, ... 24 hours from now, then every day. Each is sent a second after the menu opens; a
/// menu left sooner sends the ones still waiting as it goes, so a quick tap onwards never leaves the player without.
/// </summary>
public sealed class PushNotification : Component
{
    public const string Title = "Zandrivo";
    public const string SmallIcon = "small";
    public const string LargeIcon = "large";
    public const string CustomData = "From MainMenu";
    public const double RepeatHours = 24;

    public static readonly (double Hours, string Text)[] Schedule =
    [
        (4, "Hey Racer Your New Challenge is Ready"),
        (8, "Time for a brand new Ride"),
        (12, "Lets Ride & Conquer the Mountain"),
        (16, "Live Better : Live to Ride"),
        (20, "Ride Again & Collect your Reward.."),
        (24, "Ride your way to fitness"),
    ];

    private readonly bool[] _sent = new bool[Schedule.Length];

    protected override void OnAwake()
    {
        if (Notifications() is not { } service)
        {
            Log.Debug("no reminder service; nothing is scheduled");
            return;
        }
        service.Initialize(cancelPending: true);
    }

    // routines run from the first frame on
    protected override void OnStart() => DispurseNotifications();

    public void DispurseNotifications()
    {
        StartRoutine(ScheduleNotification1(Schedule[0].Hours, Schedule[0].Text));
        StartRoutine(ScheduleNotification2(Schedule[1].Hours, Schedule[1].Text));
        StartRoutine(ScheduleNotification3(Schedule[2].Hours, Schedule[2].Text));
        StartRoutine(ScheduleNotification4(Schedule[3].Hours, Schedule[3].Text));
        StartRoutine(ScheduleNotification5(Schedule[4].Hours, Schedule[4].Text));
        StartRoutine(ScheduleNotification6(Schedule[5].Hours, Schedule[5].Text));
    }

    public IEnumerator ScheduleNotification1(double hours, string Description) => Scheduled(0, hours, Description);
    public IEnumerator ScheduleNotification2(double hours, string Description) => Scheduled(1, hours, Description);
    public IEnumerator ScheduleNotification3(double hours, string Description) => Scheduled(2, hours, Description);
    public IEnumerator ScheduleNotification4(double hours, string Description) => Scheduled(3, hours, Description);
    public IEnumerator ScheduleNotification5(double hours, string Description) => Scheduled(4, hours, Description);
    public IEnumerator ScheduleNotification6(double hours, string Description) => Scheduled(5, hours, Description);

    private IEnumerator Scheduled(int slot, double hours, string description)
    {
        yield return Wait.Seconds(1f);
        Send(slot, hours, description);
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < Schedule.Length; i++)
            if (!_sent[i]) Send(i, Schedule[i].Hours, Schedule[i].Text);
    }

    private void Send(int slot, double hours, string description)
    {
        if (_sent[slot] || Notifications() is not { } service) return;
        _sent[slot] = true;
        service.SendRepeating(Title, description, TimeSpan.FromHours(hours), TimeSpan.FromHours(RepeatHours), SmallIcon, LargeIcon, CustomData);
    }

    private LocalNotifications? Notifications() => Object.Engine?.Services.Find<LocalNotifications>();
}
