using System.Text.Json.Serialization;

namespace Corvale.Game.Dance;

/// <summary>
/// One record of a VOS chart. The stored fields come from the chart; the run-time fields (times, windows,
/// links) are worked out when a chart is prepared for play.
/// </summary>
public sealed class VOSNote
{
    public int Beat;
    public BeatType BeatType = BeatType.FourthNote;
    public int Note;
    public eVOSChannel Channel;
    public eVOSNoteType Type;
    public eVOSStartPos StartPos;
    public int Duration;
    public eVOSSliderDir SliderDir;
    public string startNote = "";
    public eVOSLongType longNoteType;
    public eVOSDoubleType doubleNoteType;
    public eVOSChannel doubleOtherChannel;
    public eVOSTypeNote typeNoteType;
    public eNoteType NoteType;

    [JsonIgnore] public float DisplayTime;
    [JsonIgnore] public float PrefectTime;
    [JsonIgnore] public List<NoteJudgeRange> RangeList = [];
    [JsonIgnore] public short noteIndex = -1;
    [JsonIgnore] public short nextIndex = -1;
    [JsonIgnore] public short endIndex = -1;
    [JsonIgnore] public List<VOSNote> longNoteList = [];
    [JsonIgnore] public bool isCriticalEnd;

    /// <summary>Quarter-beat position on the grid: Note + Beat × 4.</summary>
    [JsonIgnore] public int GridNode => Note + Beat * 4;

    /// <summary>The first window's start; the judge time when the note has no windows.</summary>
    [JsonIgnore] public float FirstWindowStart => RangeList.Count > 0 ? RangeList[0].StartTime : PrefectTime;

    /// <summary>The last window's end; the judge time when the note has no windows.</summary>
    [JsonIgnore] public float LastWindowEnd => RangeList.Count > 0 ? RangeList[^1].EndTime : PrefectTime;

    /// <summary>A copy of the stored fields; the copy keeps four subdivisions per beat.</summary>
    public VOSNote Clone() => new()
    {
        Beat = Beat,
        Note = Note,
        Channel = Channel,
        Type = Type,
        StartPos = StartPos,
        SliderDir = SliderDir,
        DisplayTime = DisplayTime,
        startNote = startNote,
        Duration = Duration,
        longNoteType = longNoteType,
        doubleNoteType = doubleNoteType,
        doubleOtherChannel = doubleOtherChannel,
        typeNoteType = typeNoteType,
        NoteType = NoteType,
    };

    public override string ToString() => $"{Type} {Channel} beat {Beat} note {Note}";
}
