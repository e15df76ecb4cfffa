/*
 * Loads the play field and the chart together, builds the note controller from them, then feeds it
 * one clock reading per frame. LoadOther starts the LoadVos routine, which sets up the controller
 * only after its checks pass; until then Update does no more than the base and MaxCombo is 0.
 * BeginDance switches the controller to Dancing, and the lanes are handed to the frame's input
 * only in that state.
 */
using System.Collections;
using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>The VOS mode's session: loads its play field and chart, runs the note controller on the music clock.</summary>
public sealed class VOSDance : DanceBase
{
    private readonly VOSLaneInput lanes;
    private IVOSWindow? window;
    private VOSMusicData? vosMusicData;
    private bool chartLoaded;
    private bool windowShown;
    /// <summary>
    /// Negative means not loaded or no notes; FirstNoteSeconds then falls back to the base value.
    /// </summary>
    private float firstNoteTime = -1;

    /// <summary>
    /// The lanes get delegates, not values, because the controller and the window do not exist yet
    /// at this point.
    /// </summary>
    public VOSDance(IDanceModule module, DanceServices services) : base(DanceModeType.VOS, module, services) =>
        lanes = new VOSLaneInput(() => noteCtrl, () => window, MusicTimeAgo);

    public VOSNoteController? noteCtrl { get; private set; }

    public override uint MaxCombo => noteCtrl?.TotalComboNum ?? 0;

    protected override IReadOnlyList<Corvale.Engine.Input.KeyCode> InputKeys => VOSLaneInput.Keys;

    protected override bool TakesPointer => true;

    protected override float FirstNoteSeconds => firstNoteTime >= 0 ? firstNoteTime : base.FirstNoteSeconds;

    public override void Update()
    {
        base.Update();
        if (IsDisposed || noteCtrl is not { } ctrl)
        {
            return;
        }

        // The clock is read once per frame, before input; each press, drag and release is judged at its own moment on it.
        ctrl.Update(ReadFrame(ctrl.danceState == DanceModelState.Dancing ? lanes : null));
    }

    public override void Dispose()
    {
        // The controller is a shared instance, so it is destroyed only while it is still the one
        // this session holds.
        if (ReferenceEquals(VOSNoteController.Current, noteCtrl))
        {
            VOSNoteController.Destroy();
        }

        noteCtrl = null;
        base.Dispose();
    }

    protected override void LoadOther() => StartRoutine(LoadVos());

    protected override void BeginDance()
    {
        base.BeginDance();
        if (!IsDisposed && noteCtrl is not null)
        {
            noteCtrl.danceState = DanceModelState.Dancing;
        }
    }

    protected override void OnEndDance()
    {
        base.OnEndDance();
        Services.Ui.CloseVosWindow();
    }

    private IEnumerator LoadVos()
    {
        var ok = true;
        void Result(bool r) => ok = r;

        Services.Ui.OpenVosWindow(w =>
        {
            window = w;
            windowShown = true;
        });
        Services.Content.LoadVosChart(SongAssetName, chart =>
        {
            vosMusicData = chart;
            chartLoaded = true;
        });
        // The flags end the wait, not the values, because a callback may deliver null: a null
        // chart fails below, while a null window is passed on to Init.
        yield return WaitLoaded(() => (windowShown && chartLoaded) || IsDisposed, "the VOS play field and chart", Result);
        if (!ok || IsDisposed)
        {
            yield break;
        }

        if (vosMusicData is null)
        {
            Fail($"the VOS chart of song {MusicID} ('{SongAssetName}') did not load");
            yield break;
        }

        var row = Services.VosJudgeRow();
        var errors = ChartValidator.ValidateJudgeRow(musicData.Name, row);
        var prepared = VOSChart.Prepare(musicData, vosMusicData, DanceDiffLevel, row);
        errors.AddRange(prepared.Errors);
        if (Services.VosConfig() is not { } config)
        {
            errors.Add("the VOS score table has no row");
            config = new();
        }

        // One error is enough to fail the load, even a dropped chain that the prepared chart could
        // do without.
        if (errors.Count > 0)
        {
            Fail(string.Join(" ", errors));
            yield break;
        }

        firstNoteTime = prepared.TotalNote.Count > 0 ? prepared.TotalNote.Min(n => n.PrefectTime) : -1;
        noteCtrl = VOSNoteController.Instance;
        noteCtrl.Init(musicData, prepared, config, Services.VosCombos(), Module, Services.Server, OnEndDance, window, Services.Sounds);
        foreach (var marker in prepared.Markers)
        {
            if (marker.Type == eVOSNoteType.ShowTime)
            {
                // Duration counts quarter beats of 15 / BPM seconds: 32 at 120 BPM is 4 s, and
                // less the 1.6 s lead the span lasts 2.4 s.
                AddShowTimePoint(marker.DisplayTime, marker.DisplayTime + marker.Duration * 15f / musicData.BPM - VOSChart.NoteLeadTime);
            }
        }

        // Set last, so a failed or disposed load does not reach it.
        isLoadOther = true;
    }
}
