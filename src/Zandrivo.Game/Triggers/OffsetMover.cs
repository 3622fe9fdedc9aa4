using System.Numerics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Triggers;

/// <summary>Scrolls its object's texture sideways: moving arrows, flowing water.</summary>
public sealed class OffsetMover : Component
{
    /// <summary>Texture widths per second.</summary>
    public float moveSpeed = 0.5f;

    private MeshRenderer? _renderer;

    protected override void OnStart() => _renderer = Object.GetComponent<MeshRenderer>();

    protected override void OnUpdate()
    {
        if (_renderer is null) return;
        // only the fraction matters to a repeating texture; keeping it small keeps it exact
        double turns = Clock.GameTime * moveSpeed;
        _renderer.TextureOffset = new Vector2((float)(turns - Math.Floor(turns)), 0);
    }
}
