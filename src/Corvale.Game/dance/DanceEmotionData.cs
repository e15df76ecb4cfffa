namespace Corvale.Game.Dance;

/// <summary>One emotion key of a song: where it starts (frames of 1/30 s from the music's start), which emotion, its ramps.</summary>
public sealed class DanceEmotionData
{
    public int KeyFrame { get; set; }

    public int BlendShapes { get; set; }

    public List<DanceEmotionTransition> ListData { get; set; } = [];

    [System.Text.Json.Serialization.JsonIgnore]
    public float EndTime { get; set; }

    public int FindEndKeyFrame() => KeyFrame + (ListData.Count == 0 ? 0 : ListData.Max(t => t.EndKeyFrame));

    public DanceEmotionData Clone() => new()
    {
        KeyFrame = KeyFrame,
        BlendShapes = BlendShapes,
        ListData = [.. ListData.Select(t => t.Clone())],
    };
}

/// <summary>Orders emotion keys by their start frame.</summary>
public sealed class DanceEmotionComparer : IComparer<DanceEmotionData>
{
    public int Compare(DanceEmotionData? x, DanceEmotionData? y) => (x?.KeyFrame ?? 0).CompareTo(y?.KeyFrame ?? 0);
}
