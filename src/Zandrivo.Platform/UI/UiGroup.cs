using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;

namespace Zandrivo.Platform.UI;

/// <summary>Settings for a whole branch of UI: fade it (<see cref="Alpha"/>), make it ignore the pointer, or turn its
/// controls off, without touching each child. The colour tweens' fade works on it (only the alpha counts).</summary>
public sealed class UiGroup : Component, ITintable
{
    /// <summary>Multiplies the alpha of everything on and under this object.</summary>
    public float Alpha = 1f;

    /// <summary>False lets the pointer pass through this branch to whatever lies behind it.</summary>
    public bool BlocksPointer = true;

    /// <summary>False shows the controls of this branch as disabled and ignores presses on them.</summary>
    public bool Interactable = true;

    Rgba ITintable.Color
    {
        get => new(1, 1, 1, Alpha);
        set => Alpha = value.A;
    }
}
