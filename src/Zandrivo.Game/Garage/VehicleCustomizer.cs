using System.Globalization;
using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Garage;

/// <summary>The saved record of the vehicle chosen in the active mode (car, then bus, then truck), or null.</summary>
public static class ChosenRecord
{
    public static VehicleProps? Get()
    {
        var gm = GameManager.Instance;
        var save = SaveData.Instance;
        VehicleProps? record = null;
        if (gm.carMode) record = At(save.CarPlayers, gm.selectedCar);
        if (gm.BusMode) record = At(save.BusPlayers, gm.selectedBus);
        if (gm.TruckMode) record = At(save.TruckPlayers, gm.selectedTruck);
        return record;
    }

    /// <summary>The saved record of the chosen car, whatever mode is active, or null.</summary>
    public static VehicleProps? Car() => At(SaveData.Instance.CarPlayers, GameManager.Instance.selectedCar);

    /// <summary>Index of the chosen vehicle in the active mode.</summary>
    public static int SelectedIndex()
    {
        var gm = GameManager.Instance;
        int index = -1;
        if (gm.carMode) index = gm.selectedCar;
        if (gm.BusMode) index = gm.selectedBus;
        if (gm.TruckMode) index = gm.selectedTruck;
        return index;
    }

    private static VehicleProps? At<T>(List<T> records, int index) where T : VehicleProps =>
        (uint)index < (uint)records.Count ? records[index] : null;
}

/// <summary>
/// Puts a vehicle's saved looks on it whenever it is enabled, in the garage and in the levels: body colour,
/// wheel set, exhaust smoke colour and the painting, and offers the shop the operations that change them. It
/// owns the painting on disk: "RenderedTexture.png" in a folder named after the vehicle.
/// </summary>
public sealed class VehicleCustomizer : Component
{
    public const string PaintingFile = "RenderedTexture.png";

    /// <summary>The factory paint texture (plain white, so the body shows its colour).</summary>
    public PaintTexture? defaultBodyTexture;

    /// <summary>The stock wheel models in the order rear left, rear right, front left, front right.</summary>
    public SceneObject[] defaultWheelModels = [];

    /// <summary>The optional wheel sets by wheel index, as templates.</summary>
    public SceneObject[] wheelModels = [];

    /// <summary>A picture per wheel set for the shop's buttons (texture ids).</summary>
    public string[] wheelsImages = [];

    public CustomizationHandler? customizationHandler;

    /// <summary>The body's renderer: its colour and texture are the body's paint.</summary>
    public MeshRenderer? bodyMat;

    public string myPaintedTexturePath = "";
    public PaintTexture? myPaintedTexture;
    public Rgba defaultColor = new(1f, 0.762f, 0.145f, 1f);
    public List<SceneObject> newWheels = new();

    /// <summary>The four wheel transforms (front left, front right, rear left, rear right).</summary>
    public Transform?[] wheelTransforms = new Transform?[4];

    /// <summary>
    /// Shows the chosen car's looks whatever mode is active and changes nothing: the menu's showroom, where
    /// no mode is chosen yet and nothing is bought or recorded.
    /// </summary>
    public bool ShowroomOnly;

    private bool _factoryColourRead;

    /// <summary>
    /// Fits the garage's looks onto a vehicle built with the stock wheels (each wheel transform holding its
    /// "Wheel Model"): the level's car and the menu's showroom car wear what the garage put on them.
    /// </summary>
    public static VehicleCustomizer FitOn(Engine engine, SceneObject vehicle, VehicleShape shape, bool showroomOnly = false)
    {
        // rear left, rear right, front left, front right
        int[] order = [2, 3, 0, 1];
        var stock = order.Select(k => vehicle.FindChild(VehicleFactory.WheelNames[k])?.FindChild("Wheel Model")).OfType<SceneObject>();
        return vehicle.AddComponent<VehicleCustomizer>(v =>
        {
            v.ShowroomOnly = showroomOnly;
            v.defaultBodyTexture = WorkshopContent.FactoryPaint(engine);
            v.defaultWheelModels = [.. stock];
            v.wheelModels = WorkshopContent.WheelTemplates(shape);
        });
    }

    /// <summary>The saved record this vehicle wears.</summary>
    private VehicleProps? Record() => ShowroomOnly ? ChosenRecord.Car() : ChosenRecord.Get();

    private int SelectedIndex() => ShowroomOnly ? GameManager.Instance.selectedCar : ChosenRecord.SelectedIndex();

    /// <summary>True while a painting of this vehicle is loaded.</summary>
    public bool HasPaintedTexture => myPaintedTexture is not null;

    /// <summary>True while the body shows the saved painting (not the painter's live canvas or the factory paint).</summary>
    public bool WearsPainting => myPaintedTexture is not null && bodyMat is not null && bodyMat.Texture == myPaintedTexture.Id;

    /// <summary>The folder name part of <see cref="myPaintedTexturePath"/>: the object's name without "(Clone)".</summary>
    public string PaintingFolderName => Object.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim();

    protected override void OnAwake()
    {
        myPaintedTexturePath = Path.Combine(TVL_SaveLoad.DataFolder, PaintingFolderName);
        FindBodyMaterial();
        for (int i = 0; i < VehicleFactory.WheelNames.Length; i++)
            wheelTransforms[i] = Core.Helper.FindChildByName(Object, VehicleFactory.WheelNames[i])?.Transform;
        customizationHandler = Engine.FindComponent<CustomizationHandler>(includeInactive: true);
    }

    /// <summary>The shop of the loaded garage, looked up again when the vehicle woke before the shop was built.</summary>
    private CustomizationHandler? Shop =>
        customizationHandler is { IsDestroyed: false } shop ? shop
        : customizationHandler = Engine.FindComponent<CustomizationHandler>(includeInactive: true);

    private void FindBodyMaterial()
    {
        foreach (var r in Object.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!MeshIds.IsVehicle(r.Mesh)) continue;
            Log.Debug("Fankari");
            bodyMat = r;
        }
    }

    protected override void OnEnable()
    {
        myPaintedTexture = LoadPainting();
        if (bodyMat is not null && !_factoryColourRead)
        {
            // read once: later trials must not pass for the factory colour
            defaultColor = bodyMat.Colour;
            _factoryColourRead = true;
            Log.Debug("BodyMat");
        }

        // the menu may be the first scene this process opens, and its car is built before the menu reads the save
        if (ShowroomOnly) GameManager.EnsureProgressLoaded();
        var record = Record();
        if (record is null) return;
        if (ShowroomOnly)
        {
            // a record whose colour was never chosen wears the factory colour
            if (bodyMat is not null) bodyMat.Colour = record.colorChanged == 0 ? defaultColor : record.bodyColor;
            ChangeWheel(record.selectedWheelIndex);
            ShowPainting();
            return;
        }
        // in the garage only the shown model speaks for the chosen record
        var shop = Shop;
        if (shop is not null && !shop.IsShown(Object)) return;

        // a record whose colour was never chosen wears the factory colour (a new record holds a stock default)
        if (record.colorChanged == 0) record.bodyColor = defaultColor;
        if (shop is not null)
        {
            if (ColoursEqual(record.bodyColor, defaultColor)) Log.Debug("Color Matched");
            var palette = shop.bodyColors;
            for (int i = 0; i < record.colorUnlocked.Length && i < palette.Length; i++)
            {
                if (!ColoursEqual(palette[i], defaultColor) || record.colorUnlocked[i]) continue;
                record.colorUnlocked[i] = true;
                record.bodyColor = defaultColor;
                TVL_SaveLoad.SaveProgress();
            }
        }
        ApplyBodyColor(record.bodyColor);
        if (TryParseHtmlColour(record.exhaustColor, out var smoke)) ChangeExhaustGasColor(smoke);
        ChangeWheel(record.selectedWheelIndex);
        ShowPainting();
    }

    /// <summary>The saved painting, when the file is a sound PNG no larger than the paint texture.</summary>
    private PaintTexture? LoadPainting()
    {
        var name = PaintingFolderName;
        if (!IsSafeFolderName(name)) return null;
        var picture = Core.Helper.LoadTexture(name, PaintingFile);
        if (picture is null) return null;
        if (picture.Width > BodyPaintLayout.TextureSize || picture.Height > BodyPaintLayout.TextureSize)
        {
            Log.Warning($"painting of {name} is {picture.Width}x{picture.Height}, larger than a paint texture; it is ignored");
            return null;
        }
        return picture;
    }

    /// <summary>A saved painting carries its own colours: it goes on the body over white.</summary>
    private void ShowPainting()
    {
        if (myPaintedTexture is null || bodyMat is null) return;
        Engine.Textures.Add(myPaintedTexture);
        bodyMat.Texture = myPaintedTexture.Id;
        bodyMat.Colour = Rgba.White;
    }

    // ---- colours ----

    /// <summary>Equal when red, green, blue and alpha agree to a thousandth.</summary>
    public static bool ColoursEqual(Rgba a, Rgba b) =>
        Thousandths(a.R) == Thousandths(b.R) && Thousandths(a.G) == Thousandths(b.G)
        && Thousandths(a.B) == Thousandths(b.B) && Thousandths(a.A) == Thousandths(b.A);

    private static int Thousandths(float f) => (int)MathF.Round(f * 1000f, MidpointRounding.ToEven);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHtmlColour(string? text, out Rgba colour)
    {
        colour = default;
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            colour = Rgba.FromHex(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    public void ApplyBodyColor(Rgba c)
    {
        Log.Debug("C: " + c.ToString());
        Log.Debug("BodyMat " + (bodyMat?.Colour.ToString() ?? "none"));
        // a painting carries its own colours: the body under it stays white (the colour is still recorded)
        if (bodyMat is not null) bodyMat.Colour = WearsPainting ? Rgba.White : c;
        if (ChosenRecord.Get() is { } record) record.colorChanged = 1;
        TVL_SaveLoad.SaveProgress();
    }

    /// <summary>Colours the wheel smoke of the levels and records it as "#RRGGBBAA".</summary>
    public void ChangeExhaustGasColor(Rgba clr)
    {
        if (GroundMaterials.Of(Engine).WheelSmokeTemplate is { } template)
            foreach (var e in template.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
                e.Settings.StartColor = clr;
        // smoke this vehicle already carries takes the colour too
        foreach (var e in Object.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            if (e.Object.Name.StartsWith("Wheel Smoke", StringComparison.Ordinal)) e.Settings.StartColor = clr;
        if (ChosenRecord.Get() is { } record) record.exhaustColor = clr.ToString();
    }

    // ---- wheels ----

    /// <summary>Fits wheel set <paramref name="wheelModelIndex"/>; a negative index, or one past the sets, means the stock wheels.</summary>
    public void ChangeWheel(int wheelModelIndex)
    {
        foreach (var w in newWheels)
            if (!w.IsDestroyed) Engine.Destroy(w);
        newWheels.Clear();
        if (wheelModelIndex < 0 || wheelModelIndex >= wheelModels.Length)
        {
            foreach (var w in defaultWheelModels) w?.SetActive(true);
        }
        else
        {
            ChangeWheel(wheelModels[wheelModelIndex]);
        }
        if (wheelModelIndex >= wheelModels.Length || ShowroomOnly) return; // a stored index this vehicle has no set for stays as it is
        if (ChosenRecord.Get() is { } record) record.selectedWheelIndex = wheelModelIndex;
    }

    /// <summary>Builds the four wheels of a set from one template, on the vehicle's wheel transforms.</summary>
    public void ChangeWheel(SceneObject leftWheel)
    {
        newWheels.Clear();
        foreach (var w in defaultWheelModels) w?.SetActive(false);
        // front left, front right, rear left, rear right; the stock model each one stands in for; turned; spins
        (int Wheel, int Stock, bool Turned, bool Spinner)[] plan = [(0, 2, false, false), (1, 3, true, false), (2, 0, false, true), (3, 1, true, true)];
        bool small = SelectedIndex() == 4;
        foreach (var (wheel, stock, turned, spinner) in plan)
        {
            var parent = wheelTransforms[wheel]?.Object;
            if (parent is null) continue;
            var copy = Engine.Instantiate(leftWheel, parent);
            copy.SetActive(true);
            copy.Transform.LocalPosition = stock < defaultWheelModels.Length && defaultWheelModels[stock] is { } d ? d.Transform.LocalPosition : Vector3.Zero;
            copy.Transform.LocalRotation = turned ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
            if (spinner) copy.AddComponent<ObjectRotator>(r => { r.RotateAxis = Axis.X; r.RotarSpeed = -360f; r.Enabled = false; });
            if (small) copy.Transform.LocalScale = new Vector3(0.9f);
            newWheels.Add(copy);
        }
    }

    // ---- painting ----

    /// <summary>Connects the body to the painter: the painter starts from the factory texture and the body shows its live result.</summary>
    public void SetupTexturePainter()
    {
        if (TexturePainter.Instance is not { } painter) return;
        if (bodyMat is null) FindBodyMaterial();
        if (bodyMat is null) return;
        myPaintedTexture ??= LoadPainting();
        painter.StartFrom(defaultBodyTexture, bodyMat.Colour);
        Engine.Textures.Add(painter.renderedTexture);
        bodyMat.Texture = painter.renderedTexture.Id;
        // the canvas carries the body colour now; the body shows it as it is
        bodyMat.Colour = Rgba.White;
    }

    public void SavePaintedTexture()
    {
        if (TexturePainter.Instance is not { Object.ActiveInHierarchy: true } painter) return;
        if (!IsSafeFolderName(PaintingFolderName)) return;
        var saved = painter.SaveRenderedTextureToFile(PaintingFolderName, PaintingFile);
        if (saved is null) return;
        // keep the picture under its own id, so the painter's next canvas does not draw over it
        var kept = new PaintTexture(PaintingFolderName + "/" + PaintingFile, saved.Width, saved.Height);
        kept.CopyFrom(saved);
        myPaintedTexture = kept;
        Engine.Textures.Add(kept);
    }

    /// <summary>Drops the painting: deletes the file (and its folder when that is left empty) and puts the factory look back.</summary>
    public void ResetToDefaultTexture()
    {
        if (bodyMat is null) return;
        var name = PaintingFolderName;
        if (!IsSafeFolderName(name))
        {
            Log.Warning($"painting folder '{name}' refused: the vehicle's name is not a plain folder name");
            return;
        }
        var folder = Path.Combine(TVL_SaveLoad.DataFolder, name);
        if (Directory.Exists(folder))
        {
            try
            {
                var file = Path.Combine(folder, PaintingFile);
                if (File.Exists(file)) File.Delete(file);
                if (!Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"painting of {name} could not be removed: {e.Message}");
            }
        }
        else
        {
            Log.Debug("Directory not found");
        }

        if (TexturePainter.Instance is { } painter)
        {
            painter.ClearBrushesContainer();
            painter.StartFrom(defaultBodyTexture, Rgba.White);
        }
        bodyMat.Texture = defaultBodyTexture?.Id;
        bodyMat.Colour = defaultColor;
        if (ChosenRecord.Get() is { } record) record.colorChanged = 0;
        TVL_SaveLoad.SaveProgress();
        myPaintedTexture = null;
    }

    /// <summary>A folder name that stays one level inside the data folder.</summary>
    public static bool IsSafeFolderName(string name) =>
        name.Length > 0 && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(['/', '\\', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar, ':']) < 0
        && name.Trim() == name;

    internal static string Hex(Rgba c) => c.ToString().ToUpper(CultureInfo.InvariantCulture);
}

/// <summary>The local axis an <see cref="ObjectRotator"/> turns about.</summary>
public enum Axis { X = 0, Y = 1, Z = 2 }

/// <summary>Spins its object about one local axis at a steady speed in game time.</summary>
public sealed class ObjectRotator : Component
{
    public Axis RotateAxis;

    /// <summary>Degrees per second.</summary>
    public float RotarSpeed;

    public float rotateDegree;

    /// <summary>The local rotation angles (degrees, x y z) when it started.</summary>
    public Vector3 OriginalRotate;

    protected override void OnStart() => OriginalRotate = ToEulerDegrees(Transform.LocalRotation);

    protected override void OnUpdate()
    {
        rotateDegree = (rotateDegree + RotarSpeed * Clock.DeltaTime) % 360f;
        var angles = OriginalRotate;
        switch (RotateAxis)
        {
            case Axis.X: angles.X = rotateDegree; break;
            case Axis.Y: angles.Y = rotateDegree; break;
            default: angles.Z = rotateDegree; break;
        }
        Transform.LocalRotation = FromEulerDegrees(angles);
    }

    /// <summary>Rotation from angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion FromEulerDegrees(Vector3 d)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(d.Y * k, d.X * k, d.Z * k);
    }

    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        const float k = 180f / MathF.PI;
        float sinPitch = Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch * k, yaw * k, roll * k);
    }
}
