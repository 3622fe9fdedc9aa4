using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level.Building;

/// <summary>
/// Raised decks (a car park's upper floor on pillars, railed where no lift or ramp meets it) and the lifts that carry
/// the car up to them: a platform sunk flush with the road in a striped frame, with kerbs along its sides, that
/// rises when the car is on it.
/// </summary>
internal static class LiftBuilder
{
    private static readonly Rgba Frame = Rgba.FromHex("#F2B705");
    private static readonly Rgba Steel = Rgba.FromHex("#5B626B");

    public static void Build(LevelBuildContext c)
    {
        foreach (var d in c.Level.decks) Deck(c.Engine, c.Root, d);
        for (int i = 0; i < c.Level.lifts.Count; i++) Lift(c.Engine, c.Root, c.Level.lifts[i], i);
    }

    private static SceneObject Box(Engine engine, SceneObject parent, string name, Vector3 at, Vector3 size, Rgba colour, bool solid, string? texture = null)
    {
        var o = engine.Create(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Cube;
            m.LocalScale = size;
            m.Colour = colour;
            m.Texture = texture;
            if (texture is not null) m.TextureTiling = new Vector2(MathF.Max(size.X, size.Z) / 5f, MathF.Min(size.X, size.Z) / 5f);
        });
        if (solid)
        {
            o.Layer = Layers.Ground;
            o.AddComponent<BoxCollider>(b => b.Size = size);
        }
        return o;
    }

    private static void Deck(Engine engine, SceneObject root, DeckData d)
    {
        var deck = engine.Create("Deck", root);
        deck.Transform.SetPose(LevelMath.Ground(d.at), LevelMath.Yaw(d.yaw));
        float w = d.size[0], depth = d.size[1], h = d.height;
        var colour = Rgba.FromHex(d.color);
        Box(engine, deck, "Floor", new Vector3(0, h - 0.2f, 0), new Vector3(w, 0.4f, depth), colour, solid: true, TextureIds.Concrete);
        // pillars along the edges, every 8 m or so
        int across = Math.Max(1, (int)MathF.Round(w / 8f)), along = Math.Max(1, (int)MathF.Round(depth / 8f));
        for (int i = 0; i <= across; i++)
            for (int j = 0; j <= along; j++)
            {
                if (i != 0 && i != across && j != 0 && j != along) continue;
                var at = new Vector3(-w / 2 + 0.4f + i * (w - 0.8f) / across, (h - 0.4f) / 2, -depth / 2 + 0.4f + j * (depth - 0.8f) / along);
                Box(engine, deck, "Pillar", at, new Vector3(0.6f, h - 0.4f, 0.6f), colour.Scaled(0.85f), solid: true);
            }
        // a rail round the edge, open where the file says
        void Rail(string side, Vector3 at, Vector3 size)
        {
            if (d.open.Contains(side)) return;
            Box(engine, deck, "Rail", at + new Vector3(0, h + size.Y / 2, 0), size, Steel, solid: true);
            Box(engine, deck, "Rail Stripe", at + new Vector3(0, h + size.Y + 0.03f, 0), size with { Y = 0.06f } * new Vector3(1.01f, 1, 1.01f), Frame, solid: false);
        }
        Rail("north", new Vector3(0, 0, depth / 2 - 0.15f), new Vector3(w, 0.8f, 0.3f));
        Rail("south", new Vector3(0, 0, -depth / 2 + 0.15f), new Vector3(w, 0.8f, 0.3f));
        Rail("west", new Vector3(w / 2 - 0.15f, 0, 0), new Vector3(0.3f, 0.8f, depth));
        Rail("east", new Vector3(-w / 2 + 0.15f, 0, 0), new Vector3(0.3f, 0.8f, depth));
    }

    private static void Lift(Engine engine, SceneObject root, LiftData l, int index)
    {
        float w = l.size[0], depth = l.size[1];
        var shaft = engine.Create($"Lift {index + 1}", root);
        // a lift may start from a deck: its platform rests at the given height, its posts stand on the ground
        var at = LevelMath.Point(l.at);
        shaft.Transform.SetPose(at, LevelMath.Yaw(l.yaw));
        // a striped frame: four posts and the beams at the top
        float top = l.rise + 3.2f, foot = -at.Y;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                Box(engine, shaft, "Post", new Vector3(sx * (w / 2 + 0.35f), (top + foot) / 2, sz * (depth / 2 - 0.3f)), new Vector3(0.35f, top - foot, 0.35f), Frame, solid: true);
        for (int sx = -1; sx <= 1; sx += 2)
            Box(engine, shaft, "Beam", new Vector3(sx * (w / 2 + 0.35f), top, 0), new Vector3(0.4f, 0.4f, depth), Steel, solid: false);
        Box(engine, shaft, "Pit Edge", new Vector3(0, 0.01f, depth / 2 + 0.2f), new Vector3(w + 1f, 0.03f, 0.4f), Frame, solid: false);
        Box(engine, shaft, "Pit Edge", new Vector3(0, 0.01f, -depth / 2 - 0.2f), new Vector3(w + 1f, 0.03f, 0.4f), Frame, solid: false);

        // the platform: its top flush with the road; a slab with kerbs along its sides
        var platform = engine.Create("Lift Platform", shaft);
        platform.Layer = Layers.Ground;
        platform.Transform.LocalPosition = Vector3.Zero;
        platform.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Cube; m.LocalScale = new Vector3(w, 0.3f, depth); m.LocalOffset = new Vector3(0, -0.15f, 0); m.Colour = Rgba.White; m.Texture = TextureIds.Concrete; m.TextureTiling = new Vector2(w / 3f, depth / 3f); });
        platform.AddComponent<BoxCollider>(b => { b.Size = new Vector3(w, 0.3f, depth); b.Center = new Vector3(0, -0.15f, 0); });
        for (int sx = -1; sx <= 1; sx += 2)
        {
            var kerb = Box(engine, platform, "Platform Kerb", new Vector3(sx * (w / 2 - 0.12f), 0.15f, 0), new Vector3(0.24f, 0.3f, depth), Frame, solid: true);
            kerb.Layer = Layers.Ground;
        }

        var trigger = TriggerVolumes.Box(engine, platform, "Lift Trigger", "", Vector3.Zero, 0, new Vector3(w - 0.8f, 2f, depth - 1.6f));
        trigger.Transform.LocalPosition = Vector3.Zero;
        trigger.Transform.LocalRotation = Quaternion.Identity;
        trigger.AddComponent<TriggerManager>(t =>
        {
            t._target = platform.Transform;
            t.targetPos = new Vector3(0, l.rise, 0);
            t.moveSpeed = l.speed;
            t.isLocal = true;
        });
    }
}
