using Zandrivo.Game.Core;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level;

/// <summary>
/// Dismisses the tutorial's message when the player does what it asks: presses its OK button, gives gas, brakes or
/// steers (with the keys, the pad or the on-screen controls: whatever moves the car's own inputs).
/// </summary>
public sealed class TutorialWatcher : Component
{
    public GameTutorial? Tutorial;

    /// <summary>What dismisses each message, by step (index 0 is step 1).</summary>
    public TutorialDismiss[] Dismiss = [];

    /// <summary>The button a message that asks for a tap shows.</summary>
    public UiButton? OkButton;

    /// <summary>The step whose message is up and waiting, or 0.</summary>
    public int Waiting => Tutorial is { nextMsg: true } t ? t.x : 0;

    /// <summary>What the waiting message asks for.</summary>
    public TutorialDismiss? Asks => Waiting is > 0 and var step && step <= Dismiss.Length ? Dismiss[step - 1] : null;

    protected override void OnStart()
    {
        if (OkButton is not null) OkButton.Clicked += () => Done(TutorialDismiss.Tap);
    }

    protected override void OnUpdate()
    {
        bool tap = Asks == TutorialDismiss.Tap;
        if (OkButton is not null && OkButton.Object.ActiveSelf != tap) OkButton.Object.SetActive(tap);
        if (Asks is not { } asks || asks == TutorialDismiss.Tap) return;
        if (Engine.Vehicles.ActivePlayerVehicle is not { CanControl: true } car) return;
        bool done = asks switch
        {
            TutorialDismiss.Gas => car.ThrottleInput > 0.2f,
            TutorialDismiss.Brake => car.BrakeInput > 0.3f || GameManager.Instance.isBrake,
            TutorialDismiss.Steer => MathF.Abs(car.SteerInput) > 0.3f,
            _ => false,
        };
        if (done) Done(asks);
    }

    private void Done(TutorialDismiss how)
    {
        if (Asks != how || Tutorial is null) return;
        Tutorial.ShowInstruction(Tutorial.x);
    }
}
