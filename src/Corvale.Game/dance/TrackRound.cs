using System.Text.Json.Serialization;

namespace Corvale.Game.Dance;

/// <summary>
/// One stretch of a Track song: the path the judge point travels from its start to its end in
/// <see cref="Duration"/> sixteenths, the drawn head running <see cref="AheadMoveTime"/> sixteenths ahead of it, and
/// the camera paths that keep it on screen. The run-time fields hold its notes, times and resampled path.
/// </summary>
public sealed class TrackRound
{
    public int Beat;
    public int NoteIndex;
    public int Duration;
    public int AheadMoveTime;
    public List<TrackRoundLine> LineList = [];
    public List<TrackRoundLine> CameraLineList = [];

    [JsonIgnore] public List<TrackNote> NoteList = [];
    [JsonIgnore] public float DisplayTime;
    [JsonIgnore] public float DisplayBtnTime;
    [JsonIgnore] public float BeginTime;
    [JsonIgnore] public bool IsDisplay;
    [JsonIgnore] public LinePointData PointData = new();

    /// <summary>The camera paths, resampled, in order.</summary>
    [JsonIgnore] public List<CameraLineData> Cameras = [];

    /// <summary>The bodies of its long notes, in note order.</summary>
    [JsonIgnore] public List<LongNoteLine> LongLines = [];

    /// <summary>Points of the path line's buffer: those covering twice the lead distance (the whole path at most).</summary>
    [JsonIgnore] public int BufferSize;

    /// <summary>Segments over which the path's tail fades in.</summary>
    [JsonIgnore] public int FadeIndex;

    /// <summary>Its number in the difficulty's stored list, from 1 (for log lines).</summary>
    [JsonIgnore] public int Number;

    /// <summary>Sixteenths from beat 1 at which the round starts.</summary>
    [JsonIgnore] public int GridPosition => NoteIndex + (4 * (Beat - 1));

    public TrackRound Clone() => new()
    {
        Beat = Beat,
        NoteIndex = NoteIndex,
        Duration = Duration,
        AheadMoveTime = AheadMoveTime,
        LineList = LineList.ConvertAll(l => l.Clone()),
        CameraLineList = CameraLineList.ConvertAll(l => l.Clone()),
    };
}
