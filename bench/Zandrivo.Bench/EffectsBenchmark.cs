using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Tweens;

namespace Zandrivo.Bench;

/// <summary>
/// One steady-state frame of effects: 40 looping particle emitters at their particle cap (8,000 particles with
/// gravity, drag, size and colour over life) and 500 endless back-and-forth tweens. Goal: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class EffectsBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineSetup.CreateHeadless();
        var engine = _host.Engine;
        for (int i = 0; i < 40; i++)
        {
            engine.Create($"smoke {i}", new Vector3(i, 0, 0)).AddComponent<ParticleEmitter>(e =>
            {
                var s = e.Settings;
                s.RateOverTime = 150;
                s.StartLifetime = new FloatRange(1.5f, 2.5f);
                s.MaxParticles = 200;
                s.GravityModifier = -0.1f;
                s.Drag = 0.5f;
                s.SizeOverLifeEnd = 3f;
                s.ColorOverLife = [Rgba.White, Rgba.Grey, Rgba.Clear];
                s.Space = SimulationSpace.World;
                s.Bursts.Add(new ParticleBurst(0.5f, 10, Cycles: 3));
            });
        }
        for (int i = 0; i < 500; i++)
        {
            var o = engine.Create($"arrow {i}");
            engine.Tweens.Move(o.Transform, new Vector3(0, 1, 0), 0.8f).SetLoops(-1, LoopMode.PingPong).SetEase(Ease.InOutSine);
        }
        _host.Step(300);
    }

    [Benchmark]
    public void Frame() => _host.Engine.RunFrame(1f / 60f);
}
