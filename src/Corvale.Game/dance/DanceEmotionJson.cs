using System.Text.Json.Serialization;

namespace Corvale.Game.Dance;

/// <summary>A song's emotion track's reader, written at build time.</summary>
[JsonSerializable(typeof(DanceEmotionConfig))]
internal sealed partial class DanceEmotionJson : JsonSerializerContext;
