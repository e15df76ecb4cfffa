namespace Corvale.Game.Dance;

/// <summary>One note of a Track chart as stored; the working copy always carries four subdivisions.</summary>
public sealed class TrackNote
{
    public int Beat;
    public BeatType BeatType = BeatType.FourthNote;
    public int NoteIndex;
    public int Duration;
    public int Direction;
    public byte Channel;

    public TrackNote Clone() => new()
    {
        Beat = Beat,
        NoteIndex = NoteIndex,
        Duration = Duration,
        Direction = Direction,
        Channel = Channel,
    };
}
