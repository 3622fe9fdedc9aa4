using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level;

/// <summary>Runs the mirror camera only while its image shows (the car is in reverse), so it costs nothing otherwise.</summary>
public sealed class MirrorWhileReversing : Component
{
    public TVL_GameController? Controller;
    private Camera? _camera;

    protected override void OnStart() => _camera = Object.GetComponent<Camera>();

    protected override void OnLateUpdate()
    {
        if (_camera is null || Controller is null) return;
        _camera.Enabled = Controller.gameplay_UI.mirrorImg is { ActiveInHierarchy: true };
    }
}
