/*
 * Builds the showroom in one pass and keeps a camera behind its driven car afterwards. Build
 * places scenery through Prop, which gives things a renderer only; what can be bumped into comes
 * from Ground, ParkedVehicle and VehicleFactory.Spawn. The player's car has to exist before the
 * exhaust, the chase camera and the map camera, as they hang on it or follow it. The map camera
 * draws into a render target that the corner image finds again by its texture id. From then on
 * ChaseCamera alone does work here, once per late update. A yaw of 0 faces +Z and a yaw of 90
 * faces +X.
 */
using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Garage;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;
using Zandrivo.Platform.Vehicles;
using Camera = Zandrivo.Platform.Rendering.Camera;

namespace Zandrivo.Desktop.Showroom;

/// <summary>
/// A lit parking lot by a road, with a row of parked vehicles of every look and one the player drives
/// (W/S or the arrows, A/D to steer, Space for the handbrake, L for the lamps, H for the horn).
/// </summary>
internal static class ShowroomScene
{
    public const string Name = "Showroom";

    /// <summary>
    /// Hands Build over as a delegate, so nothing is created until the scene registry calls it.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    public static void Build(Engine e)
    {
        var sun = e.Create("Sun").AddComponent<DirectionalLight>();
        sun.Aim(new Vector3(-0.55f, -0.72f, 0.42f));
        sun.ShadowDistance = 60f;
        e.Create("Atmosphere").AddComponent<Atmosphere>();

        // the ground: grass all round, the lot and the road over it
        Prop(e, "Grass", MeshIds.Plane, new Vector3(0, 0, 0), new Vector3(600, 1, 600), Rgba.White, texture: TextureIds.Grass);
        // One metre thick and centred half a metre down, so its top lies at y = 0, level with the
        // grass. It is the only ground collider, which makes the lot, road and pavement flat to
        // drive on whatever height they are drawn at.
        Ground(e, new Vector3(0, -0.5f, 0), new Vector3(600, 1, 600));
        // Tiling goes with size: 44 / 11 and 34 / 8.5 both give 4 m per repeat, so the asphalt
        // keeps its proportions. Resize the lot and the tiling must change with it.
        Prop(e, "Lot", MeshIds.Cube, new Vector3(0, -0.01f, 0), new Vector3(44, 0.06f, 34), Rgba.White, texture: TextureIds.Asphalt).TextureTiling = new Vector2(11, 8.5f);
        // The yaw of 90 lays the 240 m length along X, leaving the 9 m width to span z = -27.5 to
        // -18.5.
        Prop(e, "Road", MeshIds.Road, new Vector3(0, 0, -23), new Vector3(9, 1, 240), Rgba.White, yaw: 90);
        Prop(e, "Pavement", MeshIds.Cube, new Vector3(0, 0.02f, -18), new Vector3(240, 0.1f, 1.6f), Rgba.White, texture: TextureIds.Pavement).TextureTiling = new Vector2(80, 0.6f);

        // kerbs round the lot, with a gap for the entrance
        foreach (float z in new[] { -17f, 17f })
        {
            // The road side gets two 15 m pieces centred on x = -14.5 and 14.5. They cover -22 to
            // -7 and 7 to 22, which leaves a 14 m entrance between them.
            if (z < 0)
            {
                Prop(e, "Kerb", MeshIds.Kerb, new Vector3(-14.5f, 0, z), new Vector3(0.3f, 0.15f, 15), Rgba.White, yaw: 90);
                Prop(e, "Kerb", MeshIds.Kerb, new Vector3(14.5f, 0, z), new Vector3(0.3f, 0.15f, 15), Rgba.White, yaw: 90);
            }
            else Prop(e, "Kerb", MeshIds.Kerb, new Vector3(0, 0, z), new Vector3(0.3f, 0.15f, 44), Rgba.White, yaw: 90);
        }
        foreach (float x in new[] { -22f, 22f })
            Prop(e, "Kerb", MeshIds.Kerb, new Vector3(x, 0, 0), new Vector3(0.3f, 0.15f, 34), Rgba.White);

        // two rows of bays facing the middle aisle
        for (int row = 0; row < 2; row++)
        {
            float zc = row == 0 ? 10.5f : -8.5f;
            for (int i = 0; i <= 12; i++)
            {
                float x = -18f + i * 3f;
                Prop(e, "Bay line", MeshIds.ParkingLine, new Vector3(x, 0.02f, zc), new Vector3(0.14f, 1, 5.2f), Rgba.White);
            }
            // Closes the end away from the aisle: 10.5 + 2.6 = 13.1 and -8.5 - 2.6 = -11.1, half a
            // line's length beyond its centre. The width is the 36 m row plus one line's 0.14 m,
            // so the corners meet flush.
            Prop(e, "Bay end", MeshIds.ParkingLine, new Vector3(0, 0.02f, row == 0 ? 13.1f : -11.1f), new Vector3(36.14f, 1, 0.14f), Rgba.White);
        }
        Prop(e, "Arrow", MeshIds.Arrow, new Vector3(-6, 0.03f, 1), new Vector3(1.6f, 0.1f, 3f), new Rgba(1, 1, 1, 0.9f), yaw: 90);
        Prop(e, "Arrow", MeshIds.Arrow, new Vector3(6, 0.03f, 1), new Vector3(1.6f, 0.1f, 3f), new Rgba(1, 1, 1, 0.9f), yaw: 90);

        // vehicles parked in the bays, noses to the aisle
        (string Look, Rgba Colour, string Wheel)[] parked =
        [
            (MeshIds.Hatchback, new Rgba(0.85f, 0.12f, 0.12f), "wheel.sport"),
            (MeshIds.Suv, new Rgba(0.94f, 0.94f, 0.95f), "wheel.offroad"),
            (MeshIds.Sports, new Rgba(1f, 0.78f, 0.05f), "wheel.sport"),
            (MeshIds.Taxi, new Rgba(1f, 0.82f, 0.1f), "wheel.steel"),
            (MeshIds.Pickup, new Rgba(0.2f, 0.45f, 0.3f), "wheel.offroad"),
            (MeshIds.Police, new Rgba(0.1f, 0.12f, 0.2f), "wheel"),
            (MeshIds.Van, new Rgba(0.85f, 0.88f, 0.92f), "wheel.steel"),
            (MeshIds.Sedan, new Rgba(0.15f, 0.32f, 0.75f), "wheel.classic"),
        ];
        // Bay numbers from 0, paired by index with the vehicles above; a vehicle added there needs
        // an entry here, or the loop runs past the end.
        int[] bays = [1, 2, 4, 5, 7, 9, 10, 11];
        for (int i = 0; i < parked.Length; i++)
        {
            // Even entries go to the +Z row and turn 180 degrees, odd ones to the -Z row unturned,
            // so both face the aisle.
            bool north = i % 2 == 0;
            // The extra 1.5 m is half a bay, moving from its left line to its middle: bay 1 gives
            // -18 + 3 + 1.5 = -13.5.
            float x = -18f + bays[i] * 3f + 1.5f;
            float z = north ? 10.4f : -8.4f;
            var car = ParkedVehicle(e, parked[i].Look, parked[i].Colour, parked[i].Wheel, new Vector3(x, 0, z), north ? 180 : 0);
            // The null-forgiving access here and below relies on ParkedVehicle adding
            // VehicleLights to each vehicle it makes.
            if (parked[i].Look == MeshIds.Police) car.GetComponent<VehicleLights>()!.Beacon = true;
            if (parked[i].Look == MeshIds.Taxi) car.GetComponent<VehicleLights>()!.Hazard = true;
        }
        ParkedVehicle(e, MeshIds.Bus, new Rgba(0.95f, 0.55f, 0.1f), "wheel.steel", new Vector3(-30, 0, -23.5f), 90);
        ParkedVehicle(e, MeshIds.Truck, new Rgba(0.75f, 0.1f, 0.12f), "wheel.steel", new Vector3(34, 0, -22.5f), -90);

        // the car the player drives, waiting in the aisle
        var player = VehicleFactory.Spawn(e, VehiclePresets.Sedan, new Vector3(-2, 0.05f, 1), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f), player: true, colour: new Rgba(0.95f, 0.38f, 0.08f));
        var controller = player.GetComponent<VehicleController>();
        var exhaust = e.Create("Exhaust", player);
        // Just behind the tail, since the body's length runs along local Z and its front is +Z.
        // The half turn below then points the emitter's own forward axis backwards.
        exhaust.Transform.LocalPosition = new Vector3(-0.5f, 0.3f, -VehiclePresets.Sedan.Shape.Length / 2 - 0.05f);
        exhaust.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // At 14 particles a second living at most 1.4 s, about 20 are alive at once, well under
        // the cap of 60. World space leaves the smoke where it was released instead of dragging it
        // along with the car.
        exhaust.AddComponent(new ParticleEmitter
        {
            Settings = new EmitterSettings
            {
                RateOverTime = 14, StartLifetime = new FloatRange(0.8f, 1.4f), StartSpeed = new FloatRange(0.4f, 0.9f),
                StartSize = new FloatRange(0.18f, 0.3f), SizeOverLifeEnd = 3.5f, StartColor = new Rgba(0.75f, 0.75f, 0.78f, 0.45f),
                ColorOverLife = [Rgba.White, new Rgba(1, 1, 1, 0.5f), new Rgba(1, 1, 1, 0)], GravityModifier = -0.05f,
                ConeAngle = 12, Radius = 0.03f, Space = SimulationSpace.World, MaxParticles = 60,
            },
        });

        // cones and barriers at the entrance, lamps round the lot
        for (int i = 0; i < 5; i++) Prop(e, "Cone", MeshIds.Cone, new Vector3(-6 + i * 0.9f, 0.03f, -14.6f), new Vector3(0.7f), Rgba.White, yaw: i * 20);
        Prop(e, "Barrier", MeshIds.Barrier, new Vector3(4.5f, 0.03f, -15.2f), new Vector3(2.2f, 1, 0.5f), Rgba.White, yaw: 10);
        Prop(e, "Barrier", MeshIds.Barrier, new Vector3(7f, 0.03f, -15.4f), new Vector3(2.2f, 1, 0.5f), Rgba.White, yaw: -8);
        // Each yaw turns the post's local +Z, where its light hangs, towards the lot: 45 degrees
        // at (-21, -16) points to +X and +Z.
        foreach (var (x, z, yaw) in new[] { (-21f, -16f, 45f), (21f, -16f, -45f), (-21f, 16f, 135f), (21f, 16f, -135f), (0f, 16.6f, 180f), (0f, -16.6f, 0f) })
        {
            var lamp = Prop(e, "Lamp post", MeshIds.LampPost, new Vector3(x, 0, z), new Vector3(6.5f), Rgba.White, yaw: yaw);
            // Any emission makes StaticBatches.Mergeable refuse the post, so the low graphics
            // level draws it on its own in the view.
            lamp.Emission = new Rgba(1f, 0.85f, 0.55f);
            lamp.EmissionStrength = 0.6f;
            var head = e.Create("Lamp light", lamp.Object);
            head.Transform.LocalPosition = new Vector3(0, 0.93f, 0.33f);
            head.AddComponent(new PointLight { Range = 16, Intensity = 0.6f });
        }

        // trees along the back and the far side of the road
        var rng = new Random(7);
        // A fixed seed repeats the same trees on each build. Every tree takes four numbers in
        // argument order (x, z, size, yaw), so adding or dropping a draw shifts all the trees
        // after it.
        for (int i = 0; i < 12; i++)
            Prop(e, "Tree", MeshIds.Tree, new Vector3(-33 + i * 6 + (float)rng.NextDouble() * 2, 0, 22 + (float)rng.NextDouble() * 3), new Vector3(6 + (float)rng.NextDouble() * 3), Rgba.White, yaw: rng.Next(360));
        for (int i = 0; i < 16; i++)
            Prop(e, "Tree", MeshIds.Tree, new Vector3(-60 + i * 8 + (float)rng.NextDouble() * 3, 0, -32 - (float)rng.NextDouble() * 4), new Vector3(7 + (float)rng.NextDouble() * 3), Rgba.White, yaw: rng.Next(360));
        foreach (float x in new[] { -27f, 27f })
            for (int i = 0; i < 4; i++)
                Prop(e, "Tree", MeshIds.Tree, new Vector3(x + (float)rng.NextDouble() * 2, 0, -12 + i * 8), new Vector3(6 + (float)rng.NextDouble() * 2), Rgba.White, yaw: rng.Next(360));

        // buildings beyond
        (float X, float Z, float W, float H, float D, Rgba C)[] blocks =
        [
            (-30, 40, 22, 15, 12, new Rgba(0.93f, 0.86f, 0.74f)), (-6, 44, 18, 24, 14, new Rgba(0.78f, 0.84f, 0.92f)),
            (16, 40, 20, 12, 12, new Rgba(0.9f, 0.72f, 0.62f)), (40, 42, 16, 30, 16, new Rgba(0.86f, 0.88f, 0.9f)),
            (-55, 30, 14, 9, 20, new Rgba(0.82f, 0.9f, 0.8f)), (58, 20, 14, 18, 18, new Rgba(0.95f, 0.9f, 0.8f)),
            (-20, -50, 26, 18, 14, new Rgba(0.86f, 0.8f, 0.9f)), (12, -52, 20, 27, 14, new Rgba(0.92f, 0.92f, 0.88f)),
        ];
        foreach (var b in blocks)
            Prop(e, "Building", MeshIds.Building, new Vector3(b.X, 0, b.Z), new Vector3(b.W, b.H, b.D), b.C);

        // Only a starting point: ChaseCamera glides from here to its place behind the car over the
        // first frames.
        var camObject = e.Create("Camera", new Vector3(-14, 6, -9));
        camObject.AddComponent<Camera>();
        camObject.AddComponent(new ChaseCamera { Target = controller?.Object ?? player });

        // a map from above the car into a texture, shown in the corner with a line of help
        var map = e.Textures.Add(new RenderTarget(MapTexture, 320, 320));
        // As a child of the car it stays 60 m overhead and turns with it, so the car's forward
        // direction stays up on the map. Looking straight down, it needs UnitZ as its up vector,
        // because UnitY would be parallel to the view.
        var mapCam = e.Create("Map camera", player);
        mapCam.Transform.LocalPosition = new Vector3(0, 60, 0);
        mapCam.Transform.LocalRotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        mapCam.AddComponent<Camera>(c => { c.Target = map; c.Orthographic = true; c.OrthographicSize = 46; c.Shadows = false; c.Fog = false; c.Depth = -5; });
        var canvas = Ui.Canvas(e, "Showroom screen", navigable: false);
        var frame = Ui.Image(canvas, null, Rgba.FromHex("#0B0F18D0"), "Map frame").At(UiAnchor.TopRight, 276, 276, -28, -28);
        frame.CornerRadius = 24;
        // Shows the render target by its id; 256 inside a frame of 276 leaves a border of 10 on
        // each side.
        var image = Ui.Image(frame, MapTexture, Rgba.White, "Map").At(UiAnchor.Center, 256, 256);
        image.CornerRadius = 18;
        var help = Ui.Image(canvas, null, Rgba.FromHex("#0B0F18C0"), "Help").At(UiAnchor.BottomLeft, 700, 64, 28, 28);
        help.CornerRadius = 20;
        Ui.Text(help, "W/S drive   A/D steer   Space handbrake   L lamps   H horn   F3 timings", 22, Rgba.White).At(UiAnchor.Center, 680, 50);
    }

    private const string MapTexture = "showroom.map";

    /// <summary>
    /// Takes yaw in degrees and returns the renderer, so that callers can go on to set tiling or
    /// emission. It adds no collider: cones, barriers, kerbs and trees placed with it do not stop a
    /// car.
    /// </summary>
    internal static MeshRenderer Prop(Engine e, string name, string mesh, Vector3 pos, Vector3 scale, Rgba colour, float yaw = 0, string? texture = null)
    {
        var o = e.Create(name, pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        o.Transform.LocalScale = scale;
        return (MeshRenderer)o.AddComponent(new MeshRenderer { Mesh = mesh, Colour = colour, Texture = texture });
    }

    private static void Ground(Engine e, Vector3 centre, Vector3 size)
    {
        var o = e.Create("Ground collider", centre);
        o.Layer = Layers.Ground;
        o.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>A vehicle that only stands there: the body, its lamps and four wheels, and a box others bump into.</summary>
    private static SceneObject ParkedVehicle(Engine e, string look, Rgba colour, string wheel, Vector3 pos, float yaw)
    {
        // The look must be one of MeshIds.Vehicles; its shape supplies the collider and wheel
        // places, so they fit the drawn body.
        var shape = MeshIds.Vehicles[look];
        var o = e.Create(look, pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        o.Layer = Layers.Obstacle;
        o.AddComponent(new MeshRenderer { Mesh = look, Colour = colour });
        // Having lamps also keeps the body out of StaticBatches' merged shadow casters, although
        // it never moves.
        o.AddComponent<VehicleLights>();
        o.AddComponent(new BoxCollider { Size = shape.HalfExtents * 2, Center = shape.Centre });
        foreach (var p in shape.WheelPositions)
        {
            var w = e.Create("Wheel", o);
            w.Transform.LocalPosition = p;
            w.Transform.LocalScale = shape.WheelScale;
            w.AddComponent(new MeshRenderer { Mesh = wheel });
        }
        return o;
    }
}

/// <summary>Follows a vehicle from behind and above, swinging round smoothly as it turns; the mouse wheel zooms.</summary>
internal sealed class ChaseCamera : Component
{
    public SceneObject? Target;
    public float Distance = 10f;
    public float Height = 4.2f;
    /// <summary>
    /// NaN means not yet aimed: the first update takes the target's angle outright instead of
    /// swinging round from zero.
    /// </summary>
    private float _yaw = float.NaN;

    protected override void OnLateUpdate()
    {
        if (Target is null || Target.IsDestroyed) return;
        var input = Engine.Services.Find<Zandrivo.Platform.Input.InputService>();
        // One metre per wheel step, held between 5 and 30 m; Height stays as it is, so zooming out
        // flattens the view.
        if (input is not null && input.WheelDelta != 0) Distance = Math.Clamp(Distance - input.WheelDelta, 5f, 30f);
        var t = Target.Transform;
        float targetYaw = MathF.Atan2(t.Forward.X, t.Forward.Z) + 0.55f; // a three-quarter view from behind
        if (float.IsNaN(_yaw)) _yaw = targetYaw;
        // Unscaled time keeps the camera moving when game time is slowed or stopped. The cap
        // limits one long frame to closing a quarter of the turn and 60% of the distance below.
        float dt = Math.Min(Clock.UnscaledDeltaTime, 0.1f);
        // Brings the difference into -π to π so the camera takes the short way round: from 3.0 to
        // -3.0 the raw -6.0 becomes about 0.28. It also lets _yaw grow past a full turn without
        // harm.
        float diff = MathF.IEEERemainder(targetYaw - _yaw, MathF.Tau);
        _yaw += diff * Math.Min(1f, dt * 2.5f);
        // Points the way the camera looks, not behind the car; subtracting it below is what puts
        // the camera at the rear.
        var back = new Vector3(MathF.Sin(_yaw), 0, MathF.Cos(_yaw));
        var focus = t.Position + new Vector3(0, 1.1f, 0);
        var wanted = focus - back * Distance + new Vector3(0, Height, 0);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, Math.Min(1f, dt * 6f));
        // Aimed after the move, from the new position, so the car stays centred even while the
        // position still lags.
        Transform.LookAt(focus);
    }
}
