using System.Numerics;
using Zandrivo.Game.Garage;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Tests.Vehicles;

/// <summary>A headless engine (scripted input, silent audio) with a large flat road whose top is at y = 0.</summary>
public sealed class VehicleFixture
{
    public readonly HeadlessHost Host = EngineSetup.CreateHeadless();
    public Engine Engine => Host.Engine;

    public VehicleFixture(float roadSize = 3000f)
    {
        var road = Engine.Create("road", new Vector3(0, -0.5f, 0));
        road.Layer = Layers.Ground;
        road.AddComponent<BoxCollider>(b => b.Size = new Vector3(roadSize, 1, roadSize));
    }

    public VehicleController Spawn(VehiclePreset? preset = null, Vector3? at = null, float yawDegrees = 0, bool player = true)
    {
        var car = VehicleFactory.Spawn(Engine, preset ?? VehiclePresets.Sedan, at ?? Vector3.Zero,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f), player);
        return car.GetComponent<VehicleController>()!;
    }

    public void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>Runs until <paramref name="done"/> holds; the seconds it took, or -1 after <paramref name="limit"/> seconds.</summary>
    public float SecondsUntil(Func<bool> done, float limit)
    {
        int frames = 0, max = (int)(limit * 60);
        while (!done())
        {
            if (frames++ >= max) return -1;
            Host.Step();
        }
        return frames / 60f;
    }
}
