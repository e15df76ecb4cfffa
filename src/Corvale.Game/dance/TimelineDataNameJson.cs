using System.Text.Json.Serialization;

namespace Corvale.Game.Dance;

/// <summary>The camera timeline names' reader, written at build time: the names are read in any case.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(TimelineDataName))]
internal sealed partial class TimelineDataNameJson : JsonSerializerContext;
