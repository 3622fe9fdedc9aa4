using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;

namespace Zandrivo.Game.Level.Building;

/// <summary>
/// Passenger stops: a sign and a glowing bay on the road where the car is held, a shelter, and at a pick-up stop the
/// waiting passenger, who walks to the car, climbs in and sits; later a drop-off stop lets everyone out.
/// </summary>
internal static class PassengerStopBuilder
{
    /// <summary>How far ahead of the car's place the stop's volume lies: the car's nose meets it just before the place.</summary>
    private const float VolumeAhead = 2.2f;

    private static readonly Rgba PickColour = new(0.2f, 0.65f, 1f);
    private static readonly Rgba DropColour = new(1f, 0.55f, 0.15f);

    public static void Build(LevelBuildContext c)
    {
        int picked = 0;
        for (int i = 0; i < c.Level.stops.Count; i++)
        {
            var data = c.Level.stops[i];
            Stop(c, data, i, data.kind == StopKind.Pick ? picked++ : -1);
        }
    }

    private static void Stop(LevelBuildContext c, StopData data, int index, int seat)
    {
        var engine = c.Engine;
        var place = LevelMath.Point(data.at);
        var rotation = LevelMath.Yaw(data.yaw);
        bool pick = data.kind == StopKind.Pick;
        var colour = pick ? PickColour : DropColour;

        var stop = TriggerVolumes.Box(engine, c.Root, pick ? "Pick-up Stop" : "Drop-off Stop", "",
            place + Vector3.Transform(new Vector3(0, 0, VolumeAhead), rotation), data.yaw, new Vector3(3.2f, 2.2f, 1.4f));
        // the first child is the marker the stop hides once it has fired
        var marker = engine.Create("Stop Marker", stop);
        marker.Transform.LocalPosition = new Vector3(0, 0.04f, -VolumeAhead);
        var ring = engine.Create("Stop Ring", marker);
        ring.Transform.LocalScale = new Vector3(3.1f, 1f, 5.6f);
        ring.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Plane;
            m.Colour = colour with { A = 0.3f };
            m.Emission = colour;
            m.EmissionStrength = 0.7f;
            m.Unlit = true;
            m.CastShadows = false;
        });
        ring.AddComponent<Pulse>(p => p.Period = 0.8f);
        var carPlace = engine.Create("Car Position", stop);
        carPlace.Transform.SetPose(place + new Vector3(0, 0.05f, 0), rotation);

        var figureAt = data.figure is { } f ? LevelMath.Point(f) : place + Vector3.Transform(new Vector3(-3.1f, 0, 0.6f), rotation);
        Shelter(engine, c.Root, figureAt, place, colour);

        var component = stop.AddComponent<PickDropPassenger>(p =>
        {
            p.CarPosition = carPlace.Transform;
            p.isPick = pick;
            p.isDrop = !pick;
        });
        if (!pick) return;

        var shirt = Rgba.FromHex(data.shirt);
        var passenger = FigureBuilder.Person(engine, c.Root, $"Passenger {index + 1}", shirt, index * 7 + 3);
        float faceCar = FigureBuilder.YawTowards(figureAt, place);
        passenger.Transform.SetPose(figureAt + new Vector3(0, FigureBuilder.HipHeight, 0), LevelMath.Yaw(faceCar));
        var seatOffset = FigureBuilder.SeatOffsets[Math.Min(seat, FigureBuilder.SeatOffsets.Length - 1)];
        Animate(passenger, place, data.yaw, figureAt, seatOffset);
        passenger.AddComponent<Rider>();
        component.Passenger = passenger;
    }

    /// <summary>A bus-stop shelter behind where the passenger waits: a roof on two posts, a bench and a sign.</summary>
    private static void Shelter(Engine engine, SceneObject root, Vector3 at, Vector3 road, Rgba colour)
    {
        var away = at - road;
        away.Y = 0;
        away = away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : Vector3.UnitX;
        var o = engine.Create("Shelter", root);
        o.Transform.SetPose(at + away * 1.3f, LevelMath.Yaw(FigureBuilder.YawTowards(at + away, at)));
        void Piece(string name, string mesh, Vector3 pos, Vector3 size, Rgba col)
        {
            var p = engine.Create(name, o);
            p.Transform.LocalPosition = pos;
            p.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.LocalScale = size; m.Colour = col; });
        }
        var frame = new Rgba(0.25f, 0.28f, 0.32f);
        Piece("Roof", MeshIds.Cube, new Vector3(0, 2.45f, 0.2f), new Vector3(2.8f, 0.08f, 1.3f), colour.Scaled(0.8f));
        Piece("Post", MeshIds.Cube, new Vector3(1.3f, 1.2f, -0.3f), new Vector3(0.08f, 2.4f, 0.08f), frame);
        Piece("Post", MeshIds.Cube, new Vector3(-1.3f, 1.2f, -0.3f), new Vector3(0.08f, 2.4f, 0.08f), frame);
        Piece("Back", MeshIds.Cube, new Vector3(0, 1.3f, -0.35f), new Vector3(2.6f, 1.6f, 0.04f), new Rgba(0.75f, 0.88f, 0.95f, 0.45f));
        Piece("Bench", MeshIds.Cube, new Vector3(0, 0.45f, -0.1f), new Vector3(2f, 0.08f, 0.4f), new Rgba(0.55f, 0.38f, 0.22f));
        Piece("Sign Pole", MeshIds.Cylinder, new Vector3(1.7f, 1.4f, 0.4f), new Vector3(0.08f, 2.8f, 0.08f), frame);
        var sign = engine.Create("Sign", o);
        sign.Transform.LocalPosition = new Vector3(1.7f, 2.7f, 0.4f);
        sign.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Cylinder; m.LocalScale = new Vector3(0.6f, 0.05f, 0.6f); m.Colour = colour; m.Emission = colour; m.EmissionStrength = 0.5f; });
        sign.Transform.LocalEulerDegrees = new Vector3(90, 0, 0);
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2.8f, 2.5f, 0.5f); b.Center = new Vector3(0, 1.25f, -0.3f); });
    }

    /// <summary>
    /// The passenger's moves: waiting (sway and wave), boarding (walk to the door, turn, climb in and sit: done before
    /// the stop seats it, 3.5 s in), and getting off (turn to the door, step out, walk to the kerb), then goodbye.
    /// Boarding runs in the level's space; getting off in the seat's, where the figure then rides.
    /// </summary>
    private static void Animate(SceneObject figure, Vector3 carAt, float carYaw, Vector3 waitAt, Vector3 seat)
    {
        var rotation = LevelMath.Yaw(carYaw);
        float side = seat.X < 0 ? -1f : 1f;
        var door = carAt + Vector3.Transform(new Vector3(side * 1.25f, FigureBuilder.HipHeight, seat.Z), rotation);
        var seated = carAt + Vector3.Transform(seat, rotation);
        var standing = waitAt + new Vector3(0, FigureBuilder.HipHeight, 0);
        float walk = Math.Clamp(Vector3.Distance(standing, door) / 1.4f, 0.4f, 2.2f);

        var animator = figure.AddComponent<Animator>();
        FigureBuilder.Idle(animator.AddState("Wait"), wave: true);

        var board = animator.AddState("Board");
        board.Rotate("", new Vector3(0, FigureBuilder.YawTowards(standing, door), 0), 0.25f);
        board.Rotate(FigureBuilder.RightArmPath, Vector3.Zero, 0.25f);
        board.Rotate(BodyIK.Spine, Vector3.Zero, 0.25f);
        board.Move("", door, walk, Ease.Linear, 0.25f);
        FigureBuilder.Walk(board, walk, 0.25f);
        float inside = 0.25f + walk + 0.1f;
        board.Rotate("", new Vector3(0, carYaw, 0), 0.3f, Ease.OutQuad, inside);
        board.Move("", seated, 0.7f, Ease.InOutSine, inside + 0.15f);
        FigureBuilder.Sit(board, 0.6f, inside + 0.2f);
        animator.AddTransition("Wait", "Board", boolParameter: PickDropPassenger.PickParameter);

        var alight = animator.AddState(Rider.AlightState);
        alight.Rotate("", new Vector3(0, side * 90, 0), 0.3f);
        alight.Move("", new Vector3(side * 1.05f, FigureBuilder.HipHeight - seat.Y, 0), 0.6f, Ease.InOutSine, 0.2f);
        FigureBuilder.Stand(alight, 0.5f, 0.25f);
        alight.Move("", new Vector3(side * 2.7f, FigureBuilder.HipHeight - seat.Y, 0.4f), 0.9f, Ease.Linear, 0.85f);
        FigureBuilder.Walk(alight, 0.9f, 0.85f);
        animator.AddTransition(AnimatorTransition.AnyState, Rider.AlightState, boolParameter: PickDropPassenger.DropParameter);

        FigureBuilder.Idle(animator.AddState(Rider.GoodbyeState), wave: true);
    }
}
