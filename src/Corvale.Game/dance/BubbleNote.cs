namespace Corvale.Game.Dance;

/// <summary>One note of a Bubble chart as stored; the working copy always carries four subdivisions.</summary>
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
}
