using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level;

/// <summary>Holds the <see cref="Brake"/> while the on-screen BRAKE button (or the brake key or trigger) is held.</summary>
public sealed class BrakeButton : Component
{
    public Brake? Brake;
    public UiSelectable? Button;

    private bool _held;

    protected override void OnUpdate()
    {
        bool now = Button is { IsPressed: true } || Engine.Services.Find<InputService>()?.IsHeld(InputAction.Brake) == true;
        if (now == _held || Brake is null) return;
        _held = now;
        if (now) Brake.BrakeDown();
        else Brake.BrakeUp();
    }
}
