using System.Text.Json;

namespace Corvale.Game.World;

/// <summary>Which frame of a dance clip (30 per second, counted from its start) falls on which beat.</summary>
public sealed class KeyBeatFrame
{
    public int Beat { get; set; }

    public int Frame { get; set; }
}

/// <summary>The beat map of one dance clip: its length in beats and frames and its key frames by beat.</summary>
public sealed class DanceAnimData
{
    public string AnimName { get; set; } = "";

    public int BeatCount { get; set; }

    public int FrameCount { get; set; }

    public List<KeyBeatFrame> KeyBeatFrames { get; set; } = [];

    public string AnimClipGUID { get; set; } = "";

    /// <summary>A copy with the keys sorted by beat.</summary>
    public DanceAnimData Clone() => new()
    {
        AnimName = AnimName,
        BeatCount = BeatCount,
        FrameCount = FrameCount,
        KeyBeatFrames = [.. KeyBeatFrames.OrderBy(k => k.Beat).Select(k => new KeyBeatFrame { Beat = k.Beat, Frame = k.Frame })],
        AnimClipGUID = AnimClipGUID,
    };

    /// <summary>Reads the JSON form the content builder writes; null (logged) when it is not readable.</summary>
    public static DanceAnimData? FromJson(byte[] json)
    {
        try
        {
            return JsonSerializer.Deserialize(json, DanceAnimJson.Default.DanceAnimData);
        }
        catch (JsonException e)
        {
            Engine.Diagnostics.Log.Error($"Dance animation data skipped: {e.Message}");
            return null;
        }
    }
}
