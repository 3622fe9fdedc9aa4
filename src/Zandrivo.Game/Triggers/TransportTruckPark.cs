using System.Collections;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// A deck trigger of the car carrier. The car driven onto the deck is swapped for its standing model, the view
/// cuts to the carrier, and the deck moves: the first loading raises the upper deck (and opens the lower deck's
/// trigger), the second lowers the lower deck.
/// </summary>
public sealed class TransportTruckPark : Component
{
    /// <summary>Tags of the two deck triggers.</summary>
    public const string FirstAnimTag = "firstAnim", SecondAnimTag = "secondAnim";

    /// <summary>The standing model of the car on this deck.</summary>
    public SceneObject? DummyCar;

    /// <summary>The camera that follows the driven car.</summary>
    public SceneObject? carCam;

    /// <summary>The camera that shows the carrier.</summary>
    public Camera? TruckCamView;

    public Animator? lowerStand, upperStand;
    public SceneObject? firstAnimCollider, secondAnimCollider;

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (!contact.Other.CompareTag(Tags.playerTag)) return;
        Log.Debug("triggered");
        var car = contact.Other.GetComponentInParent<VehicleController>();
        carCam?.SetActive(false);
        car?.Object.SetActive(false);
        DummyCar?.SetActive(true);
        if (Object.GetComponent<Collider>() is { } own) own.Enabled = false;
        TruckCamView?.Object.SetActive(true);
        if (Object.CompareTag(FirstAnimTag))
        {
            upperStand?.SetTrigger("up");
            secondAnimCollider?.SetActive(true);
            firstAnimCollider?.SetActive(false);
        }
        if (Object.CompareTag(SecondAnimTag))
        {
            lowerStand?.SetTrigger("Down");
            secondAnimCollider?.SetActive(false);
        }
    }
}

/// <summary>
/// The car carrier level's timeline around the deck animations: once the upper deck has risen, the second car
/// drives up and the player gets the car view back; once the lower deck is down, the carrier drives off and the
/// level is completed. Every wait is game time.
/// </summary>
public sealed class CarrierTimeline : Component
{
    /// <summary>The car for the lower deck, shown once the upper deck has gone up.</summary>
    public SceneObject? secondCar;

    /// <summary>The chase camera and the carrier view (<see cref="TransportTruckPark.carCam"/>, <see cref="TransportTruckPark.TruckCamView"/>).</summary>
    public SceneObject? carCam, truckCam;

    public Animator? lowerStand, upperStand;

    /// <summary>The whole carrier, driven away at the end.</summary>
    public Animator? carrier;

    /// <summary>State entered by the upper deck once it is up, by the lower deck once it is down, and by the carrier to drive off.</summary>
    public const string UpperRaised = "Up", LowerLowered = "Down", Departing = "Drive Off";

    /// <summary>Game seconds from a deck's move to the next step.</summary>
    public float secondCarDelay = 2.5f, departureDelay = 1.5f, completeDelay = 4f;

    protected override void OnStart()
    {
        if (upperStand is not null) upperStand.StateEntered += OnUpperState;
        if (lowerStand is not null) lowerStand.StateEntered += OnLowerState;
    }

    protected override void OnDestroy()
    {
        if (upperStand is not null) upperStand.StateEntered -= OnUpperState;
        if (lowerStand is not null) lowerStand.StateEntered -= OnLowerState;
    }

    private void OnUpperState(string state)
    {
        if (state == UpperRaised) StartRoutine(SecondCar());
    }

    private void OnLowerState(string state)
    {
        if (state == LowerLowered) StartRoutine(DriveOff());
    }

    private IEnumerator SecondCar()
    {
        yield return Wait.Seconds(secondCarDelay);
        secondCar?.SetActive(true);
        if (TVL_GameController.Live is { } gc && gc.reset is { } reset && secondCar is not null)
            reset.SetPose(secondCar.Transform.Position, secondCar.Transform.Rotation);
        truckCam?.SetActive(false);
        carCam?.SetActive(true);
        TransportEnv.ReapplyGear();
    }

    private IEnumerator DriveOff()
    {
        yield return Wait.Seconds(departureDelay);
        carrier?.Play(Departing);
        yield return Wait.Seconds(completeDelay);
        TVL_GameController.Live?.LevelComplete();
    }
}
