using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;

namespace Zandrivo.Game.Level.Building;

/// <summary>
/// People made of simple parts: a torso and head on a spine, arms and legs that hang from their joints (so they can
/// swing, sit and reach). The figure's origin is at its hips and it faces +Z; standing, the hips are
/// <see cref="HipHeight"/> above the ground.
/// </summary>
internal static class FigureBuilder
{
    public const float HipHeight = 0.9f;

    // the arms hang from the spine, so an animator reaches them through it
    private const string RightArm = BodyIK.Spine + "/" + BodyIK.RightArm, LeftArm = BodyIK.Spine + "/" + BodyIK.LeftArm;

    /// <summary>Where a passenger's hips sit in a car, from the car's origin (the ground under its middle).</summary>
    public static readonly Vector3[] SeatOffsets = [new(-0.36f, 0.5f, 0.05f), new(-0.36f, 0.5f, -0.75f), new(0.36f, 0.5f, -0.75f)];

    /// <summary>Where the driver's hips sit.</summary>
    public static readonly Vector3 DriverSeat = new(0.36f, 0.5f, 0.05f);

    private static readonly Rgba[] Skins = [Rgba.FromHex("#F1C7A5"), Rgba.FromHex("#C68E65"), Rgba.FromHex("#8D5A3B"), Rgba.FromHex("#E8B48F")];
    private static readonly Rgba[] Trousers = [Rgba.FromHex("#2B3440"), Rgba.FromHex("#4A3B2E"), Rgba.FromHex("#1F2A4D"), Rgba.FromHex("#5A5F66")];
    private static readonly Rgba Hair = Rgba.FromHex("#2A1E16");

    /// <summary>A standing figure with the given shirt; <paramref name="seed"/> picks skin and trousers.</summary>
    public static SceneObject Person(Engine engine, SceneObject? parent, string name, Rgba shirt, int seed)
    {
        var skin = Skins[Math.Abs(seed) % Skins.Length];
        var legs = Trousers[Math.Abs(seed / 3) % Trousers.Length];
        var root = engine.Create(name, parent);
        var spine = engine.Create(BodyIK.Spine, root);
        Part(engine, spine, "Torso", MeshIds.Cube, new Vector3(0, 0.3f, 0), new Vector3(0.44f, 0.58f, 0.25f), shirt);
        Part(engine, spine, "Neck", MeshIds.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.1f, 0.08f, 0.1f), skin);
        Part(engine, spine, "Head", MeshIds.Sphere, new Vector3(0, 0.77f, 0), new Vector3(0.25f, 0.28f, 0.25f), skin);
        Part(engine, spine, "Hair", MeshIds.Sphere, new Vector3(0, 0.83f, -0.02f), new Vector3(0.27f, 0.2f, 0.27f), Hair);
        Limb(engine, spine, BodyIK.RightArm, new Vector3(-0.29f, 0.55f, 0), new Vector3(0.12f, 0.56f, 0.13f), shirt, skin, hand: true);
        Limb(engine, spine, BodyIK.LeftArm, new Vector3(0.29f, 0.55f, 0), new Vector3(0.12f, 0.56f, 0.13f), shirt, skin, hand: true);
        Limb(engine, root, BodyIK.RightLeg, new Vector3(-0.11f, 0, 0), new Vector3(0.17f, 0.86f, 0.19f), legs, Rgba.FromHex("#222222"), hand: false);
        Limb(engine, root, BodyIK.LeftLeg, new Vector3(0.11f, 0, 0), new Vector3(0.17f, 0.86f, 0.19f), legs, Rgba.FromHex("#222222"), hand: false);
        return root;
    }

    private static void Part(Engine engine, SceneObject parent, string name, string mesh, Vector3 at, Vector3 size, Rgba colour)
    {
        var o = engine.Create(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.LocalScale = size; m.Colour = colour; });
    }

    private static void Limb(Engine engine, SceneObject parent, string name, Vector3 joint, Vector3 size, Rgba colour, Rgba end, bool hand)
    {
        var o = engine.Create(name, parent);
        o.Transform.LocalPosition = joint;
        Part(engine, o, "Upper", MeshIds.Cube, new Vector3(0, -size.Y / 2, 0), size, colour);
        if (hand) Part(engine, o, "Hand", MeshIds.Sphere, new Vector3(0, -size.Y - 0.04f, 0), new Vector3(0.11f), end);
        else Part(engine, o, "Shoe", MeshIds.Cube, new Vector3(0, -size.Y - 0.02f, 0.05f), new Vector3(0.18f, 0.08f, 0.29f), end);
    }

    // ---- poses and moves, as animator tracks ----

    private static void Loop(AnimatorState s, string path, Vector3 euler, float half, int loops = -1, float delay = 0) =>
        s.Tracks.Add(new AnimationTrack
        {
            Path = path, Property = AnimatedProperty.LocalRotation, To = euler, Duration = half, Delay = delay,
            Ease = Ease.InOutSine, Loops = loops, LoopMode = LoopMode.PingPong,
        });

    /// <summary>Legs and arms swinging for <paramref name="seconds"/> of walking (a step every 0.35 s).</summary>
    public static void Walk(AnimatorState s, float seconds, float delay = 0)
    {
        int swings = Math.Max(2, (int)MathF.Round(seconds / 0.35f));
        if (swings % 2 == 1) swings++;
        Loop(s, BodyIK.RightLeg, new Vector3(28, 0, 0), 0.35f, swings, delay);
        Loop(s, BodyIK.LeftLeg, new Vector3(-28, 0, 0), 0.35f, swings, delay);
        Loop(s, RightArm, new Vector3(-22, 0, 0), 0.35f, swings, delay);
        Loop(s, LeftArm, new Vector3(22, 0, 0), 0.35f, swings, delay);
    }

    /// <summary>Sits down where the figure is: legs forward, arms on the lap.</summary>
    public static void Sit(AnimatorState s, float seconds, float delay = 0)
    {
        s.Rotate(BodyIK.RightLeg, new Vector3(-88, 0, 0), seconds, Ease.InOutSine, delay);
        s.Rotate(BodyIK.LeftLeg, new Vector3(-88, 0, 0), seconds, Ease.InOutSine, delay);
        s.Rotate(RightArm, new Vector3(-50, 0, 0), seconds, Ease.InOutSine, delay);
        s.Rotate(LeftArm, new Vector3(-50, 0, 0), seconds, Ease.InOutSine, delay);
    }

    /// <summary>Stands up from sitting.</summary>
    public static void Stand(AnimatorState s, float seconds, float delay = 0)
    {
        foreach (var limb in new[] { BodyIK.RightLeg, BodyIK.LeftLeg, RightArm, LeftArm })
            s.Rotate(limb, Vector3.Zero, seconds, Ease.InOutSine, delay);
    }

    /// <summary>A waiting figure's idle: a slow sway and a wave now and then.</summary>
    public static void Idle(AnimatorState s, bool wave)
    {
        Loop(s, BodyIK.Spine, new Vector3(0, 0, 3), 1.4f);
        if (wave) Loop(s, RightArm, new Vector3(0, 0, -150), 0.5f);
    }

    /// <summary>The animator path of the right arm.</summary>
    public const string RightArmPath = RightArm;

    /// <summary>The yaw in degrees (0 faces +Z, 90 faces +X) that looks from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float YawTowards(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;
}
