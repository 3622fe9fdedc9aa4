using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Cameras;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Game.Level;

/// <summary>The views a driver can pick with the camera key, in the order it steps through them.</summary>
public enum DrivingView
{
    Chase,
    HighChase,
    Bonnet,
    TopDown,
}

/// <summary>
/// On the level's car camera: switches between the chase view, a high chase view, the bonnet view and a top-down
/// view that follows the car and marks the bay to park in. The last view picked is kept in the preferences, so the
/// next level starts in it.
/// </summary>
public sealed class DrivingViews : Component
{
    public const string ViewKey = "settings.drivingView";

    public ChaseCamera? Chase;
    public MountedCamera? Bonnet;
    public TopDownCamera? TopDown;

    /// <summary>Shown over a bay still to be parked in while the top-down view is on.</summary>
    public List<SceneObject> BayMarkers = [];

    public DrivingView View { get; private set; }

    public static readonly string[] Names = ["CHASE VIEW", "HIGH VIEW", "BONNET VIEW", "TOP VIEW"];

    // the chase view as the level set it up for its vehicle (a truck's stands further back and higher than a car's);
    // the high view is that one raised and pulled back in the same proportions as behind a car
    private (float Distance, float Height, float Look) _rest = (7.5f, 2.8f, 1.1f);

    protected override void OnStart()
    {
        if (Chase is not null) _rest = (Chase.Distance, Chase.Height, Chase.LookHeight);
        Show((DrivingView)Math.Clamp(Engine.Preferences.GetInt(ViewKey), 0, Names.Length - 1), remember: false);
    }

    /// <summary>Steps to the next view and keeps it for later levels.</summary>
    public void Next() => Show((DrivingView)(((int)View + 1) % Names.Length), remember: true);

    public void Show(DrivingView view, bool remember)
    {
        View = view;
        bool chase = view is DrivingView.Chase or DrivingView.HighChase;
        if (Chase is not null)
        {
            Chase.Enabled = chase;
            bool high = view == DrivingView.HighChase;
            Chase.Distance = high ? _rest.Distance * (9.5f / 7.5f) : _rest.Distance;
            Chase.Height = high ? _rest.Height * (7f / 2.8f) : _rest.Height;
            Chase.LookHeight = high ? _rest.Look * (0.4f / 1.1f) : _rest.Look;
            Chase.Snap();
        }
        if (Bonnet is not null) Bonnet.Enabled = view == DrivingView.Bonnet;
        if (TopDown is not null) TopDown.Enabled = view == DrivingView.TopDown;
        if (view == DrivingView.TopDown && Object.GetComponent<Camera>() is { } cam) cam.FieldOfView = 55f;
        if (remember)
        {
            Engine.Preferences.SetInt(ViewKey, (int)view);
            Engine.Preferences.Save();
        }
    }

    protected override void OnLateUpdate()
    {
        bool top = View == DrivingView.TopDown;
        foreach (var marker in BayMarkers)
        {
            if (marker.IsDestroyed) continue;
            bool show = top && marker.Parent?.GetComponent<ParkingBay>() is { Live: false };
            if (marker.ActiveSelf != show) marker.SetActive(show);
        }
    }
}
