/*
 * Registers the level screen's icons in the engine's texture registry and computes their pixels
 * from signed distance functions. Ensure pairs ids with shapes, and Add wraps a pair in a
 * PaintTexture whose callback runs Draw, which samples the shape once per pixel and turns the
 * distance into alpha. Icons are built from a few primitives, such as Circle, Box and Polygon,
 * joined with Min and cut with Max. Shapes work in one 128-unit frame with the origin in the
 * middle and y pointing down, whatever the texture's size. The class keeps no state of its own;
 * the registry remembers what has been added.
 */
using System.Numerics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Game.Level.Hud;

/// <summary>
/// The level screen's icons, painted once per engine as white shapes on clear pixels (the UI tints them): pause,
/// map, reset, the two control schemes, steering arrows, pedals, the gear letters, star, coin, clock and cone.
/// Shapes are distance fields, so their edges are smooth at any size.
/// </summary>
internal static class HudArt
{
    public const string Pause = "hud.pause";
    public const string Map = "hud.map";
    public const string Reset = "hud.reset";
    public const string SchemeButtons = "hud.scheme.buttons";
    public const string SchemeWheel = "hud.scheme.wheel";
    public const string SteerLeft = "hud.steer.left";
    public const string SteerRight = "hud.steer.right";
    public const string Gas = "hud.pedal.gas";
    public const string BrakePedal = "hud.pedal.brake";
    public const string GearDrive = "hud.gear.drive";
    public const string GearReverse = "hud.gear.reverse";
    public const string Star = "hud.star";
    public const string Coin = "hud.coin";
    public const string ClockIcon = "hud.clock";
    public const string ConeIcon = "hud.cone";
    public const string Wheel = "hud.wheel";
    public const string Gift = "hud.gift";
    public const string PrizeWheel = "hud.prizewheel";
    public const string Grid = "hud.grid";

    public const string Drop = "hud.drop";
    public const string Car = "hud.car";
    public const string Flag = "hud.flag";
    public const string Play = "hud.play";
    public const string Trophy = "hud.trophy";

    // the level map's little scenery, drawn from above at a slant
    public const string MapTree = "map.tree";
    public const string MapPeak = "map.peak";
    public const string MapHouse = "map.house";
    public const string MapCactus = "map.cactus";
    public const string MapBoat = "map.boat";

    /// <summary>
    /// Side of the drawing frame in shape units as well as the default texture size. Shape
    /// coordinates are absolute numbers, so a larger value here would widen the frame and leave the
    /// icons smaller inside it; for more pixels, pass a size to Add instead.
    /// </summary>
    private const int Size = 128;

    /// <summary>Paints the icons into the engine's textures unless they are there already.</summary>
    public static void Ensure(Engine engine)
    {
        var textures = engine.Textures;
        // One icon answers for the whole set, because the icons below are registered in the same
        // pass as Pause.
        if (textures.FindPainted(Pause) is not null) return;
        Add(textures, Pause, p => Min(Box(p, new(-22, 0), new(11, 38), 6), Box(p, new(22, 0), new(11, 38), 6)));
        Add(textures, Map, MapPin);
        Add(textures, Reset, ResetArrow);
        Add(textures, SchemeButtons, p => Min(Min(Triangle(p, new(-48, 0), new(-14, -30), new(-14, 30)), Triangle(p, new(48, 0), new(14, -30), new(14, 30))), Circle(p, Vector2.Zero, 7)));
        Add(textures, SchemeWheel, p => SteeringWheel(p, 48));
        // Painted at 256 pixels, yet the radius stays in units of the 128 frame, since Draw
        // rescales the coordinates.
        Add(textures, Wheel, p => SteeringWheel(p, 58), 256);
        // Subtracting 4 from a distance pushes the outline out by 4 units and rounds the corners,
        // so the tip at x = -40 reaches -44.
        Add(textures, SteerLeft, p => Triangle(p, new(-40, 0), new(26, -40), new(26, 40)) - 4);
        Add(textures, SteerRight, p => Triangle(p, new(40, 0), new(-26, -40), new(-26, 40)) - 4);
        Add(textures, Gas, p => Pedal(p, new(26, 50)));
        Add(textures, BrakePedal, p => Pedal(p, new(40, 34)));
        Add(textures, GearDrive, LetterD);
        Add(textures, GearReverse, LetterR);
        Add(textures, Star, p => StarShape(p, 54, 23));
        // The ring covers radii 42 to 50 and the disc ends at 30, which leaves a clear band
        // between them.
        Add(textures, Coin, p => Min(Ring(p, Vector2.Zero, 46, 8), Circle(p, Vector2.Zero, 30)));
        Add(textures, ClockIcon, p => Min(Ring(p, Vector2.Zero, 44, 8), Min(Segment(p, Vector2.Zero, new(0, -28), 6), Segment(p, Vector2.Zero, new(20, 8), 6))));
        Add(textures, Gift, GiftBox);
        Add(textures, PrizeWheel, PrizeWheelShape);
        Add(textures, Grid, p => Min(Min(Box(p, new(-20, -20), new(15, 15), 5), Box(p, new(20, -20), new(15, 15), 5)), Min(Box(p, new(-20, 20), new(15, 15), 5), Box(p, new(20, 20), new(15, 15), 5))));
        // a car from the side: body, cabin with a window cut out, two wheels standing clear of the body
        Add(textures, Car, p => Min(Max(Min(Box(p, new(0, 8), new(56, 16), 10), Box(p, new(-6, -16), new(30, 16), 10)), -Box(p, new(-6, -16), new(22, 9), 4)),
            Min(Circle(p, new(-32, 26), 14), Circle(p, new(32, 26), 14))));
        Add(textures, Drop, p => Min(Circle(p, new(0, 14), 34), Triangle(p, new(0, -52), new(-30, -2), new(30, -2))));
        Add(textures, Play, p => Triangle(p, new(48, 0), new(-26, -44), new(-26, 44)) - 6);
        Add(textures, Trophy, TrophyCup);
        Add(textures, Flag, p => Min(Box(p, new(-30, 4), new(5, 52), 2), Box(p, new(6, -26), new(34, 22), 3)));
        Add(textures, MapTree, p => Min(Circle(p, new(0, -14), 40), Box(p, new(0, 38), new(9, 22), 3)));
        Add(textures, MapPeak, p => Triangle(p, new(0, -52), new(-60, 48), new(60, 48)) - 3);
        Add(textures, MapHouse, p => Min(Triangle(p, new(0, -50), new(-56, -6), new(56, -6)), Box(p, new(0, 22), new(44, 30), 4)));
        Add(textures, MapCactus, p => Min(Box(p, new(0, 4), new(12, 52), 12), Min(Box(p, new(-24, -4), new(8, 20), 8), Box(p, new(24, -12), new(8, 18), 8))));
        Add(textures, MapBoat, p => Min(Polygon(p, [new(-56, 10), new(56, 10), new(40, 36), new(-40, 36)]), Box(p, new(-6, -6), new(26, 14), 4)));
        // The negated box cuts a clear stripe from y = -1 to 13. It is 80 units wide, broader than
        // the cone at that height, so it cuts right across, and it stops short of the foot, which
        // starts at y = 36.
        Add(textures, ConeIcon, p => Max(Min(Triangle(p, new(0, -50), new(-30, 40), new(30, 40)), Box(p, new(0, 44), new(44, 8), 3)), -Box(p, new(0, 6), new(40, 7), 0)));
    }

    // drawn when first shown (a run without a window never draws them)
    private static void Add(TextureRegistry textures, string id, Func<Vector2, float> shape, int size = Size) =>
        textures.Add(new PaintTexture(id, size, size, px => Draw(px, shape, size)));

    /// <summary>
    /// Fills px row by row with four bytes per pixel, so the buffer must hold at least size * size
    /// * 4 bytes.
    /// </summary>
    private static void Draw(byte[] px, Func<Vector2, float> shape, int size)
    {
        // Shape units per texture pixel: 1 at 128 pixels, 0.5 at 256. The first pixel's centre
        // then lies at -63.5 or -63.75.
        float scale = Size / (float)size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // shapes are drawn on a 128-pixel grid centred on the middle, y down
                var p = new Vector2((x + 0.5f) * scale - Size / 2f, (y + 0.5f) * scale - Size / 2f);
                // Converted from shape units to texture pixels, so the soft edge stays one pixel
                // wide at either size.
                float d = shape(p) / scale;
                // Half a pixel inside the outline is opaque, the outline itself gives 0.5 (stored
                // as 128), and half a pixel outside is clear.
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                int i = (y * size + x) * 4;
                px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; px[i + 3] = (byte)(a * 255f + 0.5f);
            }
    }

    // ---- shapes (signed distance in pixels: negative inside) ----

    private static float Min(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// Min joins two shapes and Max keeps their overlap; Max with a negated distance cuts that
    /// shape out. Far from an outline the result may not be a true distance, but its sign holds,
    /// and Draw needs precision just around the edge.
    /// </summary>
    private static float Max(float a, float b) => MathF.Max(a, b);

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Ring(Vector2 p, Vector2 c, float r, float thickness) => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2;

    /// <summary>
    /// The half extents include the rounded corners, so radius must not exceed the smaller of them;
    /// when equal, the ends become half circles.
    /// </summary>
    private static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        // The first term measures outside the corner-reduced box, the second inside it. At the
        // centre of a box with half (11, 38) and radius 6, q is (-5, -32), giving 0 - 5 - 6 = -11,
        // the distance to the nearer side.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        // Position of the nearest point along the line, held to 0..1 so that the ends come out
        // round. The two ends must differ, or this divides zero by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / ba.LengthSquared(), 0, 1);
        return (pa - ba * h).Length() - thickness / 2;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => Polygon(p, [a, b, c]);

    /// <summary>
    /// Takes the corners in either winding, convex or not, and closes the outline from last to
    /// first. Neighbouring corners must differ, as an edge of zero length breaks the division
    /// below.
    /// </summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            // Tests whether a level ray from p crosses this edge; each crossing flips the sign, so
            // an odd count means inside. Pairing >= with < counts a corner at p's own height once
            // for the two edges passing through it.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>
    /// Angles are degrees from 0 to 360 and run clockwise on screen because y points down: 90 is
    /// the bottom, 270 the top.
    /// </summary>
    private static float Arc(Vector2 p, float r, float thickness, float fromDeg, float toDeg)
    {
        float angle = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
        if (angle < 0) angle += 360;
        // A start greater than the end means the sweep passes through 0: 330 to 240 covers
        // 330..360 and 0..240.
        bool inside = fromDeg <= toDeg ? angle >= fromDeg && angle <= toDeg : angle >= fromDeg || angle <= toDeg;
        if (inside) return MathF.Abs(p.Length() - r) - thickness / 2;
        var a = Polar(r, fromDeg);
        var b = Polar(r, toDeg);
        // Beyond the sweep the nearer end point counts, which gives the stroke round caps.
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - thickness / 2;
    }

    private static Vector2 Polar(float r, float deg) => new(r * MathF.Cos(deg * MathF.PI / 180f), r * MathF.Sin(deg * MathF.PI / 180f));

    // ---- icons ----

    private static float MapPin(Vector2 p)
    {
        var head = Circle(p, new(0, -14), 32);
        var tip = Triangle(p, new(-27, 2), new(27, 2), new(0, 52));
        return Max(Min(head, tip), -Circle(p, new(0, -14), 13));
    }

    private static float ResetArrow(Vector2 p)
    {
        var arc = Arc(p, 36, 13, 330, 240);
        // Sits on the arc's 240-degree end, about (-18, -31), at the upper left beside the open
        // gap.
        var head = Polygon(p, [Polar(36, 240) + new Vector2(-20, 4), Polar(36, 240) + new Vector2(20, -6), Polar(36, 240) + new Vector2(-4, 26)]);
        return Min(arc, head);
    }

    private static float SteeringWheel(Vector2 p, float r)
    {
        var rim = Ring(p, Vector2.Zero, r, r * 0.22f);
        var hub = Circle(p, Vector2.Zero, r * 0.24f);
        // Spokes go left, right and down; the top stays open.
        var spokes = Min(Segment(p, Vector2.Zero, new(-r, 0), r * 0.18f), Min(Segment(p, Vector2.Zero, new(r, 0), r * 0.18f), Segment(p, Vector2.Zero, new(0, r), r * 0.18f)));
        return Min(rim, Min(hub, spokes));
    }

    private static float Pedal(Vector2 p, Vector2 half)
    {
        var plate = Box(p, Vector2.Zero, half, 10);
        float ridges = float.MaxValue;
        // Grooves lie 14 units apart: a half height of 50 gets six, from y = -36 to 34, and 34
        // gets four, from -20 to 22.
        for (float y = -half.Y + 14; y < half.Y - 8; y += 14)
            ridges = MathF.Min(ridges, Box(p, new(0, y), new(half.X - 9, 2.5f), 2));
        return Max(plate, -ridges);
    }

    private static float LetterD(Vector2 p)
    {
        var stem = Box(p, new(-20, 0), new(8, 40), 3);
        // The box removes the ring left of x = -6, leaving the right half. The bars span the same
        // heights as the ring's stroke, 24 to 40 from the middle, so they join it to the stem
        // without a step.
        var bowl = Max(Ring(p - new Vector2(-6, 0), Vector2.Zero, 32, 16), -Box(p, new(-40, 0), new(34, 60), 0));
        var bars = Min(Box(p, new(-12, -32), new(10, 8), 0), Box(p, new(-12, 32), new(10, 8), 0));
        return Min(stem, Min(bowl, bars));
    }

    private static float LetterR(Vector2 p)
    {
        var stem = Box(p, new(-22, 0), new(8, 40), 3);
        var bowl = Max(Ring(p - new Vector2(-4, -18), Vector2.Zero, 16, 14), -Box(p, new(-30, -18), new(26, 40), 0));
        var bars = Min(Box(p, new(-12, -34), new(10, 7), 0), Box(p, new(-12, -2), new(10, 7), 0));
        // Starts inside the lower bar, so leg and bowl read as one stroke.
        var leg = Segment(p, new(-6, 2), new(22, 38), 15);
        return Min(stem, Min(bowl, Min(bars, leg)));
    }

    private static float GiftBox(Vector2 p)
    {
        var box = Box(p, new(0, 22), new(38, 25), 5);
        var lid = Box(p, new(0, -19), new(46, 10), 4);
        var bows = Min(Ring(p, new(-14, -40), 10, 7), Ring(p, new(14, -40), 10, 7));
        // The ribbon slot is cut from box and lid before the bows are joined, so the bows stay
        // whole.
        return Min(Max(Min(box, lid), -Box(p, new(0, 6), new(5, 50), 0)), bows);
    }

    /// <summary>
    /// The term -(p.Y + 20) is negative below y = -20, so Max keeps the circle's lower half. The
    /// rim box reaches y = -18 and overlaps it, leaving no seam.
    /// </summary>
    private static float TrophyCup(Vector2 p)
    {
        // a bowl (flat rim, round bottom) with two handles, on a stem and a foot
        var bowl = Min(Box(p, new(0, -32), new(34, 14), 4), Max(Circle(p, new(0, -20), 34), -(p.Y + 20)));
        var handles = Min(Ring(p, new(-36, -24), 14, 8), Ring(p, new(36, -24), 14, 8));
        var stem = Box(p, new(0, 24), new(8, 12), 2);
        var foot = Box(p, new(0, 42), new(28, 8), 3);
        return Min(Min(bowl, handles), Min(stem, foot));
    }

    private static float PrizeWheelShape(Vector2 p)
    {
        float spokes = float.MaxValue;
        // Each segment is a full diameter, so four of them at 45-degree steps make eight arms.
        for (int i = 0; i < 4; i++) spokes = MathF.Min(spokes, Segment(p, Polar(40, i * 45), Polar(40, i * 45 + 180), 7));
        var pin = Triangle(p, new(-13, -58), new(13, -58), new(0, -40));
        return Min(Min(Ring(p, Vector2.Zero, 46, 9), spokes), Min(Circle(p, Vector2.Zero, 11), pin));
    }

    private static float StarShape(Vector2 p, float outer, float inner)
    {
        var v = new Vector2[10];
        // Corners alternate between the two radii every 36 degrees, starting at -90, which is
        // straight up.
        for (int i = 0; i < 10; i++) v[i] = Polar(i % 2 == 0 ? outer : inner, -90 + i * 36);
        return Polygon(p, v) - 2;
    }
}
