using System.Numerics;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Platform.Tests.Effects;

public class ParticleTests
{
    private static ParticleEmitter Emitter(HeadlessHost host, Action<EmitterSettings> setup, Vector3 at = default)
    {
        var o = host.Engine.Create("fx", at);
        return o.AddComponent<ParticleEmitter>(e => setup(e.Settings));
    }

    [Fact]
    public void A_prepared_effect_built_switched_off_plays_from_the_store_it_was_given_when_built()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        // built under a place that is switched on later, itself off until the moment comes: it never woke
        var place = host.Engine.Create("place");
        place.SetActive(false);
        var o = host.Engine.Create("finish sparks", place);
        var fx = o.AddComponent<ParticleEmitter>(e => { e.Settings.MaxParticles = 60; e.Settings.PlayOnAwake = true; e.Settings.Bursts.Add(new ParticleBurst(0f, 60)); });
        o.SetActive(false);
        fx.Prepare();
        place.SetActive(true);
        host.Step(3);
        // switching it on finds its store made: the frame of the moment allocates next to nothing
        long before = GC.GetAllocatedBytesForCurrentThread();
        o.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 1024, $"switching the effect on allocated {allocated} B");
        host.Step();
        Assert.Equal(60, fx.Particles.Capacity);
        Assert.Equal(60, fx.ParticleCount);
    }

    [Fact]
    public void A_burst_emits_its_count_once_per_cycle_and_the_particles_die_at_their_lifetime()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var fx = Emitter(host, s =>
        {
            s.RateOverTime = 0;
            s.Bursts.Add(new ParticleBurst(0f, 30));
            s.Bursts.Add(new ParticleBurst(0.25f, 5, Cycles: 2, Interval: 0.2f));
            s.StartLifetime = 1f;
            s.Duration = 2f;
            s.Looping = false;
        });
        host.Step(1);
        Assert.Equal(30, fx.ParticleCount);
        host.Step(2);
        Assert.Equal(35, fx.ParticleCount);
        host.Step(2);
        Assert.Equal(40, fx.ParticleCount);
        host.Step(6); // the first 30 have lived 1.1 s
        Assert.Equal(10, fx.ParticleCount);
        host.Step(10);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void Rate_emission_is_steady_capped_by_max_particles_and_stop_lets_particles_finish()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var fx = Emitter(host, s => { s.RateOverTime = 20; s.StartLifetime = 10f; s.MaxParticles = 50; });
        host.Step(10);
        Assert.InRange(fx.ParticleCount, 19, 21);
        host.Step(30);
        Assert.Equal(50, fx.ParticleCount);
        fx.Stop();
        Assert.True(fx.IsAlive);
        host.Step(5);
        Assert.Equal(50, fx.ParticleCount);
        fx.Clear();
        Assert.Equal(0, fx.ParticleCount);
        fx.Play();
        host.Step(1);
        Assert.Equal(2, fx.ParticleCount);
    }

    [Fact]
    public void Particles_fall_with_gravity_shrink_and_fade_over_life_and_stay_in_world_space()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var fx = Emitter(host, s =>
        {
            s.RateOverTime = 0;
            s.Bursts.Add(new ParticleBurst(0, 1));
            s.StartSpeed = 0f;
            s.StartLifetime = 2f;
            s.GravityModifier = 1f;
            s.SizeOverLifeEnd = 0f;
            s.ColorOverLife = [Rgba.White, Rgba.White.WithAlpha(0)];
            s.StartColor = Rgba.Red;
            s.Space = SimulationSpace.World;
            s.Shape = EmitterShape.Point;
        }, at: new Vector3(5, 10, 0));
        host.Step(1);
        fx.Transform.Position = new Vector3(100, 0, 0); // world particles do not follow the emitter
        host.Step(10);
        var p = fx.Particles;
        Assert.Equal(1, p.Count);
        Assert.Equal(5f, p.Positions[0].X, 3);
        Assert.InRange(p.Positions[0].Y, 3f, 6f);
        Assert.InRange(p.Sizes[0], 0.4f, 0.5f);
        Assert.Equal(Rgba.Red.R, p.Colors[0].R, 3);
        Assert.InRange(p.Colors[0].A, 0.4f, 0.5f);
        Assert.Equal(Matrix4x4.Identity, fx.ParticleToWorld);
    }

    [Theory]
    [InlineData(EmitterShape.Cone)]
    [InlineData(EmitterShape.Sphere)]
    [InlineData(EmitterShape.Hemisphere)]
    [InlineData(EmitterShape.Box)]
    [InlineData(EmitterShape.Point)]
    public void Shapes_emit_inside_their_bounds_and_the_cone_points_forward(EmitterShape shape)
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var fx = Emitter(host, s =>
        {
            s.Shape = shape;
            s.RateOverTime = 0;
            s.Radius = 2f;
            s.ConeAngle = 30f;
            s.BoxSize = new Vector3(2, 2, 2);
            s.StartSpeed = 1f;
            s.StartLifetime = 5f;
            s.Seed = 42;
            s.MaxParticles = 500;
        });
        fx.Emit(500);
        var p = fx.Particles;
        Assert.Equal(500, p.Count);
        for (int i = 0; i < p.Count; i++)
        {
            Assert.True(p.Positions[i].Length() <= 2f * 1.0001f + (shape == EmitterShape.Box ? 0.8f : 0f));
            Assert.Equal(1f, p.Velocities[i].Length(), 3);
            if (shape == EmitterShape.Cone)
                Assert.True(Vector3.Dot(p.Velocities[i], Vector3.UnitZ) >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f);
            if (shape is EmitterShape.Hemisphere or EmitterShape.Box)
                Assert.True(p.Velocities[i].Z >= 0);
        }
    }

    [Fact]
    public void Hiding_the_object_clears_it_and_showing_it_replays_and_copies_have_their_own_settings()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var fx = Emitter(host, s => { s.RateOverTime = 50; s.StartColor = Rgba.Grey; });
        host.Step(3);
        Assert.True(fx.ParticleCount > 0);
        fx.Object.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        fx.Object.SetActive(true);
        Assert.True(fx.IsPlaying);

        var copy = host.Engine.Instantiate(fx.Object).GetComponent<ParticleEmitter>()!;
        copy.Settings.StartColor = Rgba.Yellow; // the exhaust colour of one car only
        Assert.Equal(Rgba.Grey, fx.Settings.StartColor);
        host.Step(2);
        Assert.NotSame(fx.Particles, copy.Particles);
        Assert.Equal(Rgba.Yellow, copy.Particles.Colors[0]);
    }

    [Fact]
    public void Game_time_effects_hold_at_time_scale_zero()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var frozen = Emitter(host, s => s.RateOverTime = 10);
        var ui = Emitter(host, s => { s.RateOverTime = 10; s.UseRealTime = true; });
        host.Engine.Clock.TimeScale = 0;
        host.Step(10);
        Assert.Equal(0, frozen.ParticleCount);
        Assert.InRange(ui.ParticleCount, 9, 11);
    }
}
