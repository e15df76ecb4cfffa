namespace Corvale.Game.Dance;

/// <summary>
/// A song's data asset: its beat grid, the dance clip switch points, the Bubble and Track charts and the
/// maximum scores per star level. A dance works on its own <see cref="Clone"/>, so the loaded asset stays intact.
/// </summary>
public sealed class MusicData
{
    public string Artist = "";
    public string Name = "";
    public eMusicStyle Style;
    public eMusicLanguage Language;
    public float BPM;
    public float Duration;
    public int FirstBeatTime;
    public int LastBeatTime;
    public int QuFirstBeatTime;
    public float NoteLeadBeat1;
    public float NoteLeadBeat2;
    public float NoteLeadBeat3;
    public string AudioGUID = "";
    public List<DanceBeatAnim> DanceAnimList = [];
    public List<DanceBeatAnim> DueDanceAnimList = [];
    public List<BubbleNote> EasyBubbleNotes = [];
    public List<BubbleNote> NormalBubbleNotes = [];
    public List<BubbleNote> HardBubbleNotes = [];
    public List<TrackNote> EasyTrackNotes = [];
    public List<TrackNote> NormalTrackNotes = [];
    public List<TrackNote> HardTrackNotes = [];
    public int[] TotalScoreBubble = [];
    public int[] TotalScoreQuellan = [];
    public int[] TotalScoreDynamic = [];
    public int[] TotalScoreTrack = [];
    public int[] TotalScoreVos = [];

    /// <summary>Seconds of one beat; 0 for a song without a tempo (refused by the chart check).</summary>
    public float OneBeatTime => BPM > 0 ? 60f / BPM : 0f;

    public MusicData Clone()
    {
        var copy = new MusicData
        {
            Artist = Artist,
            Name = Name,
            Style = Style,
            Language = Language,
            BPM = BPM,
            Duration = Duration,
            FirstBeatTime = FirstBeatTime,
            QuFirstBeatTime = QuFirstBeatTime,
            LastBeatTime = LastBeatTime,
            NoteLeadBeat1 = NoteLeadBeat1,
            NoteLeadBeat2 = NoteLeadBeat2,
            NoteLeadBeat3 = NoteLeadBeat3,
            AudioGUID = AudioGUID,
            DanceAnimList = SortedCopy(DanceAnimList),
            DueDanceAnimList = SortedCopy(DueDanceAnimList),
            EasyBubbleNotes = EasyBubbleNotes.ConvertAll(n => n.Clone()),
            NormalBubbleNotes = NormalBubbleNotes.ConvertAll(n => n.Clone()),
            HardBubbleNotes = HardBubbleNotes.ConvertAll(n => n.Clone()),
            EasyTrackNotes = EasyTrackNotes.ConvertAll(n => n.Clone()),
            NormalTrackNotes = NormalTrackNotes.ConvertAll(n => n.Clone()),
            HardTrackNotes = HardTrackNotes.ConvertAll(n => n.Clone()),
            TotalScoreBubble = [.. TotalScoreBubble],
            TotalScoreQuellan = [.. TotalScoreQuellan],
            TotalScoreDynamic = [.. TotalScoreDynamic],
            TotalScoreTrack = [.. TotalScoreTrack],
            TotalScoreVos = [.. TotalScoreVos],
        };
        return copy;
    }

    /// <summary>Lead beats of a Bubble difficulty (1 to 3); 1.5 for any other value.</summary>
    public float GetBubbleNoteLeadBeat(int index) => index switch
    {
        1 => NoteLeadBeat1,
        2 => NoteLeadBeat2,
        3 => NoteLeadBeat3,
        _ => 1.5f,
    };

    /// <summary>
    /// The music-clock time of a grid position: (FirstBeatTime + offset) / 1000 + one beat × (beat − 1 + index / k).
    /// </summary>
    public double GridTime(int beat, int index, int subdivisions, int offsetMs = DanceCommonDefine.DanceOffsetMs) =>
        (FirstBeatTime + offsetMs) / 1000.0 + 60.0 / BPM * (beat - 1 + index / (double)subdivisions);

    private static List<DanceBeatAnim> SortedCopy(List<DanceBeatAnim> list)
    {
        var copy = list.ConvertAll(a => a.Clone());

        // A stable sort keeps the authored order of clips on the same beat.
        var sorted = copy.Select((a, i) => (a, i)).OrderBy(p => p.a.DanceBeat).ThenBy(p => p.i).Select(p => p.a).ToList();
        return sorted;
    }
}
