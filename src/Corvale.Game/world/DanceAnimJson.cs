using System.Text.Json.Serialization;

namespace Corvale.Game.World;

/// <summary>The dance animation data's reader, written at build time.</summary>
[JsonSerializable(typeof(DanceAnimData))]
internal sealed partial class DanceAnimJson : JsonSerializerContext;
