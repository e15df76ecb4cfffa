using System.Numerics;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;
using static Corvale.Game.Tests.Dance.TrackCharts;

namespace Corvale.Game.Tests.Dance;

/// <summary>The path drawn ahead of the judge point and erased behind it, its bodies, the scroll and the round changes.</summary>
public sealed class TrackControllerTests : IDisposable
{
    private readonly RecordingTrackWindow window = new();

    public TrackControllerTests() => AppInterface.EventModule = new RecordingEventBus();

    public void Dispose() => AppInterface.EventModule = null!;

    private TrackNoteController Controller(MusicData music, TrackDanceEditorData paths) =>
        new(Prepare(music, paths), TrackScoreConfig.Scoring(), new RecordingDanceModule(), new RecordingDanceServer(), null, window)
        {
            danceState = DanceModelState.Dancing,
        };

    [Fact]
    public void The_path_is_drawn_ahead_of_the_judge_point_erased_behind_it_its_tail_fading_in()
    {
        // Beats 2 to 8 (2.58 s to 5.58 s) on 800 units, drawn two beats ahead: 101 points, a buffer of 67.
        var ctrl = Controller(Music(), Paths([Round(2, 0, 24, ahead: 8)]));
        var line = ctrl.PathLine!;
        Assert.Contains(line, window.Lines);
        Assert.Equal((67, 0, 0), (line.Capacity, line.DrawStart, line.DrawEnd));
        Assert.Equal(100, line.TextureId);

        ctrl.Update(2.58f);
        Assert.Equal((33, 0), (ctrl.endIndex, ctrl.startIndex));
        Assert.Equal(new Vector2(240, 360), ctrl.JudgeCircle);
        Assert.Equal(0f, line.SegmentColors[0].A);

        // Half way: the judge point in the middle, the head two beats ahead of it, the tail one behind.
        ctrl.Update(4.08f);
        Assert.Equal((84, 16), (ctrl.endIndex, ctrl.startIndex));
        Assert.Equal(640, ctrl.JudgeCircle.X, 1);
        var shift = ctrl.endIndex + 1 - line.Capacity;
        Assert.Equal((Math.Max(0, ctrl.startIndex - shift), line.Capacity - 1), (line.DrawStart, line.DrawEnd));
        Assert.Equal(new Vector2(240 + (8 * (shift + line.DrawStart)), 360), line.Points[line.DrawStart]);
        Assert.Equal(0f, line.SegmentColors[line.DrawStart].A);
        Assert.Equal(1f, line.SegmentColors[line.DrawStart + 30].A);

        // Erased to its end, the round is over: its lines go.
        ctrl.Update(6.6f);
        Assert.Null(ctrl.curRound);
        Assert.Empty(window.Lines);
    }

    [Fact]
    public void A_long_notes_body_shows_once_the_head_reaches_it_and_goes_once_the_judge_point_is_past_it()
    {
        var ctrl = Controller(Music(Note(4, 0, eTrackChannelType.LongBoth, eTrackDirection.None, 8)), Paths([Round(2, 0, 24, ahead: 8)]));
        Assert.Empty(ctrl.ShownBodies);

        ctrl.Update(2.6f);
        ctrl.Update(2.7f);
        var body = Assert.Single(ctrl.ShownBodies);
        Assert.Equal(103, body.Line!.TextureId);
        Assert.True(body.Line.Active);
        Assert.Contains(body.Line, window.Lines);

        // The judge point eats into it while it is held; past its end it goes.
        ctrl.Update(3.7f);
        Assert.True(body.Line.DrawStart > 0);
        ctrl.Update(4.7f);
        Assert.Empty(ctrl.ShownBodies);
        Assert.Single(window.Lines);
    }

    [Fact]
    public void The_view_follows_the_camera_path_keeping_its_point_at_the_canvas_centre()
    {
        var camera = new TrackRoundLine { Ratio = 0.25f, Points = [new Vector2(400, 360), new Vector2(800, 360)] };
        var ctrl = Controller(Music(Note(5, 0)), Paths([Round(2, 0, 24, ahead: 8, cameras: camera)]));

        ctrl.Update(2.6f);
        Assert.Equal(Vector2.Zero, window.Offset);

        // Half way along the path is half way along the camera path's stretch (a quarter to three quarters):
        // the camera path's point 600 is drawn at the centre, the whole path with it.
        ctrl.Update(4.08f);
        Assert.Equal(new Vector2(640 - 600, 0), window.Offset);
        Assert.Equal(new Vector2(640 + 40, 360), ctrl.JudgeCircle);
        var line = ctrl.PathLine!;
        var shift = ctrl.endIndex + 1 - line.Capacity;
        Assert.Equal(240 + (8 * shift) + 40, line.Points[0].X, 3);
    }

    [Fact]
    public void A_note_on_the_boundary_of_two_rounds_is_shown_once_and_the_dance_ends()
    {
        var ends = 0;
        var chart = Prepare(Music(Note(8, 0), Note(12, 0)), Paths([Round(2, 0, 24), Round(8, 0, 24)]));
        var ctrl = new TrackNoteController(chart, TrackScoreConfig.Scoring(), new RecordingDanceModule(), new RecordingDanceServer(), () => ends++, window)
        {
            danceState = DanceModelState.Dancing,
        };
        for (var t = 0.02f; ctrl.danceState == DanceModelState.Dancing && t < 40; t += 1 / 60f)
        {
            ctrl.Update(t);
        }

        Assert.Equal(1, ends);
        Assert.Equal(2, window.Log.Count(l => l.StartsWith("show ", StringComparison.Ordinal)));
        Assert.Equal(["hide 0", "hide 1"], window.Log.Where(l => l.StartsWith("hide ", StringComparison.Ordinal)));
    }
}
