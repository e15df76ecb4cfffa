using System.Collections;
using Corvale.Engine.Input;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Dance;

/// <summary>
/// The Track mode's session: loads its play field and path asset, prepares the chart and runs the note controller on
/// the music clock. Each frame the clock is read once with the press clock, then every key and pointer change queued
/// since the last frame is judged at its own music time (the notes first moved on to that moment), then the frame
/// runs; what keys and pointer buttons do is <see cref="TrackButtons"/>'.
/// </summary>
public sealed class TrackDance : DanceBase
{
    private readonly TrackInput input;
    private ITrackWindow? window;
    private TrackDanceEditorData? paths;
    private bool pathsLoaded;
    private bool windowShown;

    public TrackDance(IDanceModule module, DanceServices services) : base(DanceModeType.Track, module, services) =>
        input = new TrackInput(() => Buttons, p => window?.SideAt(p) ?? eTrackDirection.None, MusicTimeAgo);

    public TrackNoteController? noteCtrl { get; private set; }

    public TrackButtons? Buttons { get; private set; }

    public override uint MaxCombo => noteCtrl?.TotalComboNum ?? 0;

    protected override IReadOnlyList<KeyCode> InputKeys => TrackButtons.Keys;

    protected override bool TakesPointer => true;

    public override void Update()
    {
        base.Update();
        if (IsDisposed || noteCtrl is not { } ctrl)
        {
            return;
        }

        // The clock is read once per frame, before the input; each change is judged at its own moment on it.
        ctrl.Update(ReadFrame(ctrl.danceState == DanceModelState.Dancing ? input : null));
    }

    public override void Dispose()
    {
        noteCtrl?.Destroy();
        noteCtrl = null;
        base.Dispose();
    }

    protected override void LoadOther() => StartRoutine(LoadTrack());

    protected override void BeginDance()
    {
        base.BeginDance();
        if (IsDisposed || noteCtrl is null)
        {
            return;
        }

        noteCtrl.danceState = DanceModelState.Dancing;
        DanceEvents.Now(this, TrackUIRootActiveEventArgs.Create(true));
    }

    protected override void OnEndDance()
    {
        base.OnEndDance();
        Services.Ui.CloseTrackWindow();
    }
    private IEnumerator LoadTrack()
    {
        var ok = true;
        void Result(bool r) => ok = r;

        Services.Ui.OpenTrackWindow(w =>
        {
            window = w;
            windowShown = true;
        });
        Services.Content.LoadTrackPaths(SongAssetName, data =>
        {
            paths = data;
            pathsLoaded = true;
        });
        yield return WaitLoaded(() => (windowShown && pathsLoaded) || IsDisposed, "the Track play field and paths", Result);
        if (!ok || IsDisposed)
        {
            yield break;
        }

        if (paths is null)
        {
            Fail($"the Track paths of song {MusicID} ('{SongAssetName}') did not load");
            yield break;
        }

        var row = Services.TrackJudgeRow();
        var chart = TrackChart.Prepare(musicData, paths, DanceDiffLevel, row);
        var errors = new List<string>(chart.Errors);
        if (Services.TrackConfig() is not { } config)
        {
            errors.Add("the Track score table has no row");
            config = new();
        }

        if (errors.Count > 0)
        {
            Fail(string.Join(" ", errors));
            yield break;
        }

        // What the chart gets wrong is left out of the dance, which goes on without it.
        foreach (var warning in chart.Warnings)
        {
            Log.Warning(warning);
        }

        noteCtrl = new TrackNoteController(chart, new TrackScoring(config, Services.TrackCombos()), Module, Services.Server, OnEndDance, window, Services.Sounds);
        Buttons = new TrackButtons(noteCtrl.uiPools);
        foreach (var (begin, end) in chart.ShowTimeTracks)
        {
            AddShowTimePoint(begin, end);
        }

        isLoadOther = true;
    }
}
