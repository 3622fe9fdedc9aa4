using System.Numerics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Triggers;

/// <summary>Scrolls its object's texture sideways: moving arrows, flowing water.</summary>
public sealed class OffsetMover : Component
{
    /// <summary>Texture widths per second.</summary>
    public float moveSpeed = 0.5f;

    /// <summary>Which way the texture runs: along its width (U, the default) or, with (0, 1), along its height.</summary>
    public Vector2 direction = Vector2.UnitX;

    /// <summary>Where the texture stands before it moves (so neighbouring surfaces can run on as one).</summary>
    public Vector2 start;

    private MeshRenderer? _renderer;

    protected override void OnStart() => _renderer = Object.GetComponent<MeshRenderer>();

    protected override void OnUpdate()
    {
        if (_renderer is null) return;
        // only the fraction matters to a repeating texture; keeping it small keeps it exact
        double turns = Clock.GameTime * moveSpeed;
        _renderer.TextureOffset = start + direction * (float)(turns - Math.Floor(turns));
    }
}
