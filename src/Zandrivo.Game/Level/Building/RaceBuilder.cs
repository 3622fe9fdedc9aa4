/*
 * Adds what a race level needs: a finish volume with posts, banner, chequered line and a hidden
 * celebration, and an opponent car that follows the level's path. Build does nothing for a level
 * without race data. RaceFinish hangs its parts on the trigger box and gives FinishPoint the car's
 * end position and the celebration; Opponent tags its car with FinishPoint's own tag and gives the
 * car's driver to RaceStart.
 */
using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Driving;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level.Building;

/// <summary>A race level's finish line with its banner and celebration, and the computer-driven opponent.</summary>
internal static class RaceBuilder
{
    public static void Build(LevelBuildContext c)
    {
        if (c.Level.race is not { } race) return;
        RaceFinish(c.Engine, c.Root, race);
        Opponent(c.Engine, c.Root, race);
    }

    private static void RaceFinish(Engine engine, SceneObject root, RaceData race)
    {
        var size = LevelMath.Size(race.finish.size);
        var o = TriggerVolumes.Box(engine, root, "Race Finish", "", LevelMath.Ground(race.finish.at), race.finish.yaw, size);
        var carAt = engine.Create("Finish Car Position", o);
        // Sets the world position, not the local one, because finishCarAt is given in level
        // coordinates although the object is a child of the finish.
        carAt.Transform.Position = LevelMath.Ground(race.finishCarAt);
        // a chequered banner across the road on two posts
        float span = MathF.Max(size.X, size.Z);
        // The longer horizontal side is taken as the one across the road: a 12 by 2 box puts the
        // posts at X -6.4 and 6.4, a 2 by 12 box at the same distances along Z. Equal sides count
        // as X.
        bool acrossX = size.X >= size.Z;
        for (int s = -1; s <= 1; s += 2)
        {
            var post = engine.Create("Post", o);
            post.Transform.LocalPosition = acrossX ? new Vector3(s * (span / 2 + 0.4f), 0, 0) : new Vector3(0, 0, s * (span / 2 + 0.4f));
            // The offset is half the post's height, so it rises from the object's origin instead
            // of being sunk halfway into the ground.
            post.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Cube; m.LocalScale = new Vector3(0.3f, 5.2f, 0.3f); m.LocalOffset = new Vector3(0, 2.6f, 0); m.Colour = new Rgba(0.85f, 0.85f, 0.88f); });
        }
        var banner = engine.Create("Banner", o);
        banner.Transform.LocalPosition = new Vector3(0, 4.6f, 0);
        banner.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Cube;
            // The extra 0.8 takes the banner's ends to the middle of both posts, which stand 0.4
            // beyond the span.
            m.LocalScale = acrossX ? new Vector3(span + 0.8f, 1.1f, 0.12f) : new Vector3(0.12f, 1.1f, span + 0.8f);
            m.Texture = TextureIds.Checker;
            m.TextureTiling = new Vector2(span / 1.1f, 1);
        });
        var line = engine.Create("Finish Line", o);
        line.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        line.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Plane;
            m.LocalScale = acrossX ? new Vector3(span, 1, 1.2f) : new Vector3(1.2f, 1, span);
            m.Texture = TextureIds.Checker;
            // Two rows over the 1.2 depth make tiles of 0.6, and span / 0.6 keeps them square: 20
            // along a span of 12. The two counts swap with the axis, as the scale does.
            m.TextureTiling = acrossX ? new Vector2(span / 0.6f, 2) : new Vector2(2, span / 0.6f);
            m.CastShadows = false;
        });
        var party = engine.Create("Celebration", o);
        party.Transform.LocalPosition = new Vector3(0, 5.4f, 0);
        party.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Ring; m.LocalScale = new Vector3(3f); m.Colour = Rgba.Yellow; m.Emission = Rgba.Yellow; m.Unlit = true; });
        party.AddComponent<Spinner>();
        var confetti = engine.Create("Confetti", party);
        confetti.AddComponent<ParticleEmitter>(e =>
        {
            e.Settings = GamePlayVehicles.Sparkles();
            e.Settings.PlayOnAwake = true;
            e.Settings.Looping = true;
            e.Settings.Duration = 0.8f;
            e.Settings.Bursts = [new ParticleBurst(0, 40)];
            // Half the span, so the confetti's spread grows with the width of the finish.
            e.Settings.Radius = span / 2;
            e.Settings.StartColor = new Rgba(1f, 0.3f, 0.45f);
            e.Settings.StartColorAlt = new Rgba(0.35f, 0.8f, 1f);
        }).Prepare();
        party.SetActive(false);
        // FinishPoint receives the whole celebration object, so switching that one object on shows
        // the ring and the confetti together.
        o.AddComponent<FinishPoint>(f => { f.FinishCarPosition = carAt.Transform; f.particles = party; });
    }

    private static void Opponent(Engine engine, SceneObject root, RaceData race)
    {
        var entry = VehicleCatalogue.At(VehicleCatalogue.Cars, race.opponentCar);
        var car = engine.Create("Opponent", root);
        car.Transform.SetPose(race.opponentStart.Position + new Vector3(0, 0.05f, 0), race.opponentStart.Rotation);
        VehicleFactory.Build(car, entry.Preset, player: false, colour: entry.FactoryColour);
        car.Tag = FinishPoint.OpponentTag;
        var path = new List<DriveWaypoint>(race.path.Count);
        // The factor 3.6 turns metres per second into kilometres per hour, so a speed of 10
        // becomes 36. Only the last point is marked as a stop; in a path of one point, that point
        // is the stop.
        for (int i = 0; i < race.path.Count; i++)
            path.Add(new DriveWaypoint(LevelMath.Ground(race.path[i]), race.opponentSpeed * 3.6f, Stop: i == race.path.Count - 1));
        var driver = car.AddComponent<AiDriver>(d => d.Path = path);
        // The driver must be added first, since RaceStart is handed the reference to it.
        car.AddComponent<RaceStart>(r => r.Driver = driver);
    }
}
