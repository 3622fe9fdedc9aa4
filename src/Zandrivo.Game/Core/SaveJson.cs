using System.Text.Json;
using System.Text.Json.Serialization;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Game.Core;

/// <summary>
/// The save file's JSON contract, generated at build time so the key names and order are those of the fields.
/// Pretty-printed with "\n" line ends on every system, so the digest of a record is the same everywhere.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    WriteIndented = true,
    NewLine = "\n",
    PropertyNamingPolicy = JsonKnownNamingPolicy.Unspecified,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    Converters = [typeof(EmptyForNullStringConverter)])]
[JsonSerializable(typeof(SaveData))]
internal sealed partial class SaveJsonContext : JsonSerializerContext;

/// <summary>Strings are never null in the file: an absent string is written as "" and a null read back as "".</summary>
internal sealed class EmptyForNullStringConverter : JsonConverter<string>
{
    public override bool HandleNull => true;

    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? "" : reader.GetString() ?? "";

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value ?? "");
}

/// <summary>A colour as {"r","g","b","a"} numbers; a component missing from the file keeps the factory paint's value.</summary>
internal sealed class SavedColorConverter : JsonConverter<Rgba>
{
    public override Rgba Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a colour must be an object with r, g, b and a");
        var c = VehicleProps.DefaultBodyColor;
        float r = c.R, g = c.G, b = c.B, a = c.A;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString();
            reader.Read();
            switch (key)
            {
                case "r": r = reader.GetSingle(); break;
                case "g": g = reader.GetSingle(); break;
                case "b": b = reader.GetSingle(); break;
                case "a": a = reader.GetSingle(); break;
                default: reader.Skip(); break;
            }
        }
        return new Rgba(r, g, b, a);
    }

    public override void Write(Utf8JsonWriter writer, Rgba value, JsonSerializerOptions options)
    {
        // JSON has no NaN or infinity: such a component (a painting bug) is written as the factory paint's, so the save still works
        var d = VehicleProps.DefaultBodyColor;
        writer.WriteStartObject();
        writer.WriteNumber("r", float.IsFinite(value.R) ? value.R : d.R);
        writer.WriteNumber("g", float.IsFinite(value.G) ? value.G : d.G);
        writer.WriteNumber("b", float.IsFinite(value.B) ? value.B : d.B);
        writer.WriteNumber("a", float.IsFinite(value.A) ? value.A : d.A);
        writer.WriteEndObject();
    }
}
