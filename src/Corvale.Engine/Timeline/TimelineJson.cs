using System.Text.Json.Serialization;

namespace Corvale.Engine.Timeline;

/// <summary>The stored timeline's reader and writer, written at build time: camel-case names read in any case, kinds by name.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, PropertyNameCaseInsensitive = true,
    UseStringEnumConverter = true, WriteIndented = true)]
[JsonSerializable(typeof(TimelineData))]
internal sealed partial class TimelineJson : JsonSerializerContext;
