using System.Text.Json;

namespace Corvale.Game.Dance;

/// <summary>How the dance data assets are stored: JSON with the field names of the records, enums as numbers.</summary>
public static class DanceJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        WriteIndented = false,
    };

    public static MusicData? ReadMusicData(string json) => JsonSerializer.Deserialize<MusicData>(json, Options);

    public static VOSMusicData? ReadVOSMusicData(string json) => JsonSerializer.Deserialize<VOSMusicData>(json, Options);

    public static TrackDanceEditorData? ReadTrackPaths(string json) => JsonSerializer.Deserialize<TrackDanceEditorData>(json, Options);

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
