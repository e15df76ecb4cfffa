using System.Numerics;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Screens.RoomDance;
using Corvale.TestSupport;

namespace Corvale.Bench.Dance;

/// <summary>
/// A Track dance on the current engine loop: a 6000-unit path (751 points after resampling) drawn whole in one buffer
/// (the round leads by half its length), a camera path, long-note bodies and a note every quarter beat at 240 BPM,
/// judged by the autoplay through the buttons; with a window, the play field from its layout.
/// </summary>
internal sealed class TrackFrameRig
{
    private readonly TrackButtons _buttons;
    private readonly TrackAutoplay _autoplay;

    /// <summary>Builds the dance; <paramref name="withHud"/> shows the dance HUD from its layout beside the play field.</summary>
    public TrackFrameRig(bool withWindow, bool withHud = false)
    {
        Chart = TrackChart.Prepare(Music(), Paths(), DanceDifficultyLevel.Easy, TrackScoreConfig.JudgeRow);
        if (Chart.Errors.Count + Chart.Warnings.Count > 0 || Chart.Rounds[0].BufferSize != 751)
        {
            throw new InvalidOperationException("the bench chart is not what it should be: " + string.Join(" ", Chart.Errors.Concat(Chart.Warnings)));
        }

        Controller = new TrackNoteController(Chart, TrackScoreConfig.Scoring(), Module, Server, null,
            withWindow ? PlayField() : null)
        { danceState = DanceModelState.Dancing };
        _buttons = new TrackButtons(Controller.uiPools);
        _autoplay = new TrackAutoplay(Chart);
        if (withHud)
        {
            DanceHud.Show();
            HudTexts.Reserve(Controller.TotalComboNum);
        }
    }

    /// <summary>Into the round: the whole path drawn, the pools and the widgets full grown.</summary>
    public const float WarmSeconds = 24f;

    public TrackChart Chart { get; }

    public TrackNoteController Controller { get; }

    public CountingModule Module { get; } = new();

    public RecordingDanceServer Server { get; } = new() { KeepsReports = false };

    /// <summary>The frame's dance logic: the autoplay's buttons, then the controller.</summary>
    public void Notes(float now)
    {
        _autoplay.Drive(_buttons, now);
        Controller.Update(now);
    }

    // 240 BPM: a sixteenth is 62.5 ms.
    private static MusicData Music()
    {
        var notes = new List<TrackNote>();
        for (var beat = 10; beat < 250; beat++)
        {
            for (var q = 0; q < 4; q++)
            {
                var n = (beat * 4) + q;
                var (channel, dir, duration) = (n % 40) switch
                {
                    0 => (eTrackChannelType.LongSingle, eTrackDirection.Right, 6),
                    20 => (eTrackChannelType.Slider, eTrackDirection.Up, 0),
                    30 => (eTrackChannelType.Both, eTrackDirection.None, 0),
                    >= 1 and <= 7 => (eTrackChannelType.None, eTrackDirection.None, 0),
                    _ => (eTrackChannelType.Single, n % 2 == 0 ? eTrackDirection.Left : eTrackDirection.Right, 0),
                };
                if (channel != eTrackChannelType.None)
                {
                    notes.Add(new TrackNote { Beat = beat, NoteIndex = q, Channel = channel, Direction = dir, Duration = duration });
                }
            }
        }

        return new MusicData { Name = "bench", BPM = 240, FirstBeatTime = 0, LastBeatTime = 70_000, NoteLeadBeat1 = 2, EasyTrackNotes = notes };
    }

    // One round from beat 2 for 256 beats on a wave of 6000 units (and a little, for the float sums), leading by half its length; the camera follows a straight path.
    private static TrackDanceEditorData Paths()
    {
        var points = Enumerable.Range(0, 601).Select(i => new Vector2(200 + (i * 9.5f), 360 + (120 * MathF.Sin(i * 0.05f)))).ToList();
        var line = new LinePointData();
        line.SetPoints(points);
        var scale = 6000.2f / line.GetLength();
        points = [.. points.Select(p => new Vector2(200 + ((p.X - 200) * scale), 360 + ((p.Y - 360) * scale)))];
        return new TrackDanceEditorData
        {
            EasyData =
            [
                new TrackRound
                {
                    Beat = 2, Duration = 1024, AheadMoveTime = 512,
                    LineList = [new TrackRoundLine { Points = points }],
                    CameraLineList = [new TrackRoundLine { Ratio = 0.1f, Points = [new Vector2(640, 360), new Vector2(5000, 360)] }],
                },
            ],
        };
    }

    /// <summary>The play field from its layout, shown as for a dance, its playing area on.</summary>
    private static UI_DanceTrack PlayField()
    {
        var window = DanceHud.Window<UI_DanceTrack>("ui_dance_track", "ui_dance_track");
        window.ChangeRootActive(true);
        return window;
    }
}
