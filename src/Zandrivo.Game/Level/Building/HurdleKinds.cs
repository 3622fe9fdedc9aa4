using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level.Building;

/// <summary>How a loose hurdle moves when the car hits it.</summary>
internal readonly record struct HurdleBody(float Mass, float Drag, float AngularDrag);

/// <summary>
/// How one kind of hurdle is built: the mesh and its colour, the object's scale and the mesh's offset and scale
/// inside it, the box collider, the body (none: it stands fixed) and any extra dressing (a drum's band, a parked
/// car's wheels). A mesh of null leaves the look to the dressing.
/// </summary>
internal sealed record HurdleKindLook(
    string? Mesh,
    Rgba Colour,
    Vector3 ObjectScale,
    Vector3 MeshOffset,
    Vector3 MeshScale,
    Vector3? ColliderSize,
    Vector3 ColliderCentre,
    HurdleBody? Body,
    Action<Engine, SceneObject, HurdleData>? Dress = null);

/// <summary>The table of hurdle kinds; a new kind is one entry here and one value of <see cref="HurdleKind"/>.</summary>
internal static class HurdleKinds
{
    private static readonly Vector3 HalfUp = new(0, 0.5f, 0);

    public static readonly IReadOnlyDictionary<HurdleKind, HurdleKindLook> Table = new Dictionary<HurdleKind, HurdleKindLook>
    {
        [HurdleKind.Cone] = new(MeshIds.Cone, new Rgba(1f, 0.42f, 0.05f), new Vector3(0.75f), Vector3.Zero, Vector3.One,
            new Vector3(0.5f, 1f, 0.5f), HalfUp, new HurdleBody(Mass: 4f, Drag: 0.5f, AngularDrag: 0.8f)),
        [HurdleKind.Drum] = new(MeshIds.Cylinder, new Rgba(0.95f, 0.38f, 0.08f), Vector3.One, new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.6f),
            new Vector3(0.6f, 0.9f, 0.6f), new Vector3(0, 0.45f, 0), new HurdleBody(Mass: 25f, Drag: 0.6f, AngularDrag: 1f), HurdleBuilder.DrumBand),
        [HurdleKind.Crate] = new(MeshIds.Cube, new Rgba(0.62f, 0.45f, 0.27f), Vector3.One, HalfUp, Vector3.One,
            Vector3.One, HalfUp, new HurdleBody(Mass: 40f, Drag: 0.8f, AngularDrag: 1f)),
        [HurdleKind.Barrier] = new(MeshIds.Barrier, Rgba.White, new Vector3(2.2f, 1f, 0.45f), Vector3.Zero, Vector3.One,
            Vector3.One, HalfUp, Body: null),
        // a car of the garage's range, picked by where it stands; its body gives the collider
        [HurdleKind.ParkedCar] = new(Mesh: null, Rgba.White, Vector3.One, Vector3.Zero, Vector3.One,
            ColliderSize: null, Vector3.Zero, Body: null, HurdleBuilder.ParkedCar),
    };
}
