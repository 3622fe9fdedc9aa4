using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Bench;

/// <summary>
/// One steady-state frame of a scene with 2,000 objects carrying three components each: one that updates
/// every frame (turns its object), one that updates late (follows another object), one that only holds settings.
/// The engine is the one the game runs on (input, audio, tweens, particles, preferences all wired).
/// Goal: under 100 µs and no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    [Params(2000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineSetup.CreateHeadless();
        var engine = _host.Engine;
        SceneObject? previous = null;
        for (int i = 0; i < Objects; i++)
        {
            var o = engine.Create($"prop {i}", new Vector3(i % 50, 0, i / 50));
            o.AddComponent<Spinner>(s => s.DegreesPerSecond = 30 + i % 7);
            o.AddComponent<Follower>(f => f.Target = previous?.Transform);
            o.AddComponent<Settings>(s => s.Value = i);
            previous = o;
        }
        _host.Step(120); // past every start, pools warm
    }

    [Benchmark]
    public void Frame() => _host.Engine.RunFrame(1f / 60f);

    private sealed class Spinner : Component
    {
        public float DegreesPerSecond;
        private float _angle;

        protected internal override void OnUpdate()
        {
            _angle += DegreesPerSecond * Clock.DeltaTime;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * (MathF.PI / 180f));
        }
    }

    private sealed class Follower : Component
    {
        public Transform? Target;
        public Vector3 Offset = new(0, 1, -2);
        public float Distance;

        protected internal override void OnLateUpdate()
        {
            if (Target is null) return;
            Distance = Vector3.Distance(Transform.Position, Target.Position + Offset);
        }
    }

    private sealed class Settings : Component
    {
        public int Value;
    }
}
