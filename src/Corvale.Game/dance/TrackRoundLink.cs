using System.Text.Json.Serialization;

namespace Corvale.Game.Dance;

/// <summary>A span of a Track song: a challenge (Critical) or a show time (Showtime), from its start for <see cref="Duration"/> sixteenths.</summary>
public sealed class TrackRoundLink
{
    public int Beat;
    public int NoteIndex;
    public int Duration;
    public eNoteType RoundType;

    /// <summary>Grid positions of the span: its start, and its end (not part of it).</summary>
    [JsonIgnore] public int beginIndex;
    [JsonIgnore] public int endIndex;

    public TrackRoundLink Clone() => new() { Beat = Beat, NoteIndex = NoteIndex, Duration = Duration, RoundType = RoundType };
}
