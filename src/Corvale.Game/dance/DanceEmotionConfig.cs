using System.Text.Json;

namespace Corvale.Game.Dance;

/// <summary>A song's emotion track, as the content carries it.</summary>
public sealed class DanceEmotionConfig
{
    public string MusicName { get; set; } = "";

    public List<DanceEmotionData> ListData { get; set; } = [];

    public List<DanceEmotionData> ListDataClone() => [.. ListData.Select(d => d.Clone())];

    /// <summary>Reads the JSON form; null (logged) when it is not readable.</summary>
    public static DanceEmotionConfig? FromJson(byte[] json)
    {
        try
        {
            return JsonSerializer.Deserialize(json, DanceEmotionJson.Default.DanceEmotionConfig);
        }
        catch (JsonException e)
        {
            Log.Error($"Dance emotion track skipped: {e.Message}");
            return null;
        }
    }
}
