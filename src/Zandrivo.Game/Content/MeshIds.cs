using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Content;

/// <summary>
/// The procedural meshes the desktop builds once at start and shares between all renderers that name them.
/// <para>Size convention: primitives and props are <b>unit-sized</b> and take their size from the transform's
/// scale. Props that stand on the ground (cone, tree, lamp post, building, barrier, person) have their origin at the
/// centre of their base (y = 0 is the ground); flat things (plane, road, parking line, arrow) lie in the XZ plane at
/// y = 0 and face +Y; the rest are centred on their origin. Things with a front face +Z.</para>
/// <para>Vehicle bodies are the exception: they are modelled at their <b>real size in metres</b> (see
/// <see cref="VehicleShape"/>), drawn at scale 1, origin on the ground under the middle of the wheelbase, facing +Z.
/// Wheels are separate objects (so the vehicle can spin and steer them) using one of <see cref="WheelStyles"/>.
/// A body's paint takes <see cref="MeshRenderer.Texture"/> (a painted texture, decals) through the paint layout of
/// <see cref="Garage.BodyPaintLayout"/>: each side, the top and the two ends have their own band of the texture.</para>
/// </summary>
public static class MeshIds
{
    // ---- primitives (unit-sized, centred) ----
    /// <summary>1 x 1 x 1 box, centred.</summary>
    public const string Cube = "cube";
    /// <summary>Sphere of diameter 1, centred.</summary>
    public const string Sphere = "sphere";
    /// <summary>Cylinder of diameter 1 and height 1 along Y, centred.</summary>
    public const string Cylinder = "cylinder";
    /// <summary>1 x 1 square in XZ facing +Y, centred. Scale X and Z; use <see cref="MeshRenderer.TextureTiling"/> for textures.</summary>
    public const string Plane = "plane";
    /// <summary>Wedge 1 x 1 x 1: the floor at y = 0, rising from 0 at z = -0.5 to 1 at z = +0.5 (truck and carrier ramps).</summary>
    public const string Ramp = "ramp";
    /// <summary>Like <see cref="Cylinder"/> with a finely divided rim (56 sides), for round things seen large and close: the showroom's turntable.</summary>
    public const string Disc = "disc";
    /// <summary>Flat ring (torus) of outer diameter 1 in XY, facing +Z, centred (checkpoint hoops).</summary>
    public const string Ring = "ring";

    // ---- road pieces (flat, unit, scaled; markings keep their size whatever the scale) ----
    /// <summary>A road strip 1 wide (X) and 1 long (Z) at y = 0 with edge lines and a dashed centre line.
    /// Scale X to the road's width and Z to its length: the dashes repeat every 6 m of length. Its vertex colours carry the asphalt's wear.</summary>
    public const string Road = "road";
    /// <summary>A kerb stone row 1 wide, 1 high, 1 long (Z), base at y = 0, painted in alternating red and white
    /// blocks every metre of length. Typical scale (0.3, 0.15, length).</summary>
    public const string Kerb = "kerb";
    /// <summary>A painted ground stripe 1 x 1 in XZ, slightly above y = 0 so it never fights with the ground.
    /// Typical scale (0.12, 1, 5) for a bay line.</summary>
    public const string ParkingLine = "parking_line";
    /// <summary>A thick guidance arrow 1 long (pointing +Z), 1 wide and 0.15 thick, lying on y = 0.
    /// Rotate it to stand; give it an emission to glow.</summary>
    public const string Arrow = "arrow";

    // ---- props (unit-sized, base at y = 0) ----
    /// <summary>Traffic cone 1 high (typical scale 0.7): body in <see cref="MeshRenderer.Colour"/> (orange by default), white band, black foot.</summary>
    public const string Cone = "cone";
    /// <summary>Road barrier 1 long (X), 1 high, 1 deep (Z), base at y = 0: red and white stripes. Typical scale (2, 1, 0.4).</summary>
    public const string Barrier = "barrier";
    /// <summary>Building box 1 x 1 x 1, base at y = 0, walls in <see cref="MeshRenderer.Colour"/> with windows one
    /// floor (3 m) high and a flat roof. Scale to its size in metres: windows keep their size.</summary>
    public const string Building = "building";
    /// <summary>A flat roof's coping 1 x 1 x 1 centred like the cube: its sides in <see cref="MeshRenderer.Colour"/>, its top
    /// dark roofing (what a view from above, the map's too, sees of the roof).</summary>
    public const string Coping = "coping";
    /// <summary>Tree 1 high (typical scale 5 to 8): trunk and round leafy crown.</summary>
    public const string Tree = "tree";
    /// <summary>Street lamp 1 high (typical scale 6), its arm and glowing head towards +Z. Add a <see cref="PointLight"/>
    /// at the head (0, 0.97, 0.33 times the scale) for light on the ground.</summary>
    public const string LampPost = "lamp_post";
    /// <summary>A standing person 1 high (typical scale 1.75), facing +Z: passengers. Shirt in <see cref="MeshRenderer.Colour"/>.</summary>
    public const string Person = "person";
    /// <summary>A coin of diameter 1 standing in XY (facing +Z), gold.</summary>
    public const string Coin = "coin";

    // ---- dressing: real sizes at scale 1, base at y = 0, painted parts in MeshRenderer.Colour ----
    /// <summary>A park bench 1.8 long (X), seat 0.45 high, the sitter facing +Z; slats painted, frame dark metal.</summary>
    public const string Bench = "bench";
    /// <summary>A litter bin 0.9 high, 0.56 across; body painted, dark rim.</summary>
    public const string Bin = "bin";
    /// <summary>A bollard 0.95 high, 0.2 across, with a white reflective band; painted.</summary>
    public const string Bollard = "bollard";
    /// <summary>One fence panel 2.5 long (X) and 1.2 high with posts, rails and bars; painted.</summary>
    public const string Fence = "fence";
    /// <summary>A rounded shrub about 1.3 across and 1 high; painted (its leaf colour).</summary>
    public const string Bush = "bush";
    /// <summary>A faceted boulder about 2 across and 1.2 high, sunk a little into the ground; painted.</summary>
    public const string Rock = "rock";
    /// <summary>A shipping container 1 x 1 x 1 (scale it to 2.44, 2.6, 6.1), long along Z: ribbed painted walls, doors at -Z.</summary>
    public const string Container = "container";
    /// <summary>A timber pallet 1.2 (X) by 1.0 (Z), 0.15 high; painted (the wood's colour).</summary>
    public const string Pallet = "pallet";
    /// <summary>Road signs on a 2.3 m post at the origin, the plate facing -Z: give way (a red-edged triangle point down), parking (a blue square with a white P), a warning (a red-edged triangle with a black mark).</summary>
    public const string SignGiveWay = "sign.give_way";
    public const string SignParking = "sign.parking";
    public const string SignWarning = "sign.warning";
    /// <summary>
    /// A name board, 4 m (X) by 0.9 m, 0.12 deep, its face towards -Z: painted (the board's colour) with the name in
    /// lettering that glows at night. One id per name of <see cref="SignNames"/> ("sign.shop.fresh_market").
    /// </summary>
    public static string NameBoard(string name) => "sign.shop." + name.ToLowerInvariant().Replace(' ', '_');

    /// <summary>What shops, garages and yards are called on their boards (capitals, letters and spaces only).</summary>
    public static readonly string[] ShopNames =
        ["FRESH MARKET", "BAKERY", "PHARMACY", "CAFE", "BOOKS", "FLOWERS", "PIZZA", "BARBER", "DINER", "TOY SHOP", "HARDWARE", "DELI", "SHOES", "HOTEL", "NEWS"];
    public static readonly string[] GarageNames = ["GARAGE", "TYRES", "AUTO REPAIR", "CAR WASH"];
    public static readonly string[] YardNames = ["DEPOT", "FREIGHT", "STORAGE", "CARGO", "LOGISTICS", "TIMBER"];

    public static IEnumerable<string> SignNames => ShopNames.Concat(GarageNames).Concat(YardNames);

    /// <summary>The name a <see cref="NameBoard"/> id shows; false for any other id.</summary>
    public static bool TryBoardName(string id, out string name)
    {
        foreach (var n in SignNames)
            if (id == NameBoard(n)) { name = n; return true; }
        name = "";
        return false;
    }

    public static bool IsNameBoard(string id) => id.StartsWith("sign.shop.", StringComparison.Ordinal);
    /// <summary>A painted bay on a yard's ground, 1 x 1 (scale it to the bay: about 4 x 7 m reads best), 2 cm high: four
    /// flat strips round its edge, about 14 cm wide at that size; painted (the paint's colour).</summary>
    public const string YardBay = "yard_bay";
    /// <summary>What stands on a flat roof: a stair housing, air-conditioning boxes and vent pipes, about 7 (X) by 5 (Z) m, in metres.</summary>
    public const string RoofPlant = "roof_plant";

    /// <summary>The hall round the menu's and the garage's turntable, in metres, floor at y = 0, centred under the turntable:
    /// a curved studio wall 15 m out and 10 m high round the back and sides (open towards +Z) and a ceiling with light
    /// panels, its light and shade in its colours (draw it unlit); its light strips glow in the renderer's emission colour.</summary>
    public const string ShowroomHall = "showroom_hall";
    /// <summary>The hall's round floor (15 m in radius, lighter under the turntable) with a lit line round its edge; drawn lit.</summary>
    public const string ShowroomFloor = "showroom_floor";

    /// <summary>The default wheel: diameter 1 and width 1 along X, centred on the axle; tyre, rim and spokes.
    /// Scale (width, diameter, diameter), e.g. (0.24, 0.66, 0.66). Spin about X.</summary>
    public const string Wheel = "wheel";

    /// <summary>Wheel looks for the garage; all follow the size rule of <see cref="Wheel"/>.
    /// A finish after the style ("wheel.sport.red": gold, red, white, black, bronze) recolours the rim.</summary>
    public static readonly string[] WheelStyles =
    [
        Wheel, "wheel.sport", "wheel.steel", "wheel.classic", "wheel.offroad",
        "wheel.gold", "wheel.sport.red", "wheel.steel.white", "wheel.classic.black", "wheel.offroad.bronze",
    ];

    // ---- vehicle bodies (real size) ----
    public const string Hatchback = "vehicle.hatchback";
    public const string Sedan = "vehicle.sedan";
    public const string Suv = "vehicle.suv";
    public const string Sports = "vehicle.sports";
    public const string Pickup = "vehicle.pickup";
    public const string Van = "vehicle.van";
    public const string Taxi = "vehicle.taxi";
    public const string Police = "vehicle.police";
    public const string Bus = "vehicle.bus";
    public const string Truck = "vehicle.truck";
    /// <summary>A car-carrier lorry with an open two-deck trailer (transport levels); real size, rides on its own wheels.</summary>
    public const string Carrier = "vehicle.carrier";

    /// <summary>Every vehicle body id with its measurements.</summary>
    public static readonly IReadOnlyDictionary<string, VehicleShape> Vehicles = new Dictionary<string, VehicleShape>(StringComparer.Ordinal)
    {
        [Hatchback] = new(Length: 3.9f, Width: 1.75f, Height: 1.48f, WheelBase: 2.45f, Track: 1.5f, WheelRadius: 0.31f, WheelWidth: 0.21f, CabinStart: 0.04f, CabinEnd: 0.64f),
        [Sedan] = new(Length: 4.6f, Width: 1.8f, Height: 1.42f, WheelBase: 2.75f, Track: 1.55f, WheelRadius: 0.32f, WheelWidth: 0.22f, CabinStart: 0.25f, CabinEnd: 0.7f),
        [Suv] = new(Length: 4.6f, Width: 1.9f, Height: 1.75f, WheelBase: 2.8f, Track: 1.62f, WheelRadius: 0.37f, WheelWidth: 0.25f, CabinStart: 0.04f, CabinEnd: 0.68f),
        [Sports] = new(Length: 4.4f, Width: 1.92f, Height: 1.18f, WheelBase: 2.6f, Track: 1.62f, WheelRadius: 0.33f, WheelWidth: 0.27f, CabinStart: 0.3f, CabinEnd: 0.68f),
        [Pickup] = new(Length: 5.2f, Width: 1.95f, Height: 1.8f, WheelBase: 3.2f, Track: 1.65f, WheelRadius: 0.38f, WheelWidth: 0.26f, CabinStart: 0.4f, CabinEnd: 0.68f),
        [Van] = new(Length: 5.0f, Width: 1.95f, Height: 2.1f, WheelBase: 3.1f, Track: 1.65f, WheelRadius: 0.34f, WheelWidth: 0.22f, CabinStart: 0.03f, CabinEnd: 0.82f),
        [Taxi] = new(Length: 4.6f, Width: 1.8f, Height: 1.42f, WheelBase: 2.75f, Track: 1.55f, WheelRadius: 0.32f, WheelWidth: 0.22f, CabinStart: 0.25f, CabinEnd: 0.7f),
        [Police] = new(Length: 4.7f, Width: 1.85f, Height: 1.45f, WheelBase: 2.8f, Track: 1.58f, WheelRadius: 0.33f, WheelWidth: 0.23f, CabinStart: 0.25f, CabinEnd: 0.7f),
        [Bus] = new(Length: 11.5f, Width: 2.5f, Height: 3.1f, WheelBase: 6.2f, Track: 2.1f, WheelRadius: 0.5f, WheelWidth: 0.3f, CabinStart: 0.01f, CabinEnd: 0.985f),
        [Truck] = new(Length: 8.5f, Width: 2.45f, Height: 3.4f, WheelBase: 5.0f, Track: 2.0f, WheelRadius: 0.52f, WheelWidth: 0.32f, CabinStart: 0.78f, CabinEnd: 0.985f),
        [Carrier] = new(Length: 16f, Width: 2.55f, Height: 3.9f, WheelBase: 11.5f, Track: 2.05f, WheelRadius: 0.52f, WheelWidth: 0.32f, CabinStart: 0.86f, CabinEnd: 0.99f),
    };

    /// <summary>
    /// Distant silhouettes that stand around a level so its place shows on the horizon: one cluster each, about
    /// 90 m along X and 30 m deep, in metres, standing on y = 0 with its front towards -Z. Ids are
    /// "backdrop.KIND.N" for a kind of <see cref="BackdropKinds"/> and N below <see cref="BackdropVariants"/>.
    /// </summary>
    public static string Backdrop(string kind, int variant) => $"backdrop.{kind}.{variant}";

    public static readonly string[] BackdropKinds = ["city", "industry", "harbour", "hills", "mountains", "desert"];
    public const int BackdropVariants = 3;

    public static bool IsBackdrop(string id) => id.StartsWith("backdrop.", StringComparison.Ordinal);

    /// <summary>
    /// The window sills and lintels standing out of a building's four walls, in metres, for a block of
    /// <paramref name="size"/> standing on y = 0 about its centre: one window per cell of the walls' windows texture
    /// (3.5 m wide, 3 m a floor); windows are left out where a door (its frame <paramref name="door"/> wide and high)
    /// stands in the middle of the two walls facing ±Z (zero: no door). The id carries the sizes in decimetres
    /// ("facade.W.H.D.DOORW.DOORH").
    /// </summary>
    public static string FacadeTrim(System.Numerics.Vector3 size, System.Numerics.Vector2 door) =>
        $"facade.{Dm(size.X)}.{Dm(size.Y)}.{Dm(size.Z)}.{Dm(door.X)}.{Dm(door.Y)}";

    private static int Dm(float metres) => (int)MathF.Round(MathF.Max(metres, 0f) * 10);

    public static bool IsFacadeTrim(string id) => id.StartsWith("facade.", StringComparison.Ordinal);

    /// <summary>The block size and door width a <see cref="FacadeTrim"/> id was made for; false for any other id.</summary>
    public static bool TryFacadeSize(string id, out System.Numerics.Vector3 size, out System.Numerics.Vector2 door)
    {
        size = default;
        door = default;
        var parts = id.Split('.');
        if (parts.Length != 6 || parts[0] != "facade") return false;
        var dm = new int[5];
        for (int i = 0; i < dm.Length; i++)
            if (!int.TryParse(parts[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out dm[i])) return false;
        size = new System.Numerics.Vector3(dm[0], dm[1], dm[2]) / 10f;
        door = new System.Numerics.Vector2(dm[3], dm[4]) / 10f;
        return true;
    }

    /// <summary>
    /// A piece of a level's ground, in metres, drawn unmoved and unscaled: its top at y = 0 over x0..x1 by z0..z1 and
    /// its four sides down to -<paramref name="depth"/>, the top divided into cells of about ten metres whose corners
    /// carry the ground's large-scale tone in their colour: drier and lusher patches on <see cref="GroundGrass"/>,
    /// stains, patching and weathering on <see cref="GroundPaved"/>. The tone follows the ground's place in the
    /// world, so pieces side by side run on into each other. Texture coordinates are metres over
    /// <see cref="GroundTile"/> (draw it with a tiling of one). Painted: the draw's colour and texture.
    /// The id carries kind and sizes in decimetres ("ground.grass.X0.Z0.X1.Z1.DEPTH").
    /// </summary>
    public static string Ground(string kind, float x0, float z0, float x1, float z1, float depth) =>
        $"ground.{kind}.{SignedDm(x0)}.{SignedDm(z0)}.{SignedDm(x1)}.{SignedDm(z1)}.{SignedDm(depth)}";

    public const string GroundGrass = "grass";
    public const string GroundPaved = "paved";

    /// <summary>How many metres of ground one repeat of its texture covers.</summary>
    public const float GroundTile = 6f;

    /// <summary>What share of the draw's colour a <see cref="Ground"/> piece's tone comes to on average (brighten the colour by its inverse).</summary>
    public const float GroundToneMean = 0.85f;

    private static int SignedDm(float metres) => (int)MathF.Round(metres * 10);

    public static bool IsGround(string id) => id.StartsWith("ground.", StringComparison.Ordinal);

    /// <summary>The kind, the top's corners (x0, z0, x1, z1) and the depth a <see cref="Ground"/> id was made for; false for any other id.</summary>
    public static bool TryGround(string id, out string kind, out System.Numerics.Vector4 top, out float depth)
    {
        kind = "";
        top = default;
        depth = 0;
        var parts = id.Split('.');
        if (parts.Length != 7 || parts[0] != "ground" || parts[1] is not (GroundGrass or GroundPaved)) return false;
        var dm = new int[5];
        for (int i = 0; i < dm.Length; i++)
            if (!int.TryParse(parts[i + 2], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out dm[i])) return false;
        if (dm[2] <= dm[0] || dm[3] <= dm[1] || dm[4] < 0) return false;
        kind = parts[1];
        top = new System.Numerics.Vector4(dm[0], dm[1], dm[2], dm[3]) / 10f;
        depth = dm[4] / 10f;
        return true;
    }

    /// <summary>Street furniture and yard clutter: detail a cheap graphics level may leave out in the distance.</summary>
    public static bool IsDressing(string id) => id is Bench or Bin or Bollard or Fence or Bush or Rock or Container or Pallet
        or SignGiveWay or SignParking or SignWarning or RoofPlant or YardBay || IsNameBoard(id);

    public static bool IsVehicle(string id) => id.StartsWith("vehicle.", StringComparison.Ordinal);

    /// <summary>Every mesh id the desktop builds.</summary>
    public static IEnumerable<string> All =>
        new[] { Cube, Sphere, Cylinder, Disc, Plane, Ramp, Ring, Road, Kerb, ParkingLine, Arrow, Cone, Barrier, Building, Coping, Tree, LampPost, Person, Coin, Bench, Bin, Bollard, Fence, Bush, Rock, Container, Pallet, SignGiveWay, SignParking, SignWarning, RoofPlant, YardBay, ShowroomHall, ShowroomFloor }
            .Concat(SignNames.Select(NameBoard)).Concat(WheelStyles).Concat(Vehicles.Keys)
            .Concat(BackdropKinds.SelectMany(k => Enumerable.Range(0, BackdropVariants).Select(v => Backdrop(k, v))));
}
