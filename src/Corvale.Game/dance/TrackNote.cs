using System.Text.Json.Serialization;
using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>
/// One note of a Track chart. The stored fields come from the song's data; the run-time fields (its scoring class,
/// times, windows, judgement and hold state) are set when the chart is prepared and while it is played. The working
/// copy always carries four subdivisions per beat.
/// </summary>
public sealed class TrackNote
{
    /// <summary>A long note counts one combo unit per this many sixteenths of its length.</summary>
    public const int LongCalculateInterval = 2;

    public int Beat;
    public BeatType BeatType = BeatType.FourthNote;
    public int NoteIndex;
    public int Duration;
    public eTrackDirection Direction;
    public eTrackChannelType Channel;

    [JsonIgnore] public eNoteType NoteType;
    [JsonIgnore] public eNoteJudgeLevel judgeLevel;
    [JsonIgnore] public int NoteNumb = -1;
    [JsonIgnore] public float DisplayTime;
    [JsonIgnore] public float JudgeTime;
    [JsonIgnore] public float secondJudgeTime;
    [JsonIgnore] public float HideTime;
    [JsonIgnore] public bool isShow;
    [JsonIgnore] public List<NoteJudgeRange> RangeList = [];
    [JsonIgnore] public List<NoteJudgeRange> SecondRangeList = [];
    [JsonIgnore] public bool isJudgeEnd;
    [JsonIgnore] public bool isJudgeSecond;
    [JsonIgnore] public bool isHitSecond;
    [JsonIgnore] public int LongNoteCenterCombo;
    [JsonIgnore] public bool isLastNoteInRound;

    /// <summary>The round whose path the note sits on; null for a note in no round.</summary>
    [JsonIgnore] public TrackRound? Round;

    [JsonIgnore] public bool IsLong => Channel is eTrackChannelType.LongSingle or eTrackChannelType.LongBoth;

    [JsonIgnore] public bool IsBoth => Channel is eTrackChannelType.Both or eTrackChannelType.LongBoth;

    /// <summary>Sixteenths from beat 1: NoteIndex + 4 × (Beat − 1).</summary>
    [JsonIgnore] public int GridPosition => NoteIndex + (4 * (Beat - 1));

    /// <summary>The end of the first window; the judge time when the note has none.</summary>
    [JsonIgnore] public float FirstHeadEnd => RangeList.Count > 0 ? RangeList[^1].EndTime : JudgeTime;

    /// <summary>Starts a new play: nothing judged, nothing shown.</summary>
    public void ResetPlay()
    {
        judgeLevel = eNoteJudgeLevel.Miss;
        isShow = isJudgeEnd = isJudgeSecond = isHitSecond = false;
        LongNoteCenterCombo = 0;
    }

    /// <summary>A copy of the stored fields and the scoring class; its windows are new and empty.</summary>
    public TrackNote Clone() => new()
    {
        Beat = Beat,
        NoteIndex = NoteIndex,
        Duration = Duration,
        Direction = Direction,
        Channel = Channel,
        NoteType = NoteType,
    };

    public override string ToString() => $"{Channel} {Direction} at beat {Beat} index {NoteIndex}";
}
