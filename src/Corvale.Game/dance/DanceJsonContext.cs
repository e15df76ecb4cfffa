using System.Text.Json.Serialization;

namespace Corvale.Game.Dance;

/// <summary>The readers of the dance data assets, written at build time: the records' fields by their names, enums as numbers.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(MusicData))]
[JsonSerializable(typeof(VOSMusicData))]
[JsonSerializable(typeof(TrackDanceEditorData))]
internal sealed partial class DanceJsonContext : JsonSerializerContext;
