using System.Numerics;
using Corvale.Engine.Render;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

/// <summary>Small Track charts: straight paths, notes on the grid where the rules are sharp.</summary>
internal static class TrackCharts
{
    /// <summary>120 BPM (half a second a beat), beat 1 at 2 s: a note of beat b index n is judged at 2.08 + 0.5 (b − 1) + 0.125 n.</summary>
    public static MusicData Music(params TrackNote[] notes) => new()
    {
        Name = "track_song",
        BPM = 120,
        FirstBeatTime = 2000,
        LastBeatTime = 30000,
        NoteLeadBeat1 = 2,
        NoteLeadBeat2 = 2,
        NoteLeadBeat3 = 2,
        EasyTrackNotes = [.. notes],
        NormalTrackNotes = [.. notes.Select(n => n.Clone())],
        HardTrackNotes = [.. notes.Select(n => n.Clone())],
    };

    public static TrackNote Note(int beat, int index, eTrackChannelType channel = eTrackChannelType.Single, eTrackDirection dir = eTrackDirection.Left, int duration = 0) =>
        new() { Beat = beat, NoteIndex = index, Channel = channel, Direction = dir, Duration = duration };

    /// <summary>A round from (beat, index) lasting <paramref name="duration"/> sixteenths on a straight path <paramref name="length"/> units long.</summary>
    public static TrackRound Round(int beat, int index, int duration, int ahead = 8, float length = 800, params TrackRoundLine[] cameras) => new()
    {
        Beat = beat,
        NoteIndex = index,
        Duration = duration,
        AheadMoveTime = ahead,
        LineList = [new TrackRoundLine { Points = [new Vector2(240, 360), new Vector2(240 + length, 360)] }],
        CameraLineList = [.. cameras],
    };

    public static TrackRoundLink Link(int beat, int index, int duration, eNoteType type) =>
        new() { Beat = beat, NoteIndex = index, Duration = duration, RoundType = type };

    public static TrackDanceEditorData Paths(TrackRound[] rounds, params TrackRoundLink[] links) => new()
    {
        EasyData = [.. rounds],
        NormalData = [.. rounds.Select(r => r.Clone())],
        HardData = [.. rounds.Select(r => r.Clone())],
        EasyLink = [.. links],
        NormalLink = [.. links.Select(l => l.Clone())],
        HardLink = [.. links.Select(l => l.Clone())],
    };

    public static TrackChart Prepare(MusicData music, TrackDanceEditorData paths) =>
        TrackChart.Prepare(music, paths, DanceDifficultyLevel.Easy, TrackScoreConfig.JudgeRow);

    /// <summary>
    /// Every kind of note over three rounds with gaps between them: singles on both sides, a note of both sides, a
    /// held note of each kind, sliders four ways, and a challenge chain.
    /// </summary>
    public static (MusicData Music, TrackDanceEditorData Paths) Mixed()
    {
        var music = Music(
            Note(2, 0, dir: eTrackDirection.Left), Note(2, 2, dir: eTrackDirection.Right), Note(3, 0, eTrackChannelType.Both, eTrackDirection.None),
            Note(4, 0, eTrackChannelType.LongSingle, eTrackDirection.Right, 8), Note(7, 0, eTrackChannelType.Slider, eTrackDirection.Up),
            Note(12, 0, eTrackChannelType.Slider, eTrackDirection.Left), Note(12, 2, eTrackChannelType.Slider, eTrackDirection.Right),
            Note(13, 0, eTrackChannelType.Slider, eTrackDirection.Down), Note(14, 0, eTrackChannelType.LongBoth, eTrackDirection.None, 4),
            Note(16, 0, dir: eTrackDirection.Left), Note(22, 0, dir: eTrackDirection.Left), Note(22, 2, dir: eTrackDirection.Right),
            Note(23, 0, dir: eTrackDirection.Left), Note(24, 0, dir: eTrackDirection.Right), Note(26, 0, dir: eTrackDirection.Left));
        var paths = Paths([Round(2, 0, 24), Round(12, 0, 24), Round(22, 0, 24)], Link(22, 0, 8, eNoteType.Critical), Link(12, 0, 8, eNoteType.Showtime));
        return (music, paths);
    }
}

/// <summary>A Track window that records what it is asked to show; its sides are the two halves of a 1280 pixel field.</summary>
internal sealed class RecordingTrackWindow : ITrackWindow
{
    public List<eNoteJudgeLevel> Ranks { get; } = [];

    public List<eTrackBoomType> Bursts { get; } = [];

    public List<string> Log { get; } = [];

    public HashSet<LineStrip> Lines { get; } = new(ReferenceEqualityComparer.Instance);

    public Vector2 Offset { get; private set; }

    public Vector2? JudgeCircle { get; private set; }

    public eTrackBoomType? Hold { get; private set; }

    public int LineTexture(TrackLineTexture kind) => 100 + (int)kind;

    public void OnLineCreated(LineStrip line) => Lines.Add(line);

    public void OnLineDestroyed(LineStrip line) => Lines.Remove(line);

    public void OnRefreshNoteRootPos(Vector2 offset) => Offset = offset;

    public void OnRefreshJudgeCirclePos(Vector2 pos) => JudgeCircle = pos;

    public void OnRefreshBeginPointPos(Vector2 pos, bool isShow)
    {
    }

    public void HideJudgeCircle()
    {
        JudgeCircle = null;
        Log.Add("judge circle off");
    }

    public void ShowNote(TrackNoteJudge note, int depth) => Log.Add($"show {note.Note.NoteNumb} at {depth}");

    public void ShowCircle(TrackNoteJudge note, bool secondHead) => Log.Add($"circle {note.Note.NoteNumb}{(secondHead ? " second" : "")}");

    public void ShowSecondHead(TrackNoteJudge note) => Log.Add($"second {note.Note.NoteNumb}");

    public void MoveNote(TrackNoteJudge note, Vector2 pos)
    {
    }

    public void SetNoteGrey(TrackNoteJudge note, bool grey) => Log.Add($"grey {note.Note.NoteNumb}");

    public void CloseCrit(TrackNoteJudge note) => Log.Add($"crit off {note.Note.NoteNumb}");

    public void HideNote(TrackNoteJudge note) => Log.Add($"hide {note.Note.NoteNumb}");

    public void ShowBurst(eTrackBoomType type, Vector2 pos) => Bursts.Add(type);

    public void ShowEndBurst(Vector2 pos) => Log.Add("end burst");

    public void ShowHold(eTrackBoomType? type, Vector2 pos) => Hold = type;

    public void ShowRank(eNoteJudgeLevel level, Vector2 pos) => Ranks.Add(level);

    public eTrackDirection SideAt(Vector2 pixels) => TrackAutoplay.Halves(pixels);
}

/// <summary>The dance's sounds as heard: hits, loops started and stopped.</summary>
internal sealed class RecordingSounds : IDanceSounds
{
    public List<string> Heard { get; } = [];

    public void PlayHit(string name) => Heard.Add(name);

    public void PlayHitLoop(string name) => Heard.Add("loop " + name);

    public void StopHitLoop() => Heard.Add("stop");

    public void PlayEffect(string name) => Heard.Add("effect " + name);
}
