using Zandrivo.Platform.Rendering;

namespace Zandrivo.Platform.Tweens;

/// <summary>Something with a colour that tweens can change (images, texts, materials).</summary>
public interface ITintable
{
    Rgba Color { get; set; }
}

/// <summary>Something with a fill amount from 0 to 1 (progress bars, radial timers).</summary>
public interface IFillable
{
    float FillAmount { get; set; }
}
