namespace Zandrivo.Game.Core;

/// <summary>The parking-sensor modes a vehicle record's <c>sensorMode</c> holds.</summary>
public static class Strings
{
    public const string noSensor = "None";
    public const string frontSensor = "Front";
    public const string backSensor = "Back";
    public const string bothSensors = "Both";
}
