/*
 * Builds a ferry from simple shapes when the level's data holds a ship pose. Build makes one
 * parent object at that pose and places the pieces under it in the ship's own coordinates, so
 * moving the pose moves the whole ship. Height zero is the quay's surface, where the ramp's foot
 * and the bollards stand; the deck lies 2 above it and the hull reaches 5 below. Boxes and the
 * ramp come from TransportPieces, while the round parts are objects given a cylinder or sphere
 * renderer here.
 */
using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level.Building;

/// <summary>
/// A roll-on ferry moored stern-first at the quay: the hull standing in the level's water, the stern ramp down onto
/// the quay, the car deck with its bulwarks, and the bridge, funnel and lifeboats towards the bow.
/// </summary>
internal static class ShipBuilder
{
    // in the ship's own frame: the stern on the quay's edge at the origin, the bow towards +Z
    public const float DeckHeight = 2.0f, Beam = 15f, Length = 58f, RampLength = 9f, Draught = 5f;

    /// <summary>
    /// Length carries the bow and the bridge with it, and Beam carries the sides. The ramp's width,
    /// its frames and the lane spacing are plain numbers that do not follow Beam, so check them by
    /// hand when it changes.
    /// </summary>
    public static void Build(LevelBuildContext c)
    {
        // A level without a ship leaves here before anything is created.
        if (c.Level.ship is not { } pose) return;
        var engine = c.Engine;
        var ship = engine.Create("Ship", c.Root);
        ship.Transform.SetPose(pose.Position, pose.Rotation);
        var hullBlue = new Rgba(0.12f, 0.2f, 0.38f);
        var antifoul = new Rgba(0.62f, 0.14f, 0.12f);
        var white = new Rgba(0.93f, 0.94f, 0.95f);

        // the hull: red below the waterline, blue above, a white band under the deck edge
        float bottom = -Draught, hullTop = DeckHeight - 0.25f;
        // Centre and size both come from the two heights: -5 to 1.75 gives a centre of -1.625 and
        // a height of 6.75.
        TransportPieces.Box(engine, ship, "Hull", new Vector3(0, (bottom + hullTop) / 2, Length / 2), new Vector3(Beam, hullTop - bottom, Length), hullBlue);
        // Only the band from -1.5 to -0.3 is red; the hull under it stays blue. The extra 0.04
        // brings its faces 0.02 outside the hull's, so the two do not flicker in one plane.
        TransportPieces.Box(engine, ship, "Antifouling", new Vector3(0, -0.9f, Length / 2), new Vector3(Beam + 0.04f, 1.2f, Length + 0.04f), antifoul, solid: false);
        TransportPieces.Box(engine, ship, "Band", new Vector3(0, hullTop - 0.35f, Length / 2), new Vector3(Beam + 0.05f, 0.3f, Length + 0.05f), white, solid: false);
        // a pointed bow: two angled blocks closing in
        foreach (float side in new[] { -1f, 1f })
        {
            // Each block is half the beam wide and rises to 3, one above the deck. The opposite
            // yaws swing both far ends in towards the centre line.
            var bow = TransportPieces.Box(engine, ship, "Bow", new Vector3(side * Beam / 4, (bottom + DeckHeight + 1f) / 2, Length + 3.2f), new Vector3(Beam / 2, DeckHeight + 1f - bottom, 8f), hullBlue);
            bow.Transform.LocalEulerDegrees = new Vector3(0, -side * 28f, 0);
        }

        // the car deck and the bulwarks along its sides and across the bow
        TransportPieces.Box(engine, ship, "Car Deck", new Vector3(0, DeckHeight - 0.15f, Length / 2), new Vector3(Beam - 0.4f, 0.3f, Length), new Rgba(0.42f, 0.45f, 0.44f), texture: TextureIds.Concrete, tile: 3f);
        foreach (float side in new[] { -1f, 1f })
        {
            // The outer face is flush with the hull's side at 7.5. No bulwark crosses the stern,
            // which leaves the way from the ramp open.
            TransportPieces.Box(engine, ship, "Bulwark", new Vector3(side * (Beam / 2 - 0.2f), DeckHeight + 0.55f, Length / 2), new Vector3(0.4f, 1.1f, Length), white);
            for (int i = 0; i < 3; i++)
                TransportPieces.Box(engine, ship, "Lane Line", new Vector3((i - 1) * 3.4f + side * 1.7f, DeckHeight + 0.01f, Length * 0.42f), new Vector3(0.14f, 0.02f, Length * 0.6f), new Rgba(0.95f, 0.85f, 0.2f), solid: false);
        }
        TransportPieces.Box(engine, ship, "Bow Bulwark", new Vector3(0, DeckHeight + 0.55f, Length - 0.2f), new Vector3(Beam, 1.1f, 0.4f), white);

        // the stern ramp lowered onto the quay, with its hinges and side chains
        TransportPieces.Ramp(engine, ship, "Stern Ramp", new Vector3(0, DeckHeight, 0.01f), 8f, RampLength, DeckHeight, TransportPieces.Steel);
        foreach (float side in new[] { -1f, 1f })
        {
            TransportPieces.Box(engine, ship, "Ramp Frame", new Vector3(side * 5.2f, DeckHeight + 3f, 0.4f), new Vector3(0.6f, 6f, 0.8f), white);
            var chain = TransportPieces.Box(engine, ship, "Ramp Chain", new Vector3(side * 4.2f, DeckHeight + 2.4f, -RampLength / 2), new Vector3(0.06f, 0.06f, 10.4f), TransportPieces.DarkSteel, solid: false);
            // The tilt lifts the end by the ship: the chain runs from about y 7.2 at the frames
            // down to 1.6 near the ramp's foot, just outside the ramp's edge.
            chain.Transform.LocalEulerDegrees = new Vector3(-33f, 0, 0);
        }
        // It spans the frames' outer edges at 5.5 and overlaps their tops at y 8 by 0.05, leaving
        // 5.95 clear above the deck.
        TransportPieces.Box(engine, ship, "Ramp Beam", new Vector3(0, DeckHeight + 6.2f, 0.4f), new Vector3(11f, 0.5f, 0.8f), white, solid: false);

        // the bridge, the funnel, lifeboats and a mast towards the bow
        float bridgeZ = Length - 13f;
        TransportPieces.Box(engine, ship, "Superstructure", new Vector3(0, DeckHeight + 4f, bridgeZ), new Vector3(Beam - 1f, 8f, 12f), white);
        // Its underside at y 10 rests on the superstructure's roof, so the two heights must change
        // together.
        TransportPieces.Box(engine, ship, "Bridge", new Vector3(0, DeckHeight + 9.2f, bridgeZ + 1.5f), new Vector3(Beam + 1f, 2.4f, 6f), white);
        var glass = new Rgba(0.15f, 0.25f, 0.35f);
        // The pane stands 0.05 out of the bridge's stern-facing wall at z 43.5. The glow is set
        // afterwards on the renderer that Box must have added; without one this would throw.
        TransportPieces.Box(engine, ship, "Bridge Windows", new Vector3(0, DeckHeight + 9.4f, bridgeZ - 1.52f), new Vector3(Beam + 0.6f, 1f, 0.06f), glass, solid: false)
            .GetComponent<MeshRenderer>()!.Emission = new Rgba(1f, 0.85f, 0.5f);
        for (int deck = 0; deck < 3; deck++)
            TransportPieces.Box(engine, ship, "Cabin Windows", new Vector3(0, DeckHeight + 1.6f + deck * 2.4f, bridgeZ - 6.03f), new Vector3(Beam - 2f, 0.5f, 0.06f), glass, solid: false);
        var funnel = engine.Create("Funnel", ship);
        funnel.Transform.LocalPosition = new Vector3(0, DeckHeight + 12.5f, bridgeZ + 3.5f);
        funnel.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Cylinder; m.LocalScale = new Vector3(3.2f, 5f, 3.2f); m.Colour = new Rgba(0.85f, 0.2f, 0.15f); });
        var funnelTop = engine.Create("Funnel Top", ship);
        funnelTop.Transform.LocalPosition = new Vector3(0, DeckHeight + 15.2f, bridgeZ + 3.5f);
        funnelTop.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Cylinder; m.LocalScale = new Vector3(3.3f, 0.6f, 3.3f); m.Colour = new Rgba(0.1f, 0.1f, 0.1f); });
        foreach (float side in new[] { -1f, 1f })
            TransportPieces.Box(engine, ship, "Lifeboat", new Vector3(side * (Beam / 2 + 0.4f), DeckHeight + 6.5f, bridgeZ), new Vector3(1.4f, 1.2f, 6f), new Rgba(1f, 0.45f, 0.05f), solid: false);
        var mast = engine.Create("Mast", ship);
        mast.Transform.LocalPosition = new Vector3(0, DeckHeight + 14f, bridgeZ - 2f);
        mast.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Cylinder; m.LocalScale = new Vector3(0.3f, 8f, 0.3f); m.Colour = white; });
        var light = engine.Create("Mast Light", ship);
        light.Transform.LocalPosition = new Vector3(0, DeckHeight + 18.2f, bridgeZ - 2f);
        light.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Sphere; m.LocalScale = new Vector3(0.5f); m.Colour = Rgba.White; m.Emission = new Rgba(1f, 0.95f, 0.8f); m.EmissionStrength = 2f; m.Unlit = true; });
        // The bright sphere only looks lit; this component lights its surroundings. It hangs 18.2
        // above the deck, within its range of 30.
        light.AddComponent<PointLight>(p => { p.Colour = new Rgba(1f, 0.9f, 0.7f); p.Intensity = 1.6f; p.Range = 30f; });

        // bollards and mooring lines on the quay
        foreach (float side in new[] { -1f, 1f })
        {
            var bollard = engine.Create("Bollard", ship);
            bollard.Transform.LocalPosition = new Vector3(side * (Beam / 2 + 2.5f), 0.35f, -2.5f);
            bollard.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Cylinder; m.LocalScale = new Vector3(0.6f, 0.7f, 0.6f); m.Colour = new Rgba(0.15f, 0.15f, 0.16f); });
            var line = TransportPieces.Box(engine, ship, "Mooring Line", new Vector3(side * (Beam / 2 + 1.2f), 1.2f, -0.6f), new Vector3(0.08f, 0.08f, 4.2f), new Rgba(0.85f, 0.8f, 0.65f), solid: false);
            line.Transform.LocalEulerDegrees = new Vector3(-20f, side * 50f, 0);
        }
    }
}
