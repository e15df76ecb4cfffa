using System.Text.Json.Serialization;
using Corvale.Game.Kernel;

namespace Corvale.Game.World;

/// <summary>The cloth settings' reader, written at build time: fields by their names, in any case.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(ClothConfigData))]
internal sealed partial class ClothConfigJson : JsonSerializerContext;
