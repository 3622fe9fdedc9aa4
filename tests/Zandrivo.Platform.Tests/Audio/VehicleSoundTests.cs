using System.Numerics;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Platform.Tests.Audio;

public class VehicleSoundTests
{
    [Theory]
    [InlineData(1.5f, 0f)] // a touch: nothing
    [InlineData(4f, 0.5f)]
    [InlineData(12f, 1f)] // four times the crash speed and more: full volume
    public void A_hit_is_heard_louder_the_harder_it_is(float impactSpeed, float expectedVolume)
    {
        var backend = new StartsHeard();
        var engine = EngineSetup.Create(new EngineOptions { Input = new Platform.Input.ScriptedInput(), Audio = backend, DataDir = EngineSetup.FreshTemporaryFolder() });
        var host = new HeadlessHost(engine);
        var car = engine.Create("Car");
        var sound = car.AddComponent<VehicleSound>();
        host.Step();
        sound.OnCollisionEnter(new CollisionContact(engine.Create("Wall"), Vector3.Zero, Vector3.UnitZ, impactSpeed));
        var crash = backend.Started.Where(s => s.Clip == "crash").Select(s => s.Volume).ToList();
        if (expectedVolume == 0f) Assert.Empty(crash);
        else Assert.Equal(expectedVolume, Assert.Single(crash), 2);

        // the engine dips under the blow, the more the harder it is, and is back within a second
        Assert.Equal(1f - sound.CrashDuck * expectedVolume, sound.EngineShare, 2);
        host.StepSeconds(1f);
        Assert.True(sound.EngineShare > 0.95f);
    }

    [Fact]
    public void Scraping_along_a_wall_crashes_once_and_a_harder_blow_after_it_crashes_again()
    {
        var backend = new StartsHeard();
        var engine = EngineSetup.Create(new EngineOptions { Input = new Platform.Input.ScriptedInput(), Audio = backend, DataDir = EngineSetup.FreshTemporaryFolder() });
        var host = new HeadlessHost(engine);
        var sound = engine.Create("Car").AddComponent<VehicleSound>();
        var wall = engine.Create("Wall");
        host.Step();
        int Crashes() => backend.Started.Count(s => s.Clip == "crash");
        for (int i = 0; i < 4; i++)
        {
            sound.OnCollisionEnter(new CollisionContact(wall, Vector3.Zero, Vector3.UnitZ, 4f));
            host.StepSeconds(0.1f);
        }
        Assert.Equal(1, Crashes());
        sound.OnCollisionEnter(new CollisionContact(wall, Vector3.Zero, Vector3.UnitZ, 9f));
        Assert.Equal(2, Crashes());
        host.StepSeconds(0.5f);
        sound.OnCollisionEnter(new CollisionContact(wall, Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.Equal(3, Crashes());
    }

    private sealed class StartsHeard : IAudioBackend
    {
        public readonly List<(string Clip, float Volume)> Started = [];
        public bool Paused { get; set; }
        public float ClipLength(string clip) => 1;
        public int Start(string clip, float volume, float pitch, bool loop, bool throughPause = false)
        {
            Started.Add((clip, volume));
            return Started.Count;
        }
        public void Update(int voice, float volume, float pitch) { }
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => false;
        public float Time(int voice) => 0;
        public void Tick(float realSeconds) { }
    }
}

public class TyreSquealTests
{
    [Theory]
    [InlineData(0f, 0f, 5f, 0f)] // rolling: silent
    [InlineData(4.2f, 0f, 5f, 1f)] // sliding sideways through a corner
    [InlineData(0f, -7f, 5f, 1f)] // locked under braking, going forwards
    [InlineData(0f, 7f, -3f, 1f)] // locked while reversing
    [InlineData(0f, 7f, 5f, VehicleSound.WheelspinShare)] // pulling away hard: a chirp under the engine
    public void Slides_and_locked_wheels_squeal_in_full_and_wheelspin_only_a_little(float sideways, float forward, float speed, float expected)
    {
        var host = EngineSetup.CreateHeadless();
        var wheel = host.Engine.Create("Wheel").AddComponent<VehicleWheel>();
        wheel.IsGrounded = true;
        wheel.SidewaysSlip = sideways;
        wheel.ForwardSlip = forward;
        Assert.Equal(expected, VehicleSound.SquealOf([wheel], speed), 2);
        wheel.IsGrounded = false;
        Assert.Equal(0f, VehicleSound.SquealOf([wheel], speed));
    }
}
