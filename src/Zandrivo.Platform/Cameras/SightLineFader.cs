using System.Numerics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Platform.Cameras;

/// <summary>
/// Keeps the view of the vehicle clear: a tree's crown or a lamp post standing between the camera and the vehicle is
/// faded to a ghost while it is in the way and comes back when it is not. The things that may fade are given with the
/// sphere (in their own space) that stands for them. Put it on the camera's object.
/// </summary>
public sealed class SightLineFader : Component
{
    /// <summary>What the camera must see; null: the active player vehicle.</summary>
    public SceneObject? Target;

    /// <summary>How far a faded thing is seen through (its colour's alpha), and the fade's speed per second.</summary>
    public float FadedAlpha = 0.28f;
    public float FadeSpeed = 5f;

    /// <summary>Height above the target's origin that must stay in sight.</summary>
    public float LookHeight = 1f;

    private readonly List<(MeshRenderer Renderer, Vector3 Centre, float Radius, float Alpha)> _things = [];

    /// <summary>Lets <paramref name="renderer"/> fade when its sphere (<paramref name="centre"/>, <paramref name="radius"/>, in its object's space) hides the target.</summary>
    public void Add(MeshRenderer renderer, Vector3 centre, float radius) => _things.Add((renderer, centre, radius, renderer.Colour.A));

    public int Count => _things.Count;

    /// <summary>How many are faded (or fading) now.</summary>
    public int Fading { get; private set; }

    protected internal override void OnLateUpdate()
    {
        // the fading only shows on screen
        if (Engine.Unseen) return;
        var target = Target is { IsDestroyed: false } t ? t : Engine.Vehicles.ActivePlayerVehicle?.Object;
        if (target is null) return;
        var from = Transform.Position;
        var to = target.Transform.Position + new Vector3(0, LookHeight, 0);
        float dt = MathF.Min(Clock.UnscaledDeltaTime, 0.1f);
        int fading = 0;
        for (int i = 0; i < _things.Count; i++)
        {
            var (r, centre, radius, alpha) = _things[i];
            if (r.IsDestroyed || !r.Object.ActiveInHierarchy) continue;
            var tr = r.Transform;
            var world = tr.TransformPoint(centre);
            var scale = tr.LossyScale;
            float worldRadius = radius * MathF.Max(scale.X, scale.Z);
            bool inTheWay = DistanceToSegment(world, from, to) < worldRadius;
            float want = inTheWay ? MathF.Min(FadedAlpha, alpha) : alpha;
            var c = r.Colour;
            if (MathF.Abs(c.A - want) < 0.002f) continue;
            fading++;
            float a = c.A + Math.Clamp(want - c.A, -FadeSpeed * dt, FadeSpeed * dt);
            r.Colour = c with { A = a };
        }
        Fading = fading;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}
