using Corvale.Game.Kernel;
using Corvale.Game.World;

namespace Corvale.Game.Dance;

/// <summary>
/// A dancer's face on the song's emotion track: keys start when the music reaches them, their ramps set the
/// emotion's weight, and a finished key leaves its emotion at 0.
/// </summary>
public sealed class DanceEmotionController
{
    /// <summary>One key frame: a thirtieth of a second (the authored 0.0333 would drift 0.18 s over three minutes).</summary>
    public const float OneKeyFrameTime = 1f / 30f;

    private readonly DanceEmotionComparer emotionComparer = new();
    private readonly Queue<DanceEmotionData> allQueue = new();
    private readonly List<DanceEmotionData> executedList = [];
    private readonly List<DanceEmotionData> deleteList = [];
    private List<DanceEmotionData> emotionDatas = [];
    private DanceEmotionData? curData;
    private Func<string, Transform?>? getBone;

    public Player? character { get; private set; }

    /// <summary>Where the weights go; the facial bones by default. Tests and the stand-in face listen here.</summary>
    public Action<int, float>? WeightSink { get; set; }

    public int RunningCount => executedList.Count;

    public int QueuedCount => allQueue.Count + (curData is null ? 0 : 1);

    public void Init(Player? player)
    {
        character = player;
        getBone = player is null ? null : player.GetBone;
    }

    public void BeginEmotion(List<DanceEmotionData>? list)
    {
        if (list is null)
        {
            return;
        }

        emotionDatas = [.. list.Select(d => d.Clone())];
        emotionDatas.Sort(emotionComparer);
        allQueue.Clear();
        executedList.Clear();
        deleteList.Clear();
        foreach (var data in emotionDatas)
        {
            CalculateEndTime(data, OneKeyFrameTime);
            allQueue.Enqueue(data);
        }

        curData = allQueue.Count > 0 ? allQueue.Dequeue() : null;
    }

    /// <summary>The key's ramps in seconds of music, and the key's end: the latest ramp end, 0 without ramps.</summary>
    public static void CalculateEndTime(DanceEmotionData data, float t)
    {
        var end = 0f;
        foreach (var transition in data.ListData)
        {
            transition.BeginTime = data.KeyFrame * t + transition.BeginKeyFrame * t;
            transition.EndTime = data.KeyFrame * t + transition.EndKeyFrame * t;
            end = MathF.Max(end, transition.EndTime);
        }

        data.EndTime = end;
    }

    public void Update(float audioTime)
    {
        while (curData is not null && audioTime >= curData.KeyFrame * OneKeyFrameTime)
        {
            executedList.Add(curData);
            curData = allQueue.Count > 0 ? allQueue.Dequeue() : null;
        }

        foreach (var data in executedList)
        {
            if (audioTime >= data.EndTime)
            {
                deleteList.Add(data);
                SetEmotionWeight(data.BlendShapes, 0);
                continue;
            }

            foreach (var t in data.ListData)
            {
                if (t.BeginTime <= audioTime && audioTime <= t.EndTime)
                {
                    SetEmotionWeight(data.BlendShapes, Weight(t, audioTime));
                }
            }
        }

        foreach (var data in deleteList)
        {
            executedList.Remove(data);
        }

        deleteList.Clear();
    }

    /// <summary>The ramp's weight at a time, as a fraction: the track's weights are hundredths.</summary>
    public static float Weight(DanceEmotionTransition t, float audioTime)
    {
        var span = t.EndTime - t.BeginTime;
        var value = span <= 0 ? t.BeginValue : t.BeginValue + (t.EndValue - t.BeginValue) * (audioTime - t.BeginTime) / span;
        return value / 100f;
    }

    private void SetEmotionWeight(int index, float weight)
    {
        if (WeightSink is { } sink)
        {
            sink(index, weight);
            return;
        }

        if (character is { } dancer && getBone is { } bones)
        {
            IEmotionBones.Current?.ChangeEmotionBone(bones, dancer.PlayerSex, index, weight);
        }
    }
}
