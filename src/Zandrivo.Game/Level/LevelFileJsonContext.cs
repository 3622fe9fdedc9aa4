using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zandrivo.Game.Level;

/// <summary>
/// The level files' JSON contract, generated at build time: fields by their declared names, comments and trailing
/// commas allowed, an unknown key or a null where a value is required is an error, and enum values are written in
/// camel case ("parkedCar"), never as numbers.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    Converters = [typeof(CamelCaseEnumConverter)])]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelFileJsonContext : JsonSerializerContext;

/// <summary>Enum values as camel-case names only, for every enum of the level files (a new one needs no entry).</summary>
internal sealed class CamelCaseEnumConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter? CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var names = typeof(JsonStringEnumConverter<>).MakeGenericType(typeToConvert);
        var factory = (JsonConverterFactory)Activator.CreateInstance(names, JsonNamingPolicy.CamelCase, false)!;
        return factory.CreateConverter(typeToConvert, options);
    }
}
