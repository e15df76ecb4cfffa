using System.Text.Json.Serialization;

namespace Corvale.Game.World;

/// <summary>The facial data's reader and writer, written at build time: the records' fields by their names.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(FacialModifyAsset))]
internal sealed partial class FacialJson : JsonSerializerContext;
