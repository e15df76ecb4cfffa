using System.Text.Json.Serialization;

namespace Corvale.Game.Kernel;

/// <summary>The coded server text's reader, written at build time: its fields by their names.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(CodeInfo))]
internal sealed partial class CodeInfoJson : JsonSerializerContext;
