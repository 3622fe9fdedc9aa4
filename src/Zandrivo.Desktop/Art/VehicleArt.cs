using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Garage;
using Zandrivo.Platform.Cameras;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Desktop.Art;

/// <summary>
/// Vehicle bodies built from lofted, rounded cross-sections: a lower body with wheel arches, a glass house with
/// pillars and a roof, and lamps, grille, plates and mirrors on top. Paint, glass, rubber and every lamp are one mesh.
/// </summary>
internal static partial class VehicleArt
{
    private static readonly Vector3 White = Vector3.One;
    private static readonly Vector3 Trim = new(0.07f, 0.07f, 0.08f);
    private static readonly Vector3 DarkGrey = new(0.18f, 0.18f, 0.2f);
    private static readonly Vector3 Metal = new(0.55f, 0.57f, 0.6f);
    private static readonly Vector3 HeadLens = new(0.82f, 0.86f, 0.9f);
    private static readonly Vector3 TailLens = new(0.5f, 0.04f, 0.05f);
    private static readonly Vector3 AmberLens = new(0.75f, 0.42f, 0.06f);
    private static readonly Vector3 ReverseLens = new(0.78f, 0.78f, 0.8f);
    private static readonly Vector3 Plate = new(0.92f, 0.92f, 0.88f);

    /// <summary>Heights are fractions of the body height; lengths in metres unless said otherwise.</summary>
    internal sealed record Style(
        float Hood, float Deck, float Belt, float Clearance, float Nose, float Tail, float Exponent,
        float RearSlope, float FrontSlope, float Taper, float PillarSpacing = 0f, bool Bed = false);

    private static Style StyleOf(string id) => id switch
    {
        MeshIds.Hatchback => new(0.57f, 0.6f, 0.6f, 0.16f, 0.4f, 0.22f, 4f, 0.2f, 0.34f, 0.24f),
        MeshIds.Sedan or MeshIds.Taxi or MeshIds.Police => new(0.6f, 0.65f, 0.63f, 0.15f, 0.45f, 0.35f, 4f, 0.32f, 0.38f, 0.26f),
        MeshIds.Suv => new(0.63f, 0.63f, 0.6f, 0.24f, 0.38f, 0.2f, 5f, 0.1f, 0.32f, 0.16f),
        MeshIds.Sports => new(0.6f, 0.6f, 0.58f, 0.1f, 0.7f, 0.38f, 3.5f, 0.5f, 0.45f, 0.3f),
        MeshIds.Pickup => new(0.6f, 0.6f, 0.6f, 0.26f, 0.32f, 0.12f, 5f, 0.08f, 0.3f, 0.12f, Bed: true),
        MeshIds.Van => new(0.45f, 0.5f, 0.5f, 0.18f, 0.42f, 0.1f, 6f, 0.02f, 0.16f, 0.06f, PillarSpacing: 1.1f),
        MeshIds.Bus => new(0.38f, 0.38f, 0.38f, 0.3f, 0.18f, 0.12f, 9f, 0.01f, 0.03f, 0.03f, PillarSpacing: 1.25f),
        MeshIds.Truck or MeshIds.Carrier => new(0.42f, 0.42f, 0.45f, 0.45f, 0.25f, 0.08f, 7f, 0.02f, 0.12f, 0.05f),
        _ => new(0.6f, 0.65f, 0.63f, 0.15f, 0.45f, 0.35f, 4f, 0.32f, 0.38f, 0.26f),
    };

    /// <summary>
    /// A vehicle's shape, style and body loft, shared by every form of it: a lorry's or carrier's body is its cab
    /// only (CabOnly), the load bed behind it is built apart.
    /// </summary>
    private static (VehicleShape Shape, Style St, Loft Body, bool CabOnly) BodyFor(string id, Fineness? fine = null)
    {
        var shape = MeshIds.Vehicles.TryGetValue(id, out var s) ? s : MeshIds.Vehicles[MeshIds.Sedan];
        var st = StyleOf(id);
        float L = shape.Length, H = shape.Height;
        bool cabOnly = id is MeshIds.Truck or MeshIds.Carrier;
        float bodyRear = cabOnly ? -L / 2 + shape.CabinStart * L - 0.1f : -L / 2;
        return (shape, st, new Loft(shape, st, bodyRear, L / 2, H * 0.95f, fine ?? Fineness.Full), cabOnly);
    }

    /// <summary>
    /// How finely a body is built: rings round each section, the spacing of the sections along the body and round
    /// its ends and the sides of the round lamps. The low graphics level draws a driven car's neighbours close up
    /// in <see cref="Low"/>: the same smooth shape and every part, in about a third of the triangles.
    /// </summary>
    internal sealed record Fineness(int Ring, float StationStep, int MinStations, int BevelSteps, float CabinStep, int LensSides, int SeamSteps, int MirrorSides)
    {
        public static readonly Fineness Full = new(24, 0.12f, 24, 4, 0.1f, 14, 14, 12);
        public static readonly Fineness Low = new(16, 0.34f, 10, 2, 0.3f, 6, 5, 6);
    }

    public static MeshData Build(string id) => Build(id, Fineness.Full);

    /// <summary>The body as the low graphics level draws it near the camera: <see cref="Fineness.Low"/>.</summary>
    public static MeshData BuildLowDetail(string id) => Build(id, Fineness.Low);

    private static MeshData Build(string id, Fineness fine)
    {
        var (shape, st, body, cabOnly) = BodyFor(id, fine);
        var m = new MeshData();
        float L = shape.Length, H = shape.Height;

        body.Build(m, LowerLook);
        body.Caps(m);
        LampsAndTrim(m, body, shape, st, id);

        // the glass house
        float c0 = -L / 2 + shape.CabinStart * L, c1 = -L / 2 + shape.CabinEnd * L;
        var cabin = new Cabin(body, st, c0, c1, H);
        cabin.Build(m);

        // wing mirrors on the door tops at the foot of the windscreen
        float mirrorZ = c1 - 0.12f * (c1 - c0) * st.FrontSlope / 0.4f - 0.05f;
        if (!cabOnly && id != MeshIds.Bus)
        {
            Mirrors(m, cabin, mirrorZ, fine.MirrorSides);
            PanelLines(m, body, shape, st, id, c0, c1, mirrorZ);
        }

        switch (id)
        {
            case MeshIds.Taxi:
            {
                float roofZ = (c0 + c1) / 2;
                m.Box(new Vector3(0, H + 0.09f, roofZ), new Vector3(0.55f, 0.18f, 0.22f), new Vector3(1f, 0.93f, 0.55f), Surface.Glow);
                m.Box(new Vector3(0, H + 0.005f, roofZ), new Vector3(0.6f, 0.03f, 0.26f), Trim, Surface.Fixed);
                break;
            }
            case MeshIds.Police:
            {
                float roofZ = (c0 + c1) / 2;
                m.Box(new Vector3(0, H + 0.02f, roofZ), new Vector3(1.1f, 0.05f, 0.26f), Trim, Surface.Fixed);
                m.Box(new Vector3(0.3f, H + 0.09f, roofZ), new Vector3(0.48f, 0.1f, 0.22f), new Vector3(0.95f, 0.12f, 0.1f), Surface.Beacon);
                m.Box(new Vector3(-0.3f, H + 0.09f, roofZ), new Vector3(0.48f, 0.1f, 0.22f), new Vector3(0.12f, 0.3f, 1f), Surface.Beacon);
                // white doors over the dark paint
                var sec = body.At((c0 + c1) / 2);
                foreach (float side in new[] { 1f, -1f })
                    m.Box(new Vector3(side * (sec.HalfWidth - 0.01f), (sec.Bottom + sec.Top) / 2 + 0.05f, (c0 + c1) / 2), new Vector3(0.04f, (sec.Top - sec.Bottom) * 0.5f, (c1 - c0) * 0.7f), new Vector3(0.95f, 0.95f, 0.97f), Surface.Fixed);
                break;
            }
            case MeshIds.Pickup:
            {
                // a tonneau cover over the bed and a roll bar behind the cab: two posts standing on the bed's side
                // rails, a bar across their tops and a brace from each down to the rails behind
                var sec = body.At((-L / 2 + c0) / 2);
                float bedLen = c0 - (-L / 2) - 0.2f;
                m.Box(new Vector3(0, sec.Top + 0.01f, -L / 2 + 0.1f + bedLen / 2), new Vector3(sec.HalfWidth * 1.7f, 0.02f, bedLen), DarkGrey, Surface.Fixed);
                float barZ = c0 - 0.12f, post = sec.HalfWidth * 0.86f, barTop = sec.Top + 0.3f;
                var barSec = body.At(barZ);
                float rail = body.SkinHeight(barSec, 0.86f) - 0.02f;
                foreach (float side in new[] { 1f, -1f })
                {
                    m.Box(new Vector3(side * post, (rail + barTop) / 2, barZ), new Vector3(0.05f, barTop - rail, 0.05f), Metal, Surface.Chrome);
                    // the brace leans back from the top of the post to the rail 0.4 m behind
                    var from = new Vector3(side * post, barTop - 0.03f, barZ);
                    var to = new Vector3(side * post, body.SkinHeight(body.At(barZ - 0.4f), 0.86f) - 0.02f, barZ - 0.4f);
                    m.Box(Vector3.Zero, new Vector3(0.04f, 0.04f, Vector3.Distance(from, to)), Metal, Surface.Chrome,
                        Matrix4x4.CreateRotationX(-MathF.Atan2(from.Y - to.Y, from.Z - to.Z)) * Matrix4x4.CreateTranslation((from + to) / 2));
                }
                m.Box(new Vector3(0, barTop, barZ), new Vector3(post * 2 + 0.05f, 0.05f, 0.05f), Metal, Surface.Chrome);
                break;
            }
            case MeshIds.Truck:
                TruckBack(m, shape, st, body, cargo: true);
                break;
            case MeshIds.Carrier:
                TruckBack(m, shape, st, body, cargo: false);
                break;
        }
        PaintLayout(m, shape);
        return m;
    }

    /// <summary>
    /// A mirror on each side: a foot that sits on the door skin where the side glass starts, an arm reaching out
    /// and a painted housing with its glass facing back, so the whole piece reads as one with the door.
    /// </summary>
    // a mirror housing's profile along its arm (radius, distance from its middle), for many and for few sides
    private static readonly Vector2[] FinePod = [new(0, -0.08f), new(0.035f, -0.075f), new(0.05f, -0.05f), new(0.056f, 0), new(0.05f, 0.05f), new(0.035f, 0.075f), new(0, 0.08f)];
    private static readonly Vector2[] CoarsePod = [new(0, -0.08f), new(0.045f, -0.06f), new(0.056f, 0), new(0.045f, 0.06f), new(0, 0.08f)];

    private static void Mirrors(MeshData m, Cabin cabin, float z, int sides)
    {
        var (belt, reach) = cabin.BeltAt(z);
        float yFoot = belt + MathF.Min(0.05f, reach * 0.5f);
        float skin = cabin.SurfaceX(z, yFoot);
        foreach (float side in new[] { 1f, -1f })
        {
            // the foot sinks a little into the skin so no gap shows at any angle
            m.Box(new Vector3(side * (skin + 0.01f), yFoot, z), new Vector3(0.07f, 0.09f, 0.12f), Trim, Surface.Fixed);
            m.Box(new Vector3(side * (skin + 0.06f), yFoot + 0.02f, z - 0.01f), new Vector3(0.08f, 0.04f, 0.05f), Trim, Surface.Fixed);
            // the housing: a rounded pod along the arm, flatter front to back, its glass on the rear face
            var housing = new Vector3(side * (skin + 0.14f), yFoot + 0.06f, z - 0.02f);
            var along = Matrix4x4.CreateScale(1, 1, 0.75f) * Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(housing);
            m.Lathe(sides >= 10 ? FinePod : CoarsePod, sides, White, Surface.Paint, along);
            m.Box(housing + new Vector3(side * 0.002f, 0, -0.041f), new Vector3(0.105f, 0.068f, 0.004f), Vector3.One, Surface.Glass);
        }
    }

    /// <summary>
    /// The shut lines of the doors, the bonnet and the boot: thin dark seams laid over the lower body, so it reads
    /// as panels rather than one moulded shell.
    /// </summary>
    private static void PanelLines(MeshData m, Loft body, VehicleShape shape, Style st, string id, float c0, float c1, float mirrorZ)
    {
        float len = c1 - c0;
        // up the door from the sill to the belt, on both sides
        float low = MathF.Asin(-0.55f), high = MathF.Asin(0.8f);
        void Door(float z)
        {
            body.Seam(m, z, low, high);
            body.Seam(m, z, MathF.PI - high, MathF.PI - low);
        }
        Door(mirrorZ + 0.06f);
        if (id is not MeshIds.Van)
        {
            float pillar = c0 + len * 0.5f * (1 - st.FrontSlope + st.RearSlope);
            Door(pillar);
            // four doors on the saloons and estates; a long door on two-door cars ends at the rear wheel's arch
            if (id is not (MeshIds.Sports or MeshIds.Pickup))
                Door(MathF.Max(c0 + len * st.RearSlope * 0.9f, -shape.WheelBase / 2 + shape.WheelRadius * 1.25f));
        }
        // across the top: the bonnet's rear edge ahead of the windscreen. The boot lid has none: the chase camera
        // looks along the boot's flat top, where a seam this thin shrinks below a pixel and breaks up into a jagged
        // dark band under the rear screen.
        float top0 = MathF.Asin(0.45f), top1 = MathF.PI - top0;
        body.Seam(m, MathF.Min(c1 + 0.08f, body.Z1 - 0.3f), top0, top1);
    }

    /// <summary>
    /// Every painted surface takes its texture coordinates from the garage's paint layout, so a painting made in
    /// the garage lands on the body where it was drawn. Glass, lamps, trim and rubber keep their own.
    /// </summary>
    private static void PaintLayout(MeshData m, VehicleShape shape)
    {
        BodyPaintLayout.Apply(m.Positions, m.Uvs, m.Indices, shape, i => m.SurfaceAt(i) == Surface.Paint, copied =>
        {
            m.Normals.Add(m.Normals[copied]);
            m.Colours.Add(m.Colours[copied]);
        });
    }

    // ---- the lower body ----

    private static (Vector3, Surface) LowerLook(float sinT, float cosT, float f, Loft loft)
    {
        if (sinT < -0.5f) return (Trim, Surface.Fixed);                 // underside and sills
        if (loft.Style.Clearance > 0.2f && sinT < -0.25f) return (DarkGrey, Surface.Fixed); // plastic cladding of off-roaders
        return (White, Surface.Paint);
    }

    private static void LampsAndTrim(MeshData m, Loft body, VehicleShape shape, Style st, string id)
    {
        float zF = body.Z1, zR = body.Z0;
        var f = body.At(zF);
        var r = body.At(zR);
        float fh = f.Top - f.Bottom, rh = r.Top - r.Bottom;
        float fw = f.HalfWidth, rw = r.HalfWidth;
        const float d = 0.05f; // lamp depth; half of it stands proud of the face

        foreach (float side in new[] { 1f, -1f })
        {
            var ind = side > 0 ? Surface.IndicatorLeft : Surface.IndicatorRight;
            // front: a dark housing, a chrome reflector, two round lenses standing proud of it and a lit strip below
            float hy = f.Bottom + fh * 0.7f;
            m.Box(new Vector3(side * fw * 0.62f, hy, zF - 0.005f), new Vector3(fw * 0.48f, fh * 0.26f, d), Trim, Surface.Fixed);
            m.Box(new Vector3(side * fw * 0.62f, hy + fh * 0.02f, zF + 0.001f), new Vector3(fw * 0.42f, fh * 0.17f, d), Metal, Surface.Chrome);
            float lens = MathF.Min(fh * 0.075f, fw * 0.09f);
            foreach (float dx in new[] { -0.1f, 0.1f })
                Lens(m, new Vector3(side * fw * (0.62f + dx), hy + fh * 0.02f, zF + d / 2), lens, 1, HeadLens, Surface.HeadLamp, body.Fine.LensSides);
            m.Box(new Vector3(side * fw * 0.62f, hy - fh * 0.09f, zF + 0.004f), new Vector3(fw * 0.4f, fh * 0.035f, d), HeadLens, Surface.HeadLamp);
            m.Box(new Vector3(side * fw * 0.9f, hy, zF), new Vector3(fw * 0.12f, fh * 0.14f, d), AmberLens, ind);
            // rear: one wide cluster per side in a dark surround (reversing lamp inboard, the red lens with a round
            // lamp behind a clear dome, the indicator outboard), big enough to read as the car's tail from the
            // chase camera
            float ty = r.Bottom + rh * 0.7f;
            m.Box(new Vector3(side * rw * 0.68f, ty, zR + 0.005f), new Vector3(rw * 0.6f, rh * 0.34f, d), Trim, Surface.Fixed);
            m.Box(new Vector3(side * rw * 0.47f, ty, zR), new Vector3(rw * 0.12f, rh * 0.22f, d), ReverseLens, Surface.ReverseLamp);
            m.Box(new Vector3(side * rw * 0.72f, ty, zR), new Vector3(rw * 0.34f, rh * 0.27f, d), TailLens, Surface.TailLamp);
            Lens(m, new Vector3(side * rw * 0.74f, ty, zR - d / 2), MathF.Min(rh * 0.09f, rw * 0.12f), -1, TailLens * 1.5f, Surface.TailLamp, body.Fine.LensSides);
            m.Box(new Vector3(side * rw * 0.935f, ty, zR), new Vector3(rw * 0.055f, rh * 0.27f, d), AmberLens, ind);
            // side repeaters behind the front wheels
            var sec = body.At(shape.WheelBase / 2 - shape.WheelRadius * 1.9f);
            m.Box(new Vector3(side * (sec.HalfWidth + 0.005f), sec.Top - (sec.Top - sec.Bottom) * 0.3f, shape.WheelBase / 2 - shape.WheelRadius * 1.9f), new Vector3(0.015f, 0.025f, 0.06f), AmberLens, ind);
        }
        // grille and plates
        m.Box(new Vector3(0, f.Bottom + fh * 0.38f, zF), new Vector3(fw * 0.9f, fh * 0.24f, d), Trim, Surface.Fixed);
        m.Box(new Vector3(0, f.Bottom + fh * 0.38f, zF + 0.005f), new Vector3(fw * 0.5f, fh * 0.12f, d), Plate, Surface.Fixed);
        m.Box(new Vector3(0, r.Bottom + rh * 0.4f, zR), new Vector3(rw * 0.55f, rh * 0.16f, d), Plate, Surface.Fixed);
        // a dark band across the tail between the lamp clusters, so the lamps and it read as one line
        m.Box(new Vector3(0, r.Bottom + rh * 0.7f, zR + 0.005f), new Vector3(rw * 0.8f, rh * 0.12f, d), Trim, Surface.Fixed);
        // bumpers
        m.Box(new Vector3(0, f.Bottom + fh * 0.1f, zF - 0.02f), new Vector3(fw * 1.9f, fh * 0.16f, 0.12f), Trim, Surface.Fixed);
        if (id is MeshIds.Truck or MeshIds.Carrier)
            m.Box(new Vector3(0, r.Bottom + rh * 0.1f, zR + 0.02f), new Vector3(rw * 1.9f, rh * 0.16f, 0.12f), Trim, Surface.Fixed);
        else
        {
            // the rear one, painted with a dark rubbing strip, stands out behind the tail just under the reversing
            // camera, so its top runs along the bottom of the reversing view in the car's own colour on every car alike
            float top = VehicleFactory.BodyBoxBottom(shape) + RearViewCamera.AboveBodyBottom - RearBumperBelowCamera;
            float h = Math.Clamp(top - r.Bottom + 0.02f, 0.06f, rh * 0.2f);
            m.Box(new Vector3(0, top - h / 2, zR + (0.065f - RearBumperReach) / 2), new Vector3(rw * 1.9f, h, 0.065f + RearBumperReach), White, Surface.Paint);
            m.Box(new Vector3(0, top - h * 0.55f, zR - RearBumperReach), new Vector3(rw * 1.92f, h * 0.4f, 0.01f), Trim, Surface.Fixed);
        }
        if (id == MeshIds.Bus)
            m.Box(new Vector3(0, shape.Height * 0.9f, zF + 0.01f), new Vector3(fw * 1.3f, 0.22f, d), new Vector3(1f, 0.7f, 0.15f), Surface.Glow);
    }

    /// <summary>How far the rear bumper's top lies under the reversing camera and how far it reaches out behind the tail, in metres.</summary>
    private const float RearBumperBelowCamera = 0.11f, RearBumperReach = 0.05f;

    /// <summary>A round lamp lens: a short disc on the face at <paramref name="at"/>, domed outwards along <paramref name="facing"/> (+1 front, -1 rear).</summary>
    private const int MinRoundLensSides = 10;

    private static void Lens(MeshData m, Vector3 at, float radius, float facing, Vector3 rgb, Surface s, int sides)
    {
        var toFace = Matrix4x4.CreateRotationX(facing * MathF.PI / 2) * Matrix4x4.CreateTranslation(at);
        float h = radius * 0.35f;
        // a few sides make a low dome of one band: the rim and the rounded shoulder would not show at that fineness
        if (sides < MinRoundLensSides) m.Lathe([new(radius, 0), new(0, h)], sides, rgb, s, toFace);
        else m.Lathe([new(radius, -h), new(radius, 0), new(radius, 0), new(radius * 0.7f, h * 0.8f), new(0, h)], sides, rgb, s, toFace);
    }

    private static void TruckBack(MeshData m, VehicleShape s, Style st, Loft cab, bool cargo)
    {
        float L = s.Length;
        float rear = -L / 2, cabRear = cab.Z0;
        float frameTop = s.WheelRadius * 2 + 0.1f;
        // the chassis rails from the back of the cab to the rear
        foreach (float side in new[] { 1f, -1f })
            m.Box(new Vector3(side * s.Track * 0.3f, frameTop - 0.15f, (rear + cabRear) / 2), new Vector3(0.16f, 0.25f, cabRear - rear), Trim, Surface.Fixed);
        m.Box(new Vector3(0, frameTop - 0.2f, rear + 0.08f), new Vector3(s.Width * 0.95f, 0.2f, 0.16f), Trim, Surface.Fixed);
        // rear lamps on the bumper bar
        foreach (float side in new[] { 1f, -1f })
        {
            m.Box(new Vector3(side * s.Width * 0.38f, frameTop - 0.2f, rear), new Vector3(0.3f, 0.12f, 0.04f), TailLens, Surface.TailLamp);
            m.Box(new Vector3(side * s.Width * 0.22f, frameTop - 0.2f, rear), new Vector3(0.1f, 0.1f, 0.04f), ReverseLens, Surface.ReverseLamp);
            m.Box(new Vector3(side * s.Width * 0.46f, frameTop - 0.2f, rear - 0.005f), new Vector3(0.08f, 0.12f, 0.04f), AmberLens, side > 0 ? Surface.IndicatorLeft : Surface.IndicatorRight);
        }
        // mudguards over the rear wheels
        foreach (float side in new[] { 1f, -1f })
            m.Box(new Vector3(side * s.Track / 2, s.WheelRadius * 2 + 0.08f, -s.WheelBase / 2), new Vector3(s.WheelWidth + 0.12f, 0.05f, s.WheelRadius * 2.6f), Trim, Surface.Fixed);

        if (cargo)
        {
            float len = cabRear - rear - 0.15f;
            var c = new Vector3(0, frameTop + (s.Height - frameTop) / 2 + 0.02f, rear + len / 2);
            var size = new Vector3(s.Width, s.Height - frameTop, len);
            m.Box(c, size, new Vector3(0.96f, 0.96f, 0.97f), Surface.Paint);
            // corner posts and a roof rim
            foreach (float sx in new[] { 1f, -1f })
                foreach (float sz in new[] { 1f, -1f })
                    m.Box(new Vector3(sx * (s.Width / 2 - 0.03f), c.Y, c.Z + sz * (len / 2 - 0.03f)), new Vector3(0.08f, size.Y + 0.01f, 0.08f), Metal, Surface.Chrome);
            m.Box(new Vector3(0, frameTop + 0.02f, c.Z), new Vector3(s.Width + 0.02f, 0.08f, len + 0.02f), DarkGrey, Surface.Fixed);
            CargoDoors(m, new Vector3(0, c.Y, rear), new Vector2(s.Width, size.Y), hardware: cab.Fine == Fineness.Full);
        }
        else
        {
            // an open two-deck car carrier: decks, posts and rails
            float len = cabRear - rear - 0.2f;
            float zc = rear + len / 2;
            float lower = frameTop + 0.05f, upper = s.Height - 0.35f;
            m.Box(new Vector3(0, lower, zc), new Vector3(s.Width, 0.1f, len), DarkGrey, Surface.Fixed);
            m.Box(new Vector3(0, upper, zc), new Vector3(s.Width, 0.1f, len), DarkGrey, Surface.Fixed);
            for (int i = 0; i <= 5; i++)
            {
                float z = rear + 0.1f + i * (len - 0.1f) / 5;
                foreach (float sx in new[] { 1f, -1f })
                    m.Box(new Vector3(sx * (s.Width / 2 - 0.05f), (lower + s.Height) / 2, z), new Vector3(0.1f, s.Height - lower, 0.1f), White, Surface.Paint);
            }
            foreach (float sx in new[] { 1f, -1f })
                foreach (float y in new[] { lower + 0.45f, upper + 0.4f })
                    m.Box(new Vector3(sx * (s.Width / 2 - 0.05f), y, zc), new Vector3(0.06f, 0.06f, len), Metal, Surface.Chrome);
        }
    }

    /// <summary>
    /// The two rear doors of a box body whose back face is centred on <paramref name="back"/>: the seam between
    /// them, a dark header and sill, a pair of locking bars with their handles on each door and the hinges down
    /// the outer edges (the handles and hinges only with <paramref name="hardware"/>: too small for the low form).
    /// </summary>
    private static void CargoDoors(MeshData m, Vector3 back, Vector2 size, bool hardware)
    {
        float top = back.Y + size.Y / 2, bottom = back.Y - size.Y / 2, z = back.Z;
        m.Box(new Vector3(0, back.Y, z - 0.004f), new Vector3(0.03f, size.Y * 0.96f, 0.01f), Trim, Surface.Fixed);
        m.Box(new Vector3(0, top - 0.05f, z - 0.006f), new Vector3(size.X * 0.96f, 0.07f, 0.014f), DarkGrey, Surface.Fixed);
        m.Box(new Vector3(0, bottom + 0.07f, z - 0.006f), new Vector3(size.X * 0.96f, 0.09f, 0.014f), DarkGrey, Surface.Fixed);
        float bar = size.Y * 0.82f;
        foreach (float side in new[] { 1f, -1f })
        {
            foreach (float at in new[] { 0.12f, 0.33f })
            {
                float x = side * size.X * at;
                m.Box(new Vector3(x, back.Y, z - 0.025f), new Vector3(0.035f, bar, 0.035f), Metal, Surface.Chrome);
                if (hardware) m.Box(new Vector3(x + side * 0.05f, back.Y - size.Y * 0.1f, z - 0.04f), new Vector3(0.12f, 0.035f, 0.03f), Metal, Surface.Chrome);
            }
            for (int k = 0; hardware && k < 3; k++)
                m.Box(new Vector3(side * size.X * 0.455f, bottom + size.Y * (0.18f + 0.32f * k), z - 0.015f), new Vector3(0.1f, 0.07f, 0.03f), DarkGrey, Surface.Fixed);
        }
    }

    // ---- lofts ----

    internal readonly record struct Section(float HalfWidth, float Bottom, float Top);

    /// <summary>The lower body: rounded-rectangle sections from rear to front with wheel arches cut from below.</summary>
    internal sealed class Loft
    {
        private readonly VehicleShape _s;
        private readonly float _topLimit;

        public Loft(VehicleShape s, Style st, float z0, float z1, float topLimit, Fineness fine)
        {
            _s = s;
            Style = st;
            Z0 = z0;
            Z1 = z1;
            _topLimit = topLimit;
            Fine = fine;
        }

        public Style Style { get; }
        public Fineness Fine { get; }
        private int Ring => Fine.Ring;
        public float Z0 { get; }
        public float Z1 { get; }

        public Section At(float z)
        {
            float L = _s.Length, H = _s.Height;
            float f = (z + L / 2) / L, cs = _s.CabinStart, ce = _s.CabinEnd;
            float top;
            if (f < cs) top = Lerp(Style.Deck, Style.Belt, Smooth((f - (cs - 0.1f)) / 0.1f));
            else if (f <= ce) top = Style.Belt;
            else top = Lerp(Style.Belt, Style.Hood, Smooth((f - ce) / 0.08f)) - 0.05f * (f - ce) / Math.Max(0.05f, 1 - ce);
            float topY = Math.Min(top * H, _topLimit);

            float bottom = Style.Clearance;
            foreach (float zw in new[] { _s.WheelBase / 2, -_s.WheelBase / 2 })
            {
                float R = _s.WheelRadius * 1.18f, dz = MathF.Abs(z - zw);
                if (dz < R) bottom = Math.Max(bottom, _s.WheelRadius + MathF.Sqrt(R * R - dz * dz));
            }
            bottom = Math.Min(bottom, topY - 0.14f);

            float k = Math.Min(Round((Z1 - z) / Style.Nose), Round((z - Z0) / Style.Tail));
            float half = _s.Width / 2 * (0.74f + 0.26f * k);
            topY = bottom + (topY - bottom) * (0.8f + 0.2f * k);
            // the nose and the tail roll over in a small round instead of meeting the end faces at a knife edge
            float end = MathF.Min(Z1 - z, z - Z0);
            if (end < Bevel)
            {
                float a = 1 - Math.Max(end, 0) / Bevel;
                float inset = Bevel * (1 - MathF.Sqrt(1 - a * a));
                half -= inset;
                topY -= inset;
                bottom += inset * 0.4f;
            }
            return new Section(half, bottom, topY);
        }

        /// <summary>Radius of the round where the body's sides and top turn into its end faces, in metres.</summary>
        public const float Bevel = 0.09f;

        public float[] Stations()
        {
            int n = Math.Clamp((int)((Z1 - Z0) / Fine.StationStep), Fine.MinStations, 90);
            var z = new List<float>(n + 10);
            for (int i = 0; i <= n; i++)
            {
                // more stations near the ends, where the body rounds off
                float t = i / (float)n;
                t = 0.5f - 0.5f * MathF.Cos(t * MathF.PI) * 0.35f + (t - 0.5f) * 0.65f;
                float zi = Z0 + (Z1 - Z0) * t;
                if (zi - Z0 > Bevel && Z1 - zi > Bevel) z.Add(zi);
            }
            // a few rings through each end's round
            int steps = Fine.BevelSteps;
            for (int k = 0; k <= steps; k++)
            {
                float d = Bevel * (1 - MathF.Cos(k / (float)steps * MathF.PI / 2));
                z.Add(Z0 + d);
                z.Add(Z1 - d);
            }
            z.Sort();
            return z.ToArray();
        }

        public Vector2 RingPoint(Section s, int j, float exponent, out float sinT, out float cosT)
        {
            float th = j / (float)Ring * MathF.Tau;
            cosT = MathF.Cos(th);
            sinT = MathF.Sin(th);
            return Outline(s, th, exponent);
        }

        /// <summary>
        /// The point at angle <paramref name="th"/> on a section's rounded-rectangle outline. The upper half rounds
        /// off more softly than the lower (<see cref="Shoulder"/>), so the shoulders and the roof's edges catch the
        /// light in a long highlight while the sills stay crisp.
        /// </summary>
        public static Vector2 Outline(Section s, float th, float exponent)
        {
            float c = MathF.Cos(th), sn = MathF.Sin(th);
            float e = 2f / (sn > 0 ? exponent * Shoulder : exponent);
            float x = s.HalfWidth * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), e);
            float y = (s.Bottom + s.Top) / 2 + (s.Top - s.Bottom) / 2 * MathF.Sign(sn) * MathF.Pow(MathF.Abs(sn), e);
            return new Vector2(x, y);
        }

        /// <summary>How much rounder the upper half of a section is than the lower (a fraction of the exponent).</summary>
        public const float Shoulder = 0.72f;

        /// <summary>How high the body's skin is on section <paramref name="sec"/> where it lies <paramref name="share"/> of its half width out from the middle.</summary>
        public float SkinHeight(Section sec, float share)
        {
            // the upper half of a section: x = w cos(t)^e, y = mid + h sin(t)^e
            float e = 2f / (Style.Exponent * Shoulder);
            float c = MathF.Pow(Math.Clamp(share, 0, 1), 1 / e);
            return (sec.Bottom + sec.Top) / 2 + (sec.Top - sec.Bottom) / 2 * MathF.Pow(MathF.Sqrt(1 - c * c), e);
        }

        public void Build(MeshData m, Func<float, float, float, Loft, (Vector3, Surface)> look) =>
            Sweep(m, Stations(), At, (j, z, sec) => sec, look, Style.Exponent, 0f);

        /// <summary>
        /// Sweeps rings along z; <paramref name="taper"/> narrows each ring towards its top. Quads whose middle lies
        /// at a height round the ring (the sine of its angle) that <paramref name="shown"/> turns down are left out;
        /// no point goes below <paramref name="floorAt"/> at its station.
        /// </summary>
        public void Sweep(MeshData m, float[] zs, Func<float, Section> sectionAt, Func<int, float, Section, Section> adjust,
            Func<float, float, float, Loft, (Vector3, Surface)> look, float exponent, float taper, Func<float, bool>? shown = null,
            Func<float, float>? floorAt = null)
        {
            int n = zs.Length;
            var grid = new Vector3[n, Ring];
            for (int i = 0; i < n; i++)
            {
                var sec = adjust(i, zs[i], sectionAt(zs[i]));
                for (int j = 0; j < Ring; j++)
                {
                    var p = RingPoint(sec, j, exponent, out _, out _);
                    float h = sec.Top - sec.Bottom;
                    // narrow only the upper half, so a glass house leans in above the belt line
                    float up = h > 1e-4f ? Math.Clamp((p.Y - sec.Bottom) / h * 2 - 1, 0, 1) : 0;
                    grid[i, j] = new Vector3(p.X * (1 - taper * up), floorAt is null ? p.Y : MathF.Max(p.Y, floorAt(zs[i])), zs[i]);
                }
            }
            var normals = new Vector3[n, Ring];
            for (int i = 0; i < n; i++)
                for (int j = 0; j < Ring; j++)
                {
                    var around = grid[i, (j + 1) % Ring] - grid[i, (j + Ring - 1) % Ring];
                    var along = grid[Math.Min(i + 1, n - 1), j] - grid[Math.Max(i - 1, 0), j];
                    var nn = Vector3.Cross(around, along);
                    if (nn.LengthSquared() < 1e-12f) nn = new Vector3(grid[i, j].X, grid[i, j].Y - 0.5f, 0);
                    normals[i, j] = Vector3.Normalize(nn);
                }
            float L = _s.Length;
            // quads of the same look share their corners; a change of look starts fresh corners, so colours stay crisp
            var shared = new Dictionary<(int Cell, Vector3 Colour, Surface Surface), int>();
            int Corner(int ii, int jj, Vector3 col, Surface surf)
            {
                var key = (ii * Ring + jj, col, surf);
                if (!shared.TryGetValue(key, out int index))
                {
                    var uv = new Vector2((zs[ii] + L / 2) / L, 1f - Math.Clamp(grid[ii, jj].Y / _s.Height, 0, 1));
                    shared[key] = index = m.Vertex(grid[ii, jj], normals[ii, jj], uv, col, surf);
                }
                return index;
            }
            for (int i = 0; i + 1 < n; i++)
                for (int j = 0; j < Ring; j++)
                {
                    int j1 = (j + 1) % Ring;
                    float th = (j + 0.5f) / Ring * MathF.Tau;
                    if (shown is not null && !shown(MathF.Sin(th))) continue;
                    float zMid = (zs[i] + zs[i + 1]) / 2;
                    var (col, surf) = look(MathF.Sin(th), MathF.Cos(th), (zMid + L / 2) / L, this);
                    m.Quad(Corner(i, j, col, surf), Corner(i, j1, col, surf), Corner(i + 1, j1, col, surf), Corner(i + 1, j, col, surf));
                }
        }

        /// <summary>
        /// A thin dark seam around the section at <paramref name="z"/> from angle <paramref name="from"/> to
        /// <paramref name="to"/> (0 = the +X side, a quarter turn = the top), standing a hair off the skin.
        /// </summary>
        public void Seam(MeshData m, float z, float from, float to)
        {
            const float halfWidth = 0.006f, lift = 0.004f;
            var sec = At(z);
            var mid = new Vector2(0, (sec.Bottom + sec.Top) / 2);
            Vector2 P(float th) => Outline(sec, th, Style.Exponent);
            int steps = Fine.SeamSteps;
            int prevA = -1, prevB = -1;
            for (int k = 0; k <= steps; k++)
            {
                float th = from + (to - from) * k / steps;
                var p = P(th);
                var t = P(th + 0.01f) - P(th - 0.01f);
                var n = Vector2.Normalize(new Vector2(t.Y, -t.X));
                if (Vector2.Dot(n, p - mid) < 0) n = -n;
                var q = p + n * lift;
                var normal = new Vector3(n, 0);
                int a = m.Vertex(new Vector3(q, z - halfWidth), normal, Vector2.Zero, Trim, Surface.Fixed);
                int b = m.Vertex(new Vector3(q, z + halfWidth), normal, Vector2.Zero, Trim, Surface.Fixed);
                if (k > 0)
                {
                    // wound so the strip faces outwards whichever way the angle runs
                    var edge = new Vector3(q - P(th - (to - from) / steps), 0);
                    bool forward = Vector3.Dot(Vector3.Cross(new Vector3(0, 0, 1), edge), normal) > 0;
                    if (forward) m.Quad(prevA, prevB, b, a);
                    else m.Quad(prevA, a, b, prevB);
                }
                prevA = a;
                prevB = b;
            }
        }

        /// <summary>Closes both ends with flat faces.</summary>
        public void Caps(MeshData m)
        {
            foreach (var (z, nz) in new[] { (Z1, 1f), (Z0, -1f) })
            {
                var sec = At(z);
                int centre = m.Vertex(new Vector3(0, (sec.Bottom + sec.Top) / 2, z), new Vector3(0, 0, nz), new Vector2(0.5f, 0.5f), White, Surface.Paint);
                var ring = new int[Ring];
                for (int j = 0; j < Ring; j++)
                {
                    var p = RingPoint(sec, j, Style.Exponent, out _, out _);
                    ring[j] = m.Vertex(new Vector3(p.X, p.Y, z), new Vector3(0, 0, nz), new Vector2(0.5f, 0.5f), White, Surface.Paint);
                }
                for (int j = 0; j < Ring; j++)
                {
                    int j1 = (j + 1) % Ring;
                    // the ring runs counter-clockwise seen from +Z
                    if (nz > 0) m.Triangle(centre, ring[j], ring[j1]);
                    else m.Triangle(centre, ring[j1], ring[j]);
                }
            }
        }

        private static float Round(float s) => s >= 1 ? 1 : s <= 0 ? 0 : MathF.Sqrt(1 - (1 - s) * (1 - s));
    }

    /// <summary>The glass house: a narrower loft standing on the belt line, sloping down to it at the windscreens.</summary>
    private sealed class Cabin(Loft body, Style st, float z0, float z1, float roof)
    {
        private float Exponent => MathF.Max(st.Exponent, 4f);

        /// <summary>
        /// How far along each slope the screens reach, as a share of it: they start where the roof has begun to
        /// fall, so the flat roof stays painted and the glass does not read as a dark band across it.
        /// </summary>
        public const float ScreenReach = 0.8f;

        /// <summary>How deep the glass house's hidden lower half reaches below the belt at the least, in metres.</summary>
        private const float LensDepth = 0.16f;

        /// <summary>The belt line's height at <paramref name="z"/> and how far the glass house rises above it there.</summary>
        public (float Belt, float Reach) BeltAt(float z)
        {
            var sec = Section(z, body.At(z));
            return ((sec.Bottom + sec.Top) / 2, (sec.Top - sec.Bottom) / 2);
        }

        /// <summary>How far out from the centre line the glass house's skin is at height <paramref name="y"/>.</summary>
        public float SurfaceX(float z, float y)
        {
            var sec = Section(z, body.At(z));
            float mid = (sec.Bottom + sec.Top) / 2, half = MathF.Max(1e-4f, (sec.Top - sec.Bottom) / 2);
            float v = Math.Clamp(MathF.Abs(y - mid) / half, 0, 1);
            // the rings are superellipses of power exponent/2 (rounder above the middle), narrowed above the belt by the taper
            float p = (y > mid ? Exponent * Loft.Shoulder : Exponent) / 2;
            float x = sec.HalfWidth * MathF.Pow(1 - MathF.Pow(v, p), 1 / p);
            return y > mid ? x * (1 - st.Taper * v) : x;
        }

        public Section Section(float z, Section sec)
        {
            float fc = (z - z0) / (z1 - z0);
            float rear = st.RearSlope <= 0.011f ? 1 : Ease(fc / st.RearSlope);
            float front = Ease((1 - fc) / st.FrontSlope);
            float ramp = Math.Clamp(Math.Min(rear, front), 0.02f, 1f);
            // centred on the belt line: the lower half hides in the body, the upper half is the glass house
            float belt = sec.Top - 0.02f;
            float half = (roof - belt) * ramp;
            // where the screens slope down to the deck and the bonnet the glass house thins to a lens, whose widest
            // ring would stand at the belt, outside the body's rounded shoulder, and show at the screens' lower
            // corners as a dark sliver: its lower half reaches at least this deep, so that ring sinks into the body
            float bottom = belt - MathF.Max(half, LensDepth), top = belt + half;
            // and as the lens thins its widest ring goes down to the body's skin, so the screen's lower corners
            // meet the bonnet and the deck instead of a painted lip standing out over them like a bulge
            float widest = (bottom + top) / 2;
            float sunk = MathF.Min(widest, Lerp(widest, body.SkinHeight(sec, 0.9f) - 0.01f, 1 - ramp));
            return new Section(sec.HalfWidth * 0.9f, 2 * sunk - top, top);
        }

        public void Build(MeshData m) =>
            // the lower half lies inside the body: its lowest quads are left out, and the rest goes no lower than
            // the body's middle (a tall glass house's would reach out under the sills), where the body is widest
            body.Sweep(m, Stations(), body.At, (i, z, sec) => Section(z, sec), (sinT, cosT, f, loft) => Look(sinT, cosT, f), Exponent, st.Taper,
                shown: sinT => sinT >= HiddenBelow, floorAt: z => (body.At(z).Bottom + body.At(z).Top) / 2);

        /// <summary>Below this height round a ring (the sine of its angle) the glass house lies inside the body.</summary>
        private const float HiddenBelow = -0.4f;

        /// <summary>
        /// The stations along the glass house: one on every line where its look changes (the screens' edges, the
        /// lip under the rear screen, the pillars), so each quad is one colour and no screen's edge zigzags at
        /// either fineness; the slopes are swept at the fineness's step, the flat stretch between them, whose
        /// sections are all alike, in a few long quads.
        /// </summary>
        public float[] Stations()
        {
            float len = z1 - z0;
            var cuts = new List<float> { 0, 1, 1 - st.FrontSlope, 1 - st.FrontSlope * ScreenReach };
            if (st.RearSlope > 0.011f) cuts.AddRange([st.RearSlope, st.RearSlope * ScreenReach, st.RearSlope * RearLip]);
            if (st.PillarSpacing > 0)
                for (float at = 0; at < len; at += st.PillarSpacing) cuts.AddRange([at / len, (at + st.PillarSpacing * PillarShare) / len]);
            else cuts.AddRange([MiddlePillar - MiddlePillarHalf, MiddlePillar + MiddlePillarHalf]);
            var fs = cuts.Where(f => f is >= 0 and <= 1).Order().ToList();
            var zs = new List<float>();
            for (int k = 0; k + 1 < fs.Count; k++)
            {
                float a = z0 + len * fs[k], b = z0 + len * fs[k + 1];
                if (b - a < 0.01f) continue;
                bool flat = Alike(a, b) && Alike(a, (a + b) / 2);
                float step = body.Fine.CabinStep * (flat ? FlatStretch : 1);
                int n = Math.Max(1, (int)MathF.Ceiling((b - a) / step - 0.01f));
                for (int i = 0; i < n; i++) zs.Add(a + (b - a) * i / n);
            }
            zs.Add(z1);
            return zs.ToArray();
        }

        // how many steps long a quad of the flat stretch between the slopes may be
        private const float FlatStretch = 4f;

        private bool Alike(float a, float b)
        {
            var p = Section(a, body.At(a));
            var q = Section(b, body.At(b));
            return MathF.Abs(p.HalfWidth - q.HalfWidth) + MathF.Abs(p.Bottom - q.Bottom) + MathF.Abs(p.Top - q.Top) < 0.002f;
        }

        // the look's lines along the glass house, as shares of its length
        private const float RearLip = 0.12f, PillarShare = 0.09f, MiddlePillarHalf = 0.025f;
        private float MiddlePillar => 0.5f * (1 - st.FrontSlope + st.RearSlope);

        private (Vector3, Surface) Look(float sinT, float cosT, float fBody)
        {
            float length = 2 * body.Z1; // the body always ends at +length/2
            float zc = fBody * length - length / 2;
            float fc = (zc - z0) / (z1 - z0);
            // the half hidden in the body; where its widest rings stand out over the body's rounded shoulder they
            // are the body's own paint, a soft shoulder under the glass rather than a thick black strip
            if (sinT < 0.03f) return sinT > -0.4f ? (White, Surface.Paint) : (Trim, Surface.Fixed);
            bool windscreen = fc > 1 - st.FrontSlope * ScreenReach, rearScreen = fc < st.RearSlope * ScreenReach;
            // the rear screen sits in broader pillars and above a painted lip, so from behind the dark glass does
            // not fill the whole back of the glass house
            if (rearScreen && (MathF.Abs(cosT) > 0.7f || fc < st.RearSlope * RearLip)) return (White, Surface.Paint);
            if (rearScreen) return (Vector3.One, Surface.Glass);
            // the windscreen's side edges are painted pillars running down with the screen's slope; the side window
            // runs on under them to the screen's foot, so from the side no painted wedge stands in the glass
            if (windscreen && MathF.Abs(cosT) <= 0.85f)
                return MathF.Abs(cosT) > 0.7f ? (White, Surface.Paint) : (Vector3.One, Surface.Glass);
            if (sinT > 0.8f) return (White, Surface.Paint);          // roof
            if (sinT > 0.7f || sinT < 0.08f) return (White, Surface.Paint); // frame above and below the side glass
            // pillars between the side windows
            if (st.PillarSpacing > 0)
            {
                float phase = (zc - z0) / st.PillarSpacing;
                if (phase - MathF.Floor(phase) < PillarShare) return (Trim, Surface.Fixed);
            }
            else if (MathF.Abs(fc - MiddlePillar) < MiddlePillarHalf) return (White, Surface.Paint);
            return (Vector3.One, Surface.Glass);
        }

    }

    private static float Ease(float t) => t >= 1 ? 1 : t <= 0 ? 0 : 1 - (1 - t) * (1 - t);
    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);
    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }
}
