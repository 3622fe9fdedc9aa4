using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Garage;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level.Building;

/// <summary>
/// The pieces trucks, trailers and ships are made of: solid boxes, ramps a car can drive up, standing vehicle
/// models, painted spots with their glow, guidance arrows and the sparkle shown when a car is parked.
/// </summary>
internal static class TransportPieces
{
    public static readonly Rgba Steel = new(0.36f, 0.38f, 0.42f);
    public static readonly Rgba DarkSteel = new(0.2f, 0.21f, 0.24f);
    public static readonly Rgba Safety = new(1f, 0.72f, 0.08f);

    /// <summary>A box seen and (when <paramref name="solid"/>) collided with, centred at <paramref name="at"/> in its parent.</summary>
    public static SceneObject Box(Engine engine, SceneObject parent, string name, Vector3 at, Vector3 size, Rgba colour,
        bool solid = true, string? texture = null, float tile = 0)
    {
        var o = engine.Create(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Cube;
            m.LocalScale = size;
            m.Colour = colour;
            m.Texture = texture;
            if (tile > 0) m.TextureTiling = new Vector2(size.X / tile, size.Z / tile);
        });
        if (solid) o.AddComponent<BoxCollider>(c => c.Size = size);
        return o;
    }

    /// <summary>
    /// A ramp <paramref name="width"/> wide rising <paramref name="height"/> over <paramref name="length"/> towards
    /// +Z, its low end at z = -length and its top at z = 0 (where the deck begins), with a grid texture.
    /// </summary>
    public static SceneObject Ramp(Engine engine, SceneObject parent, string name, Vector3 top, float width, float length, float height, Rgba colour)
    {
        var o = engine.Create(name, parent);
        o.Transform.LocalPosition = top;
        o.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshIds.Ramp;
            m.LocalScale = new Vector3(width, height, length);
            m.LocalOffset = new Vector3(0, -height, -length / 2);
            m.Colour = colour;
            m.Texture = TextureIds.Concrete;
            m.TextureTiling = new Vector2(width / 2, length / 2);
        });
        float w = width / 2;
        o.AddComponent<MeshCollider>(c =>
        {
            c.Vertices = [new(-w, -height, -length), new(w, -height, -length), new(w, 0, 0), new(-w, 0, 0)];
            c.Indices = [0, 2, 1, 0, 3, 2];
        });
        // yellow and black edges so the ramp reads from the driver's seat
        foreach (float side in new[] { -1f, 1f })
        {
            var edge = engine.Create("Ramp Edge", o);
            edge.Transform.LocalPosition = new Vector3(side * (w - 0.08f), -height / 2 + 0.02f, -length / 2);
            edge.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(height, length));
            edge.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Cube; m.LocalScale = new Vector3(0.16f, 0.06f, MathF.Sqrt(length * length + height * height)); m.Colour = Safety; });
        }
        return o;
    }

    /// <summary>A vehicle's body on its wheels that nobody drives: a loaded car, a parked truck.</summary>
    public static SceneObject StandingVehicle(Engine engine, SceneObject parent, string name, string look, Rgba colour, Vector3 at, Quaternion rotation, bool solid = false)
    {
        var o = engine.Create(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = rotation;
        var shape = MeshIds.Vehicles[look];
        o.AddComponent<MeshRenderer>(m => { m.Mesh = look; m.Colour = colour; });
        foreach (var pos in shape.WheelPositions)
        {
            var w = engine.Create("Wheel", o);
            w.Transform.LocalPosition = pos;
            w.Transform.LocalScale = shape.WheelScale;
            w.AddComponent<MeshRenderer>(m => m.Mesh = MeshIds.Wheel);
        }
        if (solid) o.AddComponent<BoxCollider>(c => { c.Size = shape.HalfExtents * 2; c.Center = shape.Centre; });
        return o;
    }

    /// <summary>Gives a standing model the body, paint and wheels of <paramref name="vehicle"/>.</summary>
    public static void LookLike(SceneObject standing, SceneObject vehicle)
    {
        if (vehicle.GetComponent<MeshRenderer>() is not { } body || standing.GetComponent<MeshRenderer>() is not { } model) return;
        model.Mesh = body.Mesh;
        model.Colour = body.Colour;
        model.Texture = body.Texture;
        if (!MeshIds.Vehicles.TryGetValue(body.Mesh, out var shape)) return;
        var wheel = vehicle.GetComponentsInChildren<MeshRenderer>(includeInactive: true).FirstOrDefault(r => MeshIds.WheelStyles.Contains(r.Mesh))?.Mesh ?? MeshIds.Wheel;
        var positions = shape.WheelPositions;
        int i = 0;
        foreach (var child in standing.Children)
        {
            if (child.Name != "Wheel" || i >= positions.Length) continue;
            child.Transform.LocalPosition = positions[i++];
            child.Transform.LocalScale = shape.WheelScale;
            if (child.GetComponent<MeshRenderer>() is { } r) r.Mesh = wheel;
        }
    }

    /// <summary>A car of the catalogue standing still, in its factory colour.</summary>
    public static SceneObject StandingCar(Engine engine, SceneObject parent, string name, int car, Vector3 at, Quaternion rotation)
    {
        var entry = VehicleCatalogue.At(VehicleCatalogue.Cars, car);
        return StandingVehicle(engine, parent, name, entry.Look, entry.FactoryColour, at, rotation);
    }

    /// <summary>The painted outline of a spot (always shown).</summary>
    public static SceneObject SpotLines(Engine engine, SceneObject parent, string name, Vector3 at, Quaternion rotation, float width, float length)
    {
        var o = engine.Create(name, parent);
        o.Transform.SetPose(at + new Vector3(0, 0.03f, 0), rotation);
        var paint = new Rgba(1f, 0.82f, 0.1f);
        Line(engine, o, new Vector3(width / 2, 0, 0), new Vector3(0.14f, 1, length), paint);
        Line(engine, o, new Vector3(-width / 2, 0, 0), new Vector3(0.14f, 1, length), paint);
        Line(engine, o, new Vector3(0, 0, length / 2), new Vector3(width + 0.14f, 1, 0.14f), paint);
        Line(engine, o, new Vector3(0, 0, -length / 2), new Vector3(width + 0.14f, 1, 0.14f), paint);
        return o;
    }

    private static void Line(Engine engine, SceneObject parent, Vector3 at, Vector3 scale, Rgba colour)
    {
        var line = engine.Create("Line", parent);
        line.Transform.LocalPosition = at;
        line.Transform.LocalScale = scale;
        line.AddComponent<MeshRenderer>(r => { r.Mesh = MeshIds.ParkingLine; r.Colour = colour; r.Emission = colour; r.EmissionStrength = 0.5f; r.CastShadows = false; });
    }

    /// <summary>The glowing highlight of a spot still to be reached, with a pulsing ring over it.</summary>
    public static SceneObject Highlight(Engine engine, SceneObject parent, string name, Vector3 at, Quaternion rotation, float width, float length)
    {
        var o = engine.Create(name, parent);
        o.Transform.SetPose(at + new Vector3(0, 0.05f, 0), rotation);
        var glow = engine.Create("Glow", o);
        glow.Transform.LocalScale = new Vector3(width - 0.2f, 1, length - 0.2f);
        glow.AddComponent<MeshRenderer>(g =>
        {
            g.Mesh = MeshIds.Plane;
            g.Colour = new Rgba(0.3f, 1f, 0.45f, 0.3f);
            g.Emission = new Rgba(0.3f, 1f, 0.45f);
            g.EmissionStrength = 0.7f;
            g.Unlit = true;
            g.CastShadows = false;
        });
        var ring = engine.Create("Ring", o);
        ring.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
        ring.Transform.LocalEulerDegrees = new Vector3(90, 0, 0);
        ring.Transform.LocalScale = new Vector3(1.5f);
        ring.AddComponent<MeshRenderer>(m => { m.Mesh = MeshIds.Ring; m.Colour = new Rgba(0.3f, 1f, 0.45f); m.Emission = new Rgba(0.3f, 1f, 0.45f); m.EmissionStrength = 1.2f; m.Unlit = true; m.CastShadows = false; });
        ring.AddComponent<Pulse>(p => p.Period = 0.8f);
        return o;
    }

    /// <summary>Guidance arrows along a line, each pointing at the next point; under one parent that shows or hides them all.</summary>
    public static SceneObject Arrows(Engine engine, SceneObject parent, string name, IReadOnlyList<GuidePointData> line, int skipFirst = 1)
    {
        var group = engine.Create(name, parent);
        for (int i = skipFirst; i + 1 < line.Count; i++)
        {
            var a = LevelMath.Point(line[i].at);
            var b = LevelMath.Point(line[i + 1].at);
            var dir = new Vector3(b.X - a.X, 0, b.Z - a.Z);
            if (dir.LengthSquared() < 1f) continue;
            var arrow = engine.Create("Arrow Mark", group);
            arrow.Transform.SetPose(new Vector3(a.X, MathF.Max(a.Y, 0) + 0.06f, a.Z), Transform.LookRotation(Vector3.Normalize(dir), Vector3.UnitY));
            arrow.Transform.LocalScale = new Vector3(1.8f, 1f, 2.6f);
            arrow.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = MeshIds.Arrow;
                m.Colour = new Rgba(0.25f, 1f, 0.35f);
                m.Emission = new Rgba(0.2f, 1f, 0.3f);
                m.EmissionStrength = 1f;
                m.CastShadows = false;
            });
            arrow.AddComponent<Pulse>();
        }
        return group;
    }

    /// <summary>A burst of sparkles that plays when its object is switched on.</summary>
    public static SceneObject Sparkle(Engine engine, SceneObject parent, string name, Vector3 at)
    {
        var o = engine.Create(name, parent);
        o.Transform.LocalPosition = at + new Vector3(0, 1.2f, 0);
        o.AddComponent<ParticleEmitter>(e =>
        {
            e.Settings = GamePlayVehicles.Sparkles();
            e.Settings.PlayOnAwake = true;
            e.Settings.Radius = 2.2f;
            e.Settings.StartColor = new Rgba(0.4f, 1f, 0.45f);
            e.Settings.StartColorAlt = new Rgba(1f, 0.9f, 0.3f);
        }).Prepare();
        o.SetActive(false);
        return o;
    }

    /// <summary>A marker object at a pose: a place something is put, or a reset point.</summary>
    public static SceneObject Point(Engine engine, SceneObject parent, string name, PoseData pose)
    {
        var o = engine.Create(name, parent);
        o.Transform.SetPose(pose.Position, pose.Rotation);
        return o;
    }
}
