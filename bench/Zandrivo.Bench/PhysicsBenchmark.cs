using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zandrivo.Game.Garage;
using Zandrivo.Platform.Driving;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Bench;

/// <summary>
/// The driving scene the game steps most: a ground slab, 200 static boxes, the player's car (driven in circles
/// through the keyboard) and a computer car lapping a course. <see cref="Step"/> is one 60 Hz frame with exactly one
/// physics step, on the engine the game runs on; goal under 0.3 ms and no allocation.
/// <see cref="Drive60Seconds"/> builds the scene and drives 60 s of game time headless; goal 200 times faster than
/// real time, so under 300 ms.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private HeadlessHost _host = null!;

    internal static HeadlessHost BuildScene()
    {
        var host = EngineSetup.CreateHeadless();
        var e = host.Engine;
        var ground = e.Create("ground", new Vector3(0, -0.5f, 0));
        ground.Layer = Layers.Ground;
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(600, 1, 600));
        var rng = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            // scattered round the edges of the lot, clear of the two cars' tracks
            float angle = (float)(rng.NextDouble() * MathF.Tau), r = 90f + (float)rng.NextDouble() * 150f;
            var box = e.Create($"box {i}", new Vector3(MathF.Cos(angle) * r, 0.75f, MathF.Sin(angle) * r));
            box.Layer = Layers.Obstacle;
            box.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.5f));
        }
        VehicleFactory.Spawn(e, VehiclePresets.Sedan, new Vector3(0, 0, 0), player: true);
        var ai = VehicleFactory.Spawn(e, VehiclePresets.Sports, new Vector3(40, 0, -30), player: false);
        var driver = ai.AddComponent<AiDriver>();
        driver.SetPath(
        [
            new(new(40, 0, 30), 60), new(new(30, 0, 55), 45), new(new(-30, 0, 55), 60), new(new(-45, 0, 30), 45),
            new(new(-45, 0, -30), 60), new(new(-30, 0, -55), 45), new(new(30, 0, -55), 60), new(new(45, 0, -30), 45),
        ], loop: true);
        host.Input.Press(Key.W);
        host.Input.Press(Key.D);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = BuildScene();
        _host.Step(600);
    }

    [Benchmark]
    public void Step() => _host.Engine.RunFrame(1f / 60f);

    [Benchmark]
    public long Drive60Seconds()
    {
        var host = BuildScene();
        host.Step(3600);
        return host.Engine.Physics.StepCount;
    }
}
