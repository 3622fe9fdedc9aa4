using System.Collections;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// One passenger stop, on its trigger volume. The player's vehicle that drives in is put on the stop's parking place
/// and held there. At a pick-up stop the waiting figure walks to the car and boards, and the car is let go 3.5 s
/// later with the passenger in its seat; at a drop-off stop every figure in the car gets off, one every 2 s, and
/// the car is let go 2 s after the last one. A stop works once.
/// </summary>
public sealed class PickDropPassenger : Component
{
    /// <summary>The stop's parking place: the vehicle is put at its position and rotation.</summary>
    public Transform? CarPosition;

    /// <summary>The figure waiting at a pick-up stop.</summary>
    public SceneObject? Passenger;

    /// <summary>The vehicle that drove in.</summary>
    public SceneObject? _PlayerCar;

    /// <summary>Where the boarded passenger rides; when empty, the first free seat of the vehicle that drove in.</summary>
    public Transform? passengerSeats;

    /// <summary>The figures found in the vehicle at a drop-off stop.</summary>
    public Animator[] _PlayerChildAnimator = [];

    public bool isPick;
    public bool isDrop;
    public SceneObject? player;

    /// <summary>The vehicle's drag before the stop.</summary>
    public float cacheDrag;

    public const string PickParameter = "PickPassenger";
    public const string DropParameter = "DropPassenger";

    /// <summary>Drag that holds the vehicle at the stop while it stays simulated.</summary>
    public const float HoldDrag = 1000f;

    /// <summary>Game seconds from the vehicle's arrival to the passenger's being seated.</summary>
    public const float BoardingSeconds = 3.5f;

    /// <summary>Game seconds between two figures getting off, and from the last one to the vehicle's release.</summary>
    public const float AlightingSeconds = 2f;

    /// <summary>Name prefix of the places in a vehicle where passengers sit ("Seat 1", "Seat 2"...).</summary>
    public const string SeatPrefix = "Seat ";

    private bool _fired;

    /// <summary>The stop has taken its vehicle in.</summary>
    public bool Fired => _fired;

    /// <summary>Raised once the stop lets the vehicle go again.</summary>
    public event Action<PickDropPassenger>? Released;

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (!contact.Other.CompareTag(Tags.playerTag)) return;
        // two colliders of one vehicle entering in the same step: the first one is the arrival
        if (_fired) return;
        var vehicle = contact.Other.GetComponentInParent<VehicleController>()?.Object;
        if (vehicle?.GetComponent<RigidBody>() is not { } body) return;
        _fired = true;
        player = _PlayerCar = vehicle;
        StartRoutine(Arrive(vehicle, body));
    }

    private IEnumerator Arrive(SceneObject vehicle, RigidBody body)
    {
        cacheDrag = body.Drag;
        body.Drag = HoldDrag;
        if (CarPosition is not null)
        {
            body.Position = CarPosition.Position;
            body.Rotation = CarPosition.Rotation;
        }
        if (Object.Children.Count > 0) Object.Children[0].SetActive(false);
        if (Object.GetComponent<BoxCollider>() is { } box) box.Enabled = false;

        if (isPick)
        {
            Passenger?.GetComponent<Animator>()?.SetBool(PickParameter, true);
            yield return PassengerDelay(vehicle, body);
            yield break;
        }
        if (!isDrop) yield break;

        var figures = new List<Animator>();
        foreach (var o in vehicle.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is Animator { IsActiveAndEnabled: true } a) figures.Add(a);
        }
        _PlayerChildAnimator = figures.ToArray();
        for (int i = 0; i < _PlayerChildAnimator.Length; i++)
        {
            var a = _PlayerChildAnimator[i];
            a.SetBool(DropParameter, true);
            a.SetBool(PickParameter, false);
            yield return Wait.Seconds(AlightingSeconds);
        }
        // the car is let go once the last one is out (at once when nobody was aboard)
        body.Drag = cacheDrag;
        Released?.Invoke(this);
    }

    private IEnumerator PassengerDelay(SceneObject vehicle, RigidBody body)
    {
        yield return Wait.Seconds(BoardingSeconds);
        body.Drag = cacheDrag;
        var seat = passengerSeats ?? FreeSeat(vehicle);
        if (Passenger is not null && seat is not null)
        {
            Passenger.SetParent(seat.Object, keepWorldPose: true);
            Passenger.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
        Released?.Invoke(this);
    }

    /// <summary>The vehicle's first passenger seat nobody sits in (the last one when all are taken).</summary>
    private static Transform? FreeSeat(SceneObject vehicle)
    {
        Transform? last = null;
        for (int i = 1; vehicle.FindDescendant(SeatPrefix + i) is { } seat; i++)
        {
            if (seat.Children.Count == 0) return seat.Transform;
            last = seat.Transform;
        }
        return last;
    }
}
