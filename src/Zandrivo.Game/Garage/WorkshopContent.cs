using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Garage;

/// <summary>
/// What the workshop offers: the colour palette, the wheel sets with their pictures, the decal pictures and the
/// factory paint texture. Pictures are drawn here, in code, and registered as textures of the engine.
/// </summary>
public static class WorkshopContent
{
    /// <summary>
    /// Body colour k is entry k; exhaust colour k is entry k + 1. The first eight are the cars' factory colours, so
    /// each car owns its own colour from the start.
    /// </summary>
    public static readonly Rgba[] BodyColors =
    [
        Rgba.FromHex("#E8A33D"), Rgba.FromHex("#2E6FBA"), Rgba.FromHex("#F2C230"), Rgba.FromHex("#3C7A4B"),
        Rgba.FromHex("#B23A32"), Rgba.FromHex("#ECEFF1"), Rgba.FromHex("#D62828"), Rgba.FromHex("#1F2A44"),
        Rgba.FromHex("#7B3FA0"),
    ];

    public static readonly string[] ColorNames = ["Amber", "Ocean", "Sun", "Forest", "Brick", "Frost", "Racing red", "Midnight", "Plum"];

    /// <summary>The wheel sets, by wheel index (each a wheel mesh).</summary>
    public static readonly string[] WheelSets = MeshIds.WheelStyles;

    public static readonly string[] WheelNames = ["Road", "Sport", "Steel", "Classic", "Off-road", "Gold", "Red sport", "White steel", "Black classic", "Bronze trail"];

    public static readonly string[] DecalNames = ["Brush", "Star", "Bolt", "Flame", "Heart", "Stripes", "Chequer", "Ring"];

    public const string FactoryTextureId = "garage.paint.factory";

    public static string WheelPicture(int k) => "garage.wheel." + k;
    public static string DecalPicture(int k) => "garage.decal." + k;

    /// <summary>Registers every picture of the workshop with the engine (once per engine); returns the factory paint.</summary>
    public static PaintTexture Register(Engine engine)
    {
        var textures = engine.Textures;
        if (textures.FindPainted(WheelPicture(0)) is null)
        {
            for (int k = 0; k < WheelSets.Length; k++) textures.Add(DrawWheel(WheelPicture(k), k));
            for (int k = 0; k < DecalNames.Length; k++) textures.Add(DrawDecal(DecalPicture(k), k));
        }
        return FactoryPaint(engine);
    }

    /// <summary>
    /// The plain factory paint a car body wears (registered once per engine). A level needs only this, not the
    /// shop's wheel and decal pictures, which take a while to draw.
    /// </summary>
    public static PaintTexture FactoryPaint(Engine engine) =>
        engine.Textures.FindPainted(FactoryTextureId)
        ?? engine.Textures.Add(new PaintTexture(FactoryTextureId, BodyPaintLayout.TextureSize, BodyPaintLayout.TextureSize, Rgba.White));

    /// <summary>A wheel set as templates sized for a body: one wheel on an axle along X.</summary>
    public static SceneObject[] WheelTemplates(VehicleShape shape)
    {
        var templates = new SceneObject[WheelSets.Length];
        for (int k = 0; k < templates.Length; k++)
        {
            var t = new SceneObject("Wheel Set " + WheelNames[k]);
            t.AddComponent(new MeshRenderer { Mesh = WheelSets[k], LocalScale = shape.WheelScale, Colour = new Rgba(0.12f, 0.12f, 0.12f) });
            templates[k] = t;
        }
        return templates;
    }

    // ---- pictures ----

    private static PaintTexture DrawWheel(string id, int set)
    {
        const int n = 128;
        var t = new PaintTexture(id, n, n);
        var c = new Vector2(n / 2f);
        // the five styles, then the same five with a coloured finish
        int k = set % 5;
        var rim = set switch
        {
            5 => new Rgba(0.9f, 0.7f, 0.25f),
            6 => new Rgba(0.78f, 0.1f, 0.1f),
            7 => new Rgba(0.93f, 0.93f, 0.94f),
            8 => new Rgba(0.08f, 0.08f, 0.09f),
            9 => new Rgba(0.58f, 0.4f, 0.2f),
            1 => new Rgba(0.2f, 0.2f, 0.22f),
            2 => new Rgba(0.28f, 0.28f, 0.3f),
            3 => new Rgba(0.9f, 0.9f, 0.88f),
            4 => new Rgba(0.16f, 0.16f, 0.16f),
            _ => new Rgba(0.78f, 0.8f, 0.83f),
        };
        int spokes = k switch { 1 => 10, 4 => 6, 0 => 5, _ => 0 };
        Shade(t, p =>
        {
            float r = Vector2.Distance(p, c) / (n / 2f);
            if (r > 0.98f) return Rgba.Clear;
            if (r > (k == 4 ? 0.6f : 0.68f))
            {
                // tyre, with tread blocks for the off-roader and a white wall for the classic
                bool tread = k == 4 && r > 0.9f && ((int)(MathF.Atan2(p.Y - c.Y, p.X - c.X) / MathF.Tau * 24 + 24) % 2 == 0);
                if (tread) return Rgba.Clear;
                if (k == 3 && r > 0.72f && r < 0.8f) return new Rgba(0.95f, 0.95f, 0.93f);
                return new Rgba(0.08f, 0.08f, 0.09f);
            }
            if (r > 0.62f) return rim.Scaled(1.1f);
            if (r < 0.14f) return rim.Scaled(0.9f);
            if (spokes == 0) return r < 0.5f ? rim : rim.Scaled(0.8f);
            float a = MathF.Atan2(p.Y - c.Y, p.X - c.X) / MathF.Tau * spokes;
            float f = a - MathF.Floor(a);
            float width = k == 1 ? 0.12f : 0.22f;
            return f < width ? rim : new Rgba(0.05f, 0.05f, 0.06f);
        });
        return t;
    }

    private static PaintTexture DrawDecal(string id, int k)
    {
        const int n = 128;
        var t = new PaintTexture(id, n, n);
        var white = Rgba.White;
        Func<Vector2, Rgba> shade = k switch
        {
            // a soft round brush
            0 => p => white.WithAlpha(Math.Clamp((1f - Vector2.Distance(p, new(64, 64)) / 60f) * 4f, 0f, 1f)),
            1 => p => Inside(p, Star(new(64, 66), 62, 26, 5)) ? white : Rgba.Clear,
            2 => p => Inside(p, [new(76, 2), new(26, 72), new(60, 72), new(44, 126), new(102, 50), new(68, 50), new(88, 2)]) ? new Rgba(1f, 0.92f, 0.3f) : Rgba.Clear,
            3 => p => Flame(p),
            4 => p => Heart(p) ? new Rgba(1f, 0.3f, 0.4f) : Rgba.Clear,
            5 => p => (p.Y is > 18 and < 50) || (p.Y is > 78 and < 110) ? white : Rgba.Clear,
            6 => p => ((int)(p.X / 32) + (int)(p.Y / 32)) % 2 == 0 ? white : Rgba.Black,
            _ => p => Vector2.Distance(p, new(64, 64)) is > 42 and < 60 ? white : Rgba.Clear,
        };
        Shade(t, shade);
        return t;
    }

    private static Rgba Flame(Vector2 p)
    {
        // three tongues rising from a round base: yellow at the core, red at the tips
        float x = (p.X - 64) / 60f, y = (128 - p.Y) / 124f;
        float width = (1 - y) * (0.55f + 0.45f * MathF.Abs(MathF.Sin(y * 7 + x * 2)));
        float edge = MathF.Abs(x) / MathF.Max(0.01f, width);
        if (y < 0 || y > 1 || edge > 1) return Rgba.Clear;
        var core = Rgba.Lerp(new Rgba(1f, 0.95f, 0.4f), new Rgba(1f, 0.45f, 0.1f), Math.Clamp(edge + y * 0.6f, 0, 1));
        return Rgba.Lerp(core, new Rgba(0.85f, 0.1f, 0.05f), Math.Clamp(y * 1.2f - 0.3f, 0, 1));
    }

    private static bool Heart(Vector2 p)
    {
        float x = (p.X - 64) / 56f, y = (70 - p.Y) / 56f;
        float a = x * x + y * y - 1;
        return a * a * a - x * x * y * y * y < 0;
    }

    private static Vector2[] Star(Vector2 c, float outer, float inner, int points)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    private static bool Inside(Vector2 p, Vector2[] poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Fills a texture from a colour function, four samples a pixel so the edges are smooth.</summary>
    private static void Shade(PaintTexture t, Func<Vector2, Rgba> at)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int s = 0; s < 4; s++)
                {
                    var c = at(new Vector2(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1)));
                    r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                }
                var colour = a > 0 ? new Rgba(r / a, g / a, b / a, a / 4) : Rgba.Clear;
                int i = (y * t.Width + x) * 4;
                var (br, bg, bb, ba) = colour.ToBytes();
                t.Pixels[i] = br; t.Pixels[i + 1] = bg; t.Pixels[i + 2] = bb; t.Pixels[i + 3] = ba;
            }
        t.MarkChanged();
    }
}
