using Zandrivo.Platform.Driving;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level;

/// <summary>Holds the race opponent on the line until the level's start has settled, then lets it go.</summary>
public sealed class RaceStart : Component
{
    public AiDriver? Driver;
    public float Delay = 0.6f;

    protected override void OnStart()
    {
        if (Driver is null) return;
        Driver.Driving = false;
        Invoke(() => Driver.Driving = true, Delay);
    }
}
