using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Platform.Animation;

/// <summary>
/// A soft, steady pulse on real time. On an object with a mesh renderer its glow breathes (guidance arrows, the
/// finish halo); given an <see cref="Image"/>, the image's outline swings between <see cref="From"/> and
/// <see cref="To"/> (the current level on the map).
/// </summary>
public sealed class Pulse : Component
{
    /// <summary>Seconds from one peak to the next.</summary>
    public float Period = 1.2f;

    public UiImage? Image;
    public Rgba From = Rgba.White, To = Rgba.White;

    private MeshRenderer? _renderer;
    private float _glow;

    protected internal override void OnStart()
    {
        _renderer = Object.GetComponent<MeshRenderer>();
        _glow = _renderer?.EmissionStrength ?? 1f;
    }

    protected internal override void OnUpdate()
    {
        // 0 at the trough, 1 at the peak
        float wave = (float)(0.5 + 0.5 * Math.Sin(Clock.RealTime * 2 * Math.PI / Math.Max(0.1f, Period)));
        if (_renderer is not null) _renderer.EmissionStrength = _glow * (0.1f + 0.9f * wave);
        if (Image is not null) Image.OutlineColor = Rgba.Lerp(From, To, wave);
    }
}
