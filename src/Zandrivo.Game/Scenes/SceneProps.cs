using System.Numerics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Scenes;

/// <summary>Turns its object about the vertical axis (finish markers, trophies).</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 90f;

    protected override void OnUpdate() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * Clock.DeltaTime);
}

/// <summary>Makes its renderer's glow breathe (guidance arrows).</summary>
public sealed class Pulse : Component
{
    public float Period = 1.2f;
    private MeshRenderer? _renderer;
    private float _base;

    protected override void OnStart()
    {
        _renderer = Object.GetComponent<MeshRenderer>();
        _base = _renderer?.EmissionStrength ?? 1f;
    }

    protected override void OnUpdate()
    {
        if (_renderer is null) return;
        float t = (float)(Clock.RealTime % Period) / Period;
        _renderer.EmissionStrength = _base * (0.55f + 0.45f * MathF.Sin(t * MathF.Tau));
    }
}

/// <summary>Holds the race opponent on the line until the level's start has settled, then lets it go.</summary>
public sealed class RaceStart : Component
{
    public Platform.Driving.AiDriver? Driver;
    public float Delay = 0.6f;

    protected override void OnStart()
    {
        if (Driver is null) return;
        Driver.Driving = false;
        Invoke(() => Driver.Driving = true, Delay);
    }
}

/// <summary>
/// Brings up the tap hints of the first two levels once the level has started: the right panel on the first level
/// at tutorial step 1, the left panel on the second level at step 2, each with its first hint showing.
/// </summary>
public sealed class TapHints : Component
{
    public Level.TVL_GameController? Controller;
    public float Delay = 0.3f;

    protected override void OnStart() => Invoke(Show, Delay);

    private void Show()
    {
        if (Controller is not { } gc || gc.isLevelcompleted || gc.isLevelFailed) return;
        int step = Core.SaveData.Instance.GamePlayTutorialPhase;
        var ui = gc.gameplay_UI;
        if (step == 1 && gc.currentLevel == 0 && ui.rightTutorialPanel is { } right)
        {
            right.SetActive(true);
            for (int i = 0; i < right.Children.Count; i++) right.Children[i].SetActive(i == (gc.isPressed ? 1 : 4));
        }
        if (step == 2 && gc.currentLevel == 1 && ui.leftTutorialPanel is { } left)
        {
            left.SetActive(true);
            for (int i = 0; i < left.Children.Count; i++) left.Children[i].SetActive(i == 1);
        }
    }
}
