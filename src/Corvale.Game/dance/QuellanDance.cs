using System.Collections;
using Corvale.Engine.Input;
using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>
/// The arrow-key mode's session: while the dance loads it makes the groups of the song and opens the arrow-key window;
/// while it dances it runs the groups on the music clock, the arrow keys and the Beat key reaching the window at
/// the moment each was pressed.
/// </summary>
public sealed class QuellanDance : DanceBase
{
    private readonly QuellanKeyInput keys;
    private IQuellanDrumDown? window;
    private bool windowShown;

    public QuellanDance(IDanceModule module, DanceServices services) : base(DanceModeType.Quellan, module, services) =>
        keys = new QuellanKeyInput(() => window, MusicTimeAgo);

    public QuellanArrowsController? arrowsCtrl { get; private set; }

    protected override IReadOnlyList<KeyCode> InputKeys => QuellanKeyInput.Keys;

    protected override bool TakesPointer => true;

    public override void Update()
    {
        base.Update();
        if (IsDisposed || arrowsCtrl is not { } ctrl)
        {
            return;
        }

        // The clock is read once per frame, before the keys; each key is judged at its own moment on it.
        ctrl.Update(ReadFrame(ctrl.danceState == DanceModelState.Dancing ? keys : null));
    }

    public override void Dispose()
    {
        arrowsCtrl?.Stop();
        arrowsCtrl = null;
        base.Dispose();
    }

    protected override void LoadOther() => StartRoutine(LoadQuellan());

    protected override void BeginDance()
    {
        base.BeginDance();
        if (!IsDisposed && arrowsCtrl is not null)
        {
            arrowsCtrl.danceState = DanceModelState.Dancing;
        }
    }

    protected override void OnEndDance()
    {
        base.OnEndDance();
        Services.Ui.CloseQuellanWindow();
    }

    private IEnumerator LoadQuellan()
    {
        var row = Services.QuellanJudgeRow();
        var errors = ChartValidator.ValidateMusic(musicData);
        errors.AddRange(ChartValidator.ValidateJudgeRow(musicData.Name, row));
        var table = Services.QuellanScores();
        if (table is null)
        {
            errors.Add("the arrow-key score table has no row");
        }
        else
        {
            errors.AddRange(table.Check(QuellanArrowsController.TableOf(DanceDiffLevel).Max(r => r.level)));
        }

        if (errors.Count > 0)
        {
            Fail(string.Join(" ", errors));
            yield break;
        }

        arrowsCtrl = new QuellanArrowsController();
        arrowsCtrl.Init(musicData, DanceDiffLevel, OnEndDance, Module, Services.Server, table!, row, new Random());

        var ok = true;
        Services.Ui.OpenQuellanWindow(w =>
        {
            window = w;
            windowShown = true;
        });
        yield return WaitLoaded(() => windowShown || IsDisposed, "the arrow-key window", r => ok = r);
        if (ok && !IsDisposed)
        {
            isLoadOther = true;
        }
    }
}
