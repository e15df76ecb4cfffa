using System.Diagnostics.CodeAnalysis;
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

    public static MusicData? ReadMusicData(string json) => JsonSerializer.Deserialize(json, DanceJsonContext.Default.MusicData);

    public static VOSMusicData? ReadVOSMusicData(string json) => JsonSerializer.Deserialize(json, DanceJsonContext.Default.VOSMusicData);

    public static TrackDanceEditorData? ReadTrackPaths(string json) => JsonSerializer.Deserialize(json, DanceJsonContext.Default.TrackDanceEditorData);

    /// <summary>Writes any record in the stored form, by reflection: for the content builder and tests, which run on the JIT.</summary>
    [RequiresUnreferencedCode("Writes by reflection over the record's members.")]
    [RequiresDynamicCode("Writes by reflection over the record's members.")]
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The JSON text of a data entry, whichever way its bundle stored it; null for none.</summary>
    public static string? TextOf(Asset? asset) => asset switch
    {
        DataAsset data => data.Json,
        TextAsset text => text.Text,
        BytesAsset bytes => System.Text.Encoding.UTF8.GetString(bytes.Bytes),
        _ => null,
    };
}
