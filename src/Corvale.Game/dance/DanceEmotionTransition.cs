/*
 * Holds one weight ramp as frame offsets from its key's start; SetTimeArea turns them into times,
 * which JSON leaves out, so they must be computed after loading.
 */
namespace Corvale.Game.Dance;

/// <summary>One ramp of an emotion key: frames relative to the key's start, weights in hundredths (0..100).</summary>
public sealed class DanceEmotionTransition
{
    public int BeginKeyFrame { get; set; }

    public int EndKeyFrame { get; set; }

    public int BeginValue { get; set; }

    public int EndValue { get; set; }

    [System.Text.Json.Serialization.JsonIgnore]
    public float BeginTime { get; set; }

    [System.Text.Json.Serialization.JsonIgnore]
    public float EndTime { get; set; }

    public void SetTimeArea(float t, float keyBeginTime)
    {
        // With t = 1/30 and a key starting at 2 s, BeginKeyFrame 15 gives 2 + 15/30 = 2.5 s.
        BeginTime = keyBeginTime + BeginKeyFrame * t;
        EndTime = keyBeginTime + EndKeyFrame * t;
    }

    public DanceEmotionTransition Clone() => new()
    {
        BeginKeyFrame = BeginKeyFrame,
        EndKeyFrame = EndKeyFrame,
        BeginValue = BeginValue,
        EndValue = EndValue,
        BeginTime = BeginTime,
        EndTime = EndTime,
    };
}
