using System.Numerics;
using System.Text.Json.Serialization;

namespace Zandrivo.Game.Level;

// The contents of one level file (Content/Levels/levelNN.json). Distances are metres, angles degrees; a point on
// the ground is [x, z] and a point in space [x, y, z]. +Z is north and -X east (a driver facing north has
// -X on the right); a yaw of 0 faces north and 90 faces west (+X).

/// <summary>One level as its file describes it: how it is played and paid, and what stands where.</summary>
public sealed class LevelFile
{
    /// <summary>Level number as the player sees it (1 to 30); matches the file name.</summary>
    public required int number;
    public required string title;

    /// <summary>The look of the place: sky, light and ground colours.</summary>
    public LevelPlace place = LevelPlace.Town;

    public required Gameplay_Level_Props props;

    /// <summary>Where the player's car stands when the level starts.</summary>
    public required PoseData start;

    public GroundData ground = new();
    public List<RoadData> roads = [];
    public List<BayData> bays = [];
    public List<HurdleData> hurdles = [];
    public List<BuildingData> buildings = [];

    /// <summary>Trees as [x, z] or [x, z, height scale].</summary>
    public List<float[]> trees = [];

    public List<LampData> lamps = [];

    /// <summary>Marker volumes handled by the car by their tag ("Finish", "Brake", "Turn", "Reset", "SpawnPoint", "Mirror", "Trigger").</summary>
    public List<ZoneData> zones = [];

    /// <summary>Guidance arrows: each is a volume tagged "Arrow" with the arrow drawn over the road.</summary>
    public List<PoseData> arrows = [];

    /// <summary>Respawn checkpoints; the reset button brings the car back to the last one taken.</summary>
    public List<PoseData> checkpoints = [];

    /// <summary>A chain of checkpoints shown one at a time; taking the last one completes the level.</summary>
    public List<PoseData> checkpointChain = [];

    public List<FailZoneData> failZones = [];

    /// <summary>A race against the computer opponent, when the level has one.</summary>
    public RaceData? race;

    /// <summary>The line the autopilot follows from the start to the finish.</summary>
    public required List<GuidePointData> guide;

    /// <summary>Platforms that carry the car up to a raised deck.</summary>
    public List<LiftData> lifts = [];

    /// <summary>Raised floors (a car park's upper level) on pillars.</summary>
    public List<DeckData> decks = [];

    /// <summary>Passenger stops, in the order the route meets them.</summary>
    public List<StopData> stops = [];

    /// <summary>A camera sweep over the place that shows the goal as the level begins.</summary>
    public CutSceneData? cutScene;

    /// <summary>Arrow strips whose arrows move along the road.</summary>
    public List<ScrollingData> scrolling = [];

    /// <summary>Tutorial messages shown one at a time, each dismissed by doing what it asks.</summary>
    public List<TutorialStepData> tutorial = [];

    /// <summary>Shows the on-screen BRAKE button (a strong brake while held).</summary>
    public bool brakeButton;

    /// <summary>A level played round a truck or a car carrier, when the level is one.</summary>
    public TransportData? transport;

    /// <summary>A ship moored in the level's water, when the level has one.</summary>
    public PoseData? ship;

    /// <summary>The scene this level plays in: the transport scene for levels with a truck, a carrier or a ship.</summary>
    [JsonIgnore]
    public Core.Scenes Scene => transport is not null || ship is not null ? Core.Scenes.TransportGamePlay : Core.Scenes.GamePlay;
}

/// <summary>What the player moves in a transport level.</summary>
[JsonConverter(typeof(CamelCaseEnum<TransportKind>))]
public enum TransportKind
{
    /// <summary>Two cars driven down the truck's ramp, each to its marked spot.</summary>
    Unload,

    /// <summary>Two cars driven up the truck's ramp to their places inside.</summary>
    Load,

    /// <summary>Two cars driven onto the car carrier: the upper deck, then the lower one; the carrier then leaves.</summary>
    Carrier,

    /// <summary>The player drives the truck itself to a marked place.</summary>
    Truck,
}

public sealed class TransportData
{
    public required TransportKind kind;

    /// <summary>
    /// The truck (unload, load) or the car carrier: the middle of its back end on the ground, and the way its front
    /// faces. Not used when the player drives the truck.
    /// </summary>
    public PoseData? truck;

    /// <summary>The first car's spot (unload), or the truck's marked place (truck).</summary>
    public PoseData? spot;

    /// <summary>The second car of a two-car level; the first is the player's own car at the level's start.</summary>
    public SecondCarData? secondCar;
}

public sealed class SecondCarData
{
    /// <summary>The car from the vehicle catalogue.</summary>
    public int car = 1;

    /// <summary>Where it stands when it comes in ([x, y, z] to stand on the truck's bed).</summary>
    public required PoseData start;

    /// <summary>Its spot (unload only: the truck's places and the carrier's decks are fixed).</summary>
    public PoseData? spot;

    /// <summary>The autopilot's line for this car.</summary>
    public required List<GuidePointData> guide;
}



public sealed class LiftData
{
    /// <summary>Centre of the platform on the ground [x, z].</summary>
    public required float[] at;
    public float yaw;

    /// <summary>Width and depth of the platform.</summary>
    public float[] size = [4.6f, 7f];

    /// <summary>How far the platform rises, metres.</summary>
    public float rise = 5.4f;

    /// <summary>Metres per second.</summary>
    public float speed = 1.6f;
}

public sealed class DeckData
{
    /// <summary>Centre of the deck [x, z].</summary>
    public required float[] at;
    public float yaw;

    /// <summary>Width and depth.</summary>
    public required float[] size;

    /// <summary>Height of the deck's driving surface above the ground.</summary>
    public float height = 5.4f;
    public string color = "#8A8F98";

    /// <summary>Which edges carry no rail, where a lift or a ramp meets the deck: "north", "south", "east", "west".</summary>
    public List<string> open = [];
}

[JsonConverter(typeof(CamelCaseEnum<StopKind>))]
public enum StopKind { Pick, Drop }

public sealed class StopData
{
    public required StopKind kind;

    /// <summary>Where the car is held while the passenger gets in or out [x, z].</summary>
    public required float[] at;
    public float yaw;

    /// <summary>Where the passenger waits at a pick-up stop [x, z]; by default on the kerb to the car's right.</summary>
    public float[]? figure;

    /// <summary>The waiting passenger's shirt, "#RRGGBB".</summary>
    public string shirt = "#3366CC";
}

public sealed class CutSceneData
{
    /// <summary>Where the car is held during the cut scene [x, z].</summary>
    public required float[] at;
    public float yaw;

    /// <summary>The line written over the sweep: the level's goal.</summary>
    public string caption = "";

    /// <summary>The camera's stops, in order: where it stands [x, y, z] and what it looks at [x, y, z].</summary>
    public required List<CameraShotData> shots;

    /// <summary>A marshal who waves the car on during the cut scene [x, z], when there is one.</summary>
    public float[]? figure;
}

public sealed class CameraShotData
{
    public required float[] at;
    public required float[] look;
}

public sealed class ScrollingData
{
    /// <summary>Centre of the strip [x, z] (or [x, y, z] on a deck).</summary>
    public required float[] at;

    /// <summary>The way the arrows point and move.</summary>
    public float yaw;

    /// <summary>Width and length.</summary>
    public float[] size = [2.4f, 12f];

    /// <summary>Arrow lengths per second.</summary>
    public float speed = 0.8f;
}

[JsonConverter(typeof(CamelCaseEnum<TutorialDismiss>))]
public enum TutorialDismiss { Tap, Gas, Brake, Steer }

public sealed class TutorialStepData
{
    public required string text;

    /// <summary>What the player does to dismiss the message.</summary>
    public TutorialDismiss dismiss = TutorialDismiss.Tap;
}

[JsonConverter(typeof(CamelCaseEnum<LevelPlace>))]
public enum LevelPlace { Town, Park, Harbour, Industrial, Desert, Mountain, Night, Evening, Dusk }

public sealed class PoseData
{
    public required float[] at;
    public float yaw;

    public Vector3 Position => LevelMath.Point(at);
    public Quaternion Rotation => LevelMath.Yaw(yaw);
}

public sealed class GroundData
{
    /// <summary>Centre of the ground plane [x, z].</summary>
    public float[] at = [0, 0];

    /// <summary>Width (x) and depth (z).</summary>
    public float[] size = [240, 240];
}

[JsonConverter(typeof(CamelCaseEnum<RoadMarking>))]
public enum RoadMarking { Centre, Edges, None }

public sealed class RoadData
{
    public required float[] from;
    public required float[] to;
    public float width = 8;
    public bool kerbs = true;
    public RoadMarking markings = RoadMarking.Centre;
}

public sealed class BayData
{
    public required float[] at;
    public float yaw;
    public float width = 3.2f;
    public float length = 6f;

    /// <summary>The bay the player must park in: lit, and judged. A "Finish" zone inside it only counts once the car is
    /// parked: wholly inside the lines, stopped, and within <see cref="angleTolerance"/> of the bay's line.</summary>
    public bool target;

    /// <summary>Degrees of skew a parked car may have and still count (generous early on, tight later).</summary>
    public float angleTolerance = 10f;

    /// <summary>The bay is backed into: the car's rear goes in first, in reverse; its nose ends up facing <see cref="yaw"/>
    /// as in any bay.</summary>
    public bool reverse;
}

[JsonConverter(typeof(CamelCaseEnum<HurdleKind>))]
public enum HurdleKind { Cone, Barrier, Drum, ParkedCar, Crate }

public sealed class HurdleData
{
    public required HurdleKind kind;
    public required float[] at;
    public float yaw;

    /// <summary>Body colour of a parked car, "#RRGGBB".</summary>
    public string? color;
}

[JsonConverter(typeof(CamelCaseEnum<BuildingKind>))]
public enum BuildingKind { House, Shop, Tower, Warehouse, Garage, Wall, Container }

public sealed class BuildingData
{
    public BuildingKind kind = BuildingKind.House;
    public required float[] at;
    public float yaw;

    /// <summary>Width, height and depth.</summary>
    public required float[] size;
    public string color = "#C9B79C";
}

public sealed class LampData
{
    public required float[] at;
    public float yaw;
}

public sealed class ZoneData
{
    public required string tag;
    public required float[] at;
    public float yaw;

    /// <summary>Width, height and depth of the volume.</summary>
    public float[] size = [4, 2, 6];
}

[JsonConverter(typeof(CamelCaseEnum<FailKind>))]
public enum FailKind { Water, Drop }

public sealed class FailZoneData
{
    public FailKind kind = FailKind.Water;
    public required float[] at;

    /// <summary>Width and depth of the water or the hole.</summary>
    public required float[] size;
}

public sealed class RaceData
{
    public required PoseData opponentStart;

    /// <summary>The opponent's line, [x, z] points in driving order.</summary>
    public required List<float[]> path;

    /// <summary>The opponent's cruising speed in m/s.</summary>
    public float opponentSpeed = 11;

    /// <summary>The finish line volume.</summary>
    public required ZoneData finish;

    /// <summary>Where the player's car is put when it crosses the line first.</summary>
    public required float[] finishCarAt;

    /// <summary>The opponent's car from the vehicle catalogue.</summary>
    public int opponentCar = 1;
}

public sealed class GuidePointData
{
    public required float[] at;

    /// <summary>Speed to hold towards this point, m/s.</summary>
    public float speed = 8;

    /// <summary>Drive to this point in reverse gear.</summary>
    public bool reverse;

    /// <summary>Stop here and wait this many seconds (0: drive through).</summary>
    public float wait;
}

/// <summary>Turning the file's numbers into engine values.</summary>
public static class LevelMath
{
    public static Vector3 Point(float[] a) => a.Length >= 3 ? new Vector3(a[0], a[1], a[2]) : new Vector3(a[0], 0, a[1]);

    public static Vector3 Ground(float[] a) => a.Length >= 3 ? new Vector3(a[0], 0, a[2]) : new Vector3(a[0], 0, a[1]);

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public static Vector3 Size(float[] s) => new(s[0], s[1], s[2]);
}
