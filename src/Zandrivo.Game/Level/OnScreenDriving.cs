using System.Numerics;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level;

/// <summary>
/// The on-screen driving controls of the level screen: held buttons (gas, brake, steer left and right) and the
/// steering wheel feed the same input actions as the keyboard and the pad, one frame at a time while held.
/// Which of the two layouts shows follows the vehicle's control scheme.
/// </summary>
public sealed class OnScreenDriving : Component
{
    public UiSelectable? gas, brake, steerLeft, steerRight;
    public SteeringWheelControl? wheel;

    /// <summary>The steering buttons' group and the wheel's group; one of them shows.</summary>
    public SceneObject? buttonsLayout, wheelLayout;

    public TVL_GameController? controller;

    protected override void OnUpdate()
    {
        if (Engine.Services.Find<InputService>() is not { } input) return;
        if (gas is { IsPressed: true }) input.SetVirtual(InputAction.Throttle, 1f);
        if (brake is { IsPressed: true }) input.SetVirtual(InputAction.Brake, 1f);
        bool wheelScheme = controller is { ControlScheme: TVL_GameController.SteeringWheel };
        buttonsLayout?.SetActive(!wheelScheme);
        wheelLayout?.SetActive(wheelScheme);
        if (!wheelScheme)
        {
            if (steerLeft is { IsPressed: true }) input.SetVirtual(InputAction.SteerLeft, 1f);
            if (steerRight is { IsPressed: true }) input.SetVirtual(InputAction.SteerRight, 1f);
        }
        else if (wheel is not null)
        {
            float s = wheel.Steering;
            if (s < 0) input.SetVirtual(InputAction.SteerLeft, -s);
            if (s > 0) input.SetVirtual(InputAction.SteerRight, s);
        }
        StepHints(input);
    }

    /// <summary>The tap hints of the first two levels move on when the player does what they ask (pedal or key alike).</summary>
    private void StepHints(InputService input)
    {
        if (controller is null) return;
        if (input.IsHeld(InputAction.Throttle) || gas is { IsPressed: true }) controller.HideRaceArrow();
        if (input.WasPressed(InputAction.Throttle)) controller.DroveOff();
        if (input.LastDevice != InputDevice.Pointer && MathF.Abs(input.Steering) > 0.5f) controller.SteeredWithoutScreen();
        if (input.IsHeld(InputAction.Brake) || brake is { IsPressed: true }) controller.HideBrakeArrow();
        if (MathF.Abs(input.Steering) > 0.5f || steerLeft is { IsPressed: true } || steerRight is { IsPressed: true } || wheel is { Steering: < -0.3f or > 0.3f })
            controller.HideTurnArrow();
    }
}

/// <summary>A steering wheel turned by dragging around its centre; it springs back when let go.</summary>
public sealed class SteeringWheelControl : Component, IUiPressTarget, IUiDragTarget, IUiPointerBlocker
{
    /// <summary>Degrees of turn for full lock.</summary>
    public float MaxDegrees = 135f;

    /// <summary>Degrees per second the wheel turns back when released.</summary>
    public float ReturnSpeed = 360f;

    private float _degrees;
    private float _lastPointerAngle;
    private bool _held;

    /// <summary>-1 (full left) to 1 (full right).</summary>
    public float Steering => Math.Clamp(_degrees / MaxDegrees, -1f, 1f);

    public bool BlocksPointer => true;

    public void OnPointerDown(in UiPointerEvent e)
    {
        _held = true;
        _lastPointerAngle = PointerAngle(e.Position);
    }

    public void OnPointerUp(in UiPointerEvent e) => _held = false;

    public void OnBeginDrag(in UiPointerEvent e) => _lastPointerAngle = PointerAngle(e.Position);

    public void OnDrag(in UiPointerEvent e)
    {
        float angle = PointerAngle(e.Position);
        float delta = angle - _lastPointerAngle;
        if (delta > 180) delta -= 360;
        if (delta < -180) delta += 360;
        _lastPointerAngle = angle;
        _degrees = Math.Clamp(_degrees + delta, -MaxDegrees, MaxDegrees);
    }

    public void OnEndDrag(in UiPointerEvent e) => _held = false;

    protected override void OnUpdate()
    {
        if (!_held && _degrees != 0)
        {
            float step = ReturnSpeed * Clock.UnscaledDeltaTime;
            _degrees = MathF.Abs(_degrees) <= step ? 0 : _degrees - MathF.Sign(_degrees) * step;
        }
        // the wheel image turns with the steering (clockwise on screen is to the right)
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_degrees * MathF.PI / 180f);
    }

    private float PointerAngle(Vector2 screen)
    {
        var rect = Object.GetComponent<UiRect>();
        var centre = rect is null ? screen : new Vector2(rect.ScreenRect.X + rect.ScreenRect.Width / 2, rect.ScreenRect.Y + rect.ScreenRect.Height / 2);
        var d = screen - centre;
        // screen y grows downwards: this angle grows clockwise
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }
}
