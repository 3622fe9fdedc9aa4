using System.Collections;
using Zandrivo.Game.Content;
using Zandrivo.Game.Level.Hud;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Driving;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level;

/// <summary>
/// Starts a race fairly: both cars wait on the line through a 3-2-1 countdown with a tick for each number, and
/// both are let go on "GO!". The countdown runs on game time, so a pause holds it too.
/// </summary>
public sealed class RaceStart : Component
{
    public AiDriver? Driver;

    /// <summary>Game seconds before the countdown begins (the level settles and the player sees the road).</summary>
    public float Delay = 0.6f;

    /// <summary>Game seconds each number stays up.</summary>
    public float Step = 1f;

    /// <summary>True once the cars have been let go.</summary>
    public bool Started { get; private set; }

    protected override void OnStart()
    {
        if (Driver is null) return;
        Driver.Driving = false;
        StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        var player = Engine.Vehicles.ActivePlayerVehicle;
        if (player is not null) player.CanControl = false;
        var view = Engine.FindComponent<CountdownView>();
        yield return Wait.Seconds(Delay);
        for (int n = 3; n >= 1; n--)
        {
            view?.Show(n.ToString());
            Tick(1f);
            yield return Wait.Seconds(Step);
        }
        view?.Show("GO!");
        Tick(1.6f);
        Started = true;
        if (Driver is not null) Driver.Driving = true;
        if (player is { IsDestroyed: false }) player.CanControl = true;
        yield return Wait.Seconds(0.8f);
        view?.Hide();
    }

    private void Tick(float pitch) => Engine.Services.Find<AudioSystem>()?.PlayOneShot(ClipIds.Tick, 1f, AudioChannel.Interface, pitch);
}
