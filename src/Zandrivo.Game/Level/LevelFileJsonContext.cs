using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zandrivo.Game.Level;

/// <summary>
/// The level files' JSON contract, generated at build time: fields by their declared names, comments and trailing
/// commas allowed, an unknown key or a null where a value is required is an error, and enum values are written in
/// camel case ("parkedCar"), never as numbers (each enum of the files names <see cref="CamelCaseEnum{TEnum}"/> as its
/// converter).
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelFileJsonContext : JsonSerializerContext;

/// <summary>Enum values as camel-case names only ("parkedCar"); a number is an error.</summary>
internal sealed class CamelCaseEnum<TEnum>() : JsonStringEnumConverter<TEnum>(JsonNamingPolicy.CamelCase, allowIntegerValues: false)
    where TEnum : struct, Enum;
