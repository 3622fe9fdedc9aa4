using System.Text.Json.Serialization;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Game.Core;

/// <summary>
/// The saved state of one garage vehicle: lock, paint, wheels, exhaust colour and parking sensors.
/// The four vehicle lists of <see cref="SaveData"/> each hold their own subtype; the fields and defaults are shared.
/// </summary>
public abstract class VehicleProps
{
    public const int ColorCount = 9;
    public const int WheelCount = 10;
    public const int ExhaustCount = 6;
    public const int SensorCount = 3;
    public const string DefaultExhaustColor = "#676767AE";

    /// <summary>The factory paint: r 253/255, g 170/255, b 0, a 1.</summary>
    public static readonly Rgba DefaultBodyColor = new(253f / 255f, 170f / 255f, 0f, 1f);

    [JsonPropertyName("playerName"), JsonPropertyOrder(0)] public string playerName = "";
    [JsonPropertyName("exhaustColor"), JsonPropertyOrder(1)] public string exhaustColor = DefaultExhaustColor;
    [JsonPropertyName("colorChanged"), JsonPropertyOrder(2)] public int colorChanged;
    [JsonPropertyName("selectedWheelIndex"), JsonPropertyOrder(3)] public int selectedWheelIndex;
    [JsonPropertyName("sensorMode"), JsonPropertyOrder(4)] public string sensorMode = Strings.noSensor;
    [JsonPropertyName("playerHealth"), JsonPropertyOrder(5)] public int playerHealth;
    [JsonPropertyName("playerDamage"), JsonPropertyOrder(6)] public int playerDamage;
    [JsonPropertyName("playerRange"), JsonPropertyOrder(7)] public int playerRange;
    [JsonPropertyName("isLocked"), JsonPropertyOrder(8)] public bool isLocked = true;

    [JsonPropertyName("bodyColor"), JsonPropertyOrder(9), JsonConverter(typeof(SavedColorConverter))]
    public Rgba bodyColor = DefaultBodyColor;

    [JsonPropertyName("colorUnlocked"), JsonPropertyOrder(10)] public bool[] colorUnlocked = NewFlags(ColorCount, firstFree: false);
    [JsonPropertyName("wheelUnlocked"), JsonPropertyOrder(11)] public bool[] wheelUnlocked = NewFlags(WheelCount, firstFree: true);
    [JsonPropertyName("exhaustUnlocked"), JsonPropertyOrder(12)] public bool[] exhaustUnlocked = NewFlags(ExhaustCount, firstFree: true);
    [JsonPropertyName("sensorUnlocked"), JsonPropertyOrder(13)] public bool[] sensorUnlocked = NewFlags(SensorCount, firstFree: false);

    private static bool[] NewFlags(int count, bool firstFree)
    {
        var flags = new bool[count];
        flags[0] = firstFree;
        return flags;
    }

    /// <summary>
    /// Repairs what a hand-edited or older file may hold so the garage never indexes past an array:
    /// missing arrays and short arrays are padded with a new record's flags; longer ones are kept as they are.
    /// </summary>
    internal void Normalise()
    {
        playerName ??= "";
        exhaustColor ??= DefaultExhaustColor;
        sensorMode ??= Strings.noSensor;
        colorUnlocked = Pad(colorUnlocked, ColorCount, firstFree: false);
        wheelUnlocked = Pad(wheelUnlocked, WheelCount, firstFree: true);
        exhaustUnlocked = Pad(exhaustUnlocked, ExhaustCount, firstFree: true);
        sensorUnlocked = Pad(sensorUnlocked, SensorCount, firstFree: false);
    }

    private static bool[] Pad(bool[]? flags, int count, bool firstFree)
    {
        if (flags is not null && flags.Length >= count) return flags;
        var padded = NewFlags(count, firstFree);
        flags?.CopyTo(padded, 0);
        return padded;
    }
}

/// <summary>An entry of the generic vehicle list <see cref="SaveData.Players"/>.</summary>
public sealed class PlayerProps : VehicleProps;

/// <summary>The saved record of one car of the garage's car table.</summary>
public sealed class CarPlayerProps : VehicleProps;

/// <summary>The saved record of one truck of the garage's truck table.</summary>
public sealed class TruckPlayerProps : VehicleProps;

/// <summary>The saved record of one bus of the garage's bus table.</summary>
public sealed class BusPlayerProps : VehicleProps;
