using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using RigidBody = Zandrivo.Platform.Physics.RigidBody;

namespace Zandrivo.Bench;

/// <summary>
/// What a physics step costs as a level fills with still things: a ground slab, N static boxes and one box sliding
/// across the ground, stepped by our physics world against the bare physics library stepping the same world
/// (the baseline, in the same run). Goal: at most 1.5 times the bare library at 200 and at 2,000 static bodies,
/// so that the cost grows with the moving bodies only.
/// </summary>
[MemoryDiagnoser]
public class StaticBodiesBenchmark
{
    private const float Dt = 1f / 60f;

    [Params(200, 2000)]
    public int StaticBodies;

    private Engine _engine = null!;
    private World _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = EngineSetup.CreateHeadless();
        _engine = host.Engine;
        var ground = _engine.Create("ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(2000, 1, 2000));
        var slider = _engine.Create("slider", new Vector3(0, 0.5f, 0));
        slider.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f));
        slider.AddComponent<RigidBody>(b => b.Mass = 100);

        _bare = new World();
        var bareGround = _bare.CreateRigidBody();
        bareGround.AddShape(new BoxShape(2000, 1, 2000));
        bareGround.Position = new JVector(0, -0.5f, 0);
        bareGround.MotionType = MotionType.Static;
        var bareSlider = _bare.CreateRigidBody();
        bareSlider.AddShape(new BoxShape(1f));
        bareSlider.Position = new JVector(0, 0.5f, 0);
        bareSlider.SetMassInertia(100);

        var rng = new Random(5);
        for (int i = 0; i < StaticBodies; i++)
        {
            var at = new Vector3(rng.NextSingle() * 1800 - 900, 0.75f, rng.NextSingle() * 1800 - 900);
            if (at.Length() < 30) at += new Vector3(60, 0, 0);
            var box = _engine.Create($"box {i}", at);
            box.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.5f));
            var bareBox = _bare.CreateRigidBody();
            bareBox.AddShape(new BoxShape(1.5f));
            bareBox.Position = new JVector(at.X, at.Y, at.Z);
            bareBox.MotionType = MotionType.Static;
        }
        // both worlds settle and the slider gets moving (it never sleeps: a push every step)
        slider.GetComponent<RigidBody>()!.Velocity = new Vector3(3, 0, 0);
        bareSlider.Velocity = new JVector(3, 0, 0);
        for (int i = 0; i < 120; i++)
        {
            OursStep();
            BareStep();
        }
        _oursSlider = slider.GetComponent<RigidBody>()!;
        _bareSlider = bareSlider;
    }

    private RigidBody _oursSlider = null!;
    private Jitter2.Dynamics.RigidBody _bareSlider = null!;

    [Benchmark]
    public void OursStep()
    {
        _oursSlider?.AddForce(new Vector3(50, 0, 0));
        _engine.Physics.FixedStep(_engine, Dt);
    }

    [Benchmark(Baseline = true)]
    public void BareStep()
    {
        _bareSlider?.AddForce(new JVector(50, 0, 0));
        _bare.Step(Dt, false);
    }
}
