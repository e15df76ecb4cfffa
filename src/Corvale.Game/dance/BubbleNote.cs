using System.Text.Json.Serialization;

namespace Corvale.Game.Dance;

/// <summary>
/// One note of a Bubble chart as stored, and what the play works out for it. The working copy always carries four
/// subdivisions; the run-time fields are not stored.
/// </summary>
public sealed class BubbleNote
{
    public int Beat;
    public BeatType BeatType = BeatType.FourthNote;
    public int NoteIndex;
    public int Duration;
    public eNoteChannel Channel;
    public eNoteType Type;
    public System.Numerics.Vector2 Position;
    public System.Numerics.Vector2 Position_B;
    public int RotateAngle;

    /// <summary>The note's seven press windows, offsets in milliseconds from its judge time.</summary>
    [JsonIgnore]
    public List<NoteJudgeRange> RangeList = [];

    /// <summary>Music seconds at which the bubble appears.</summary>
    [JsonIgnore]
    public float DisplayTime;

    /// <summary>Music seconds at which its ring has closed: the perfect moment.</summary>
    [JsonIgnore]
    public float JudgeTime;

    /// <summary>The note's index in the chart list.</summary>
    [JsonIgnore]
    public int NodeNumb;

    /// <summary>Whether the note shows a bubble and is scored (a Normal or Critical note of one of the four kinds).</summary>
    [JsonIgnore]
    public bool IsScored => Type is eNoteType.Normal or eNoteType.Critical && Channel is >= eNoteChannel.Single and <= eNoteChannel.Slide;

    /// <summary>Scored parts of the note: a long note's press and its finish, one for the other kinds.</summary>
    [JsonIgnore]
    public int Parts => !IsScored ? 0 : Channel == eNoteChannel.Long ? 2 : 1;

    public BubbleNote Clone() => new()
    {
        Beat = Beat,
        NoteIndex = NoteIndex,
        Duration = Duration,
        Channel = Channel,
        Type = Type,
        Position = Position,
        Position_B = Position_B,
        RotateAngle = RotateAngle,
    };

    public override string ToString() => $"{Type} {Channel} at beat {Beat} note {NoteIndex}";
}
