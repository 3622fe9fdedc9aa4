using Zandrivo.Platform.Cameras;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Vehicles;

/// <summary>
/// Keeps track of the player's vehicle and camera in the loaded scene. The player vehicle enabled last is the
/// active one; when it goes away, the one before it takes over.
/// </summary>
public sealed class VehicleSceneManager
{
    private readonly List<VehicleController> _players = new();
    private ChaseCamera? _camera;

    public static VehicleSceneManager For(Engine engine)
    {
        var m = engine.Services.Find<VehicleSceneManager>();
        if (m is null) engine.Services.Set(m = new VehicleSceneManager());
        return m;
    }

    /// <summary>The vehicle the player drives, or null.</summary>
    public VehicleController? ActivePlayerVehicle => _players.Count > 0 ? _players[^1] : null;

    /// <summary>The camera that follows the player, or null; on-screen drag areas pass their drags to its <see cref="ChaseCamera.Drag"/>.</summary>
    public ChaseCamera? ActivePlayerCamera
    {
        get => _camera is { IsDestroyed: false } ? _camera : null;
        set => _camera = value;
    }

    /// <summary>Every enabled player vehicle, oldest first.</summary>
    public IReadOnlyList<VehicleController> PlayerVehicles => _players;

    public event Action<VehicleController?>? ActiveVehicleChanged;

    /// <summary>Makes <paramref name="vehicle"/> the active player vehicle.</summary>
    public void SetActivePlayerVehicle(VehicleController vehicle)
    {
        _players.Remove(vehicle);
        _players.Add(vehicle);
        ActiveVehicleChanged?.Invoke(vehicle);
    }

    internal void Register(VehicleController vehicle) => SetActivePlayerVehicle(vehicle);

    internal void Unregister(VehicleController vehicle)
    {
        bool wasActive = ActivePlayerVehicle == vehicle;
        _players.Remove(vehicle);
        if (wasActive) ActiveVehicleChanged?.Invoke(ActivePlayerVehicle);
    }
}

public static class VehicleEngineAccess
{
    extension(Engine engine)
    {
        /// <summary>The player's vehicle and camera.</summary>
        public VehicleSceneManager Vehicles => VehicleSceneManager.For(engine);
    }
}
