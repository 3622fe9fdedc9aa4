using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.UI;

/// <summary>Settings for a whole branch of UI: fade it (<see cref="Alpha"/>), make it ignore the pointer, or turn its
/// controls off, without touching each child.</summary>
public sealed class UiGroup : Component
{
    /// <summary>Multiplies the alpha of everything on and under this object.</summary>
    public float Alpha = 1f;

    /// <summary>False lets the pointer pass through this branch to whatever lies behind it.</summary>
    public bool BlocksPointer = true;

    /// <summary>False shows the controls of this branch as disabled and ignores presses on them.</summary>
    public bool Interactable = true;
}
