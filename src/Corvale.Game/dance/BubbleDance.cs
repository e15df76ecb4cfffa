/*
 * Runs one Bubble dance from loading to disposal. LoadOther starts a routine that prepares the
 * chart, opens the window, loads templates and effects, and creates the note controller last.
 * BeginDance then switches that controller to Dancing, and from there each Update hands it a clock
 * reading with the touch input. Null fields mean "not loaded yet" or "already disposed", so the
 * methods check them before use. The controller gets OnEndDance as a callback, which resets the
 * touch input and closes the window.
 */
using System.Collections;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Dance;

/// <summary>
/// The Bubble mode's session: checks the chart, opens the note layer's window, loads the four note templates and the
/// pool's effects, and runs the note controller on the music clock, the pointer's presses judged at their own moments.
/// </summary>
public sealed class BubbleDance : DanceBase
{
    /// <summary>The note templates in the pool's package: tap, slide, double, long.</summary>
    public static readonly string[] NoteTemplates = ["ui_single_note", "ui_slide_note", "ui_double_note", "ui_long_note"];

    private readonly BubbleTouchInput touch;
    private readonly EventHandler<GameEventArgs> onChangeNumbActive;
    private IBubbleWindow? window;
    private BubbleChart? chart;
    private bool subscribed;

    public BubbleDance(IDanceModule module, DanceServices services) : base(DanceModeType.Bubble, module, services)
    {
        // The controller and window do not exist yet, so the input gets lambdas that look them up
        // at each use instead of the present nulls.
        touch = new BubbleTouchInput(() => noteCtrl, () => window, MusicTimeAgo);
        onChangeNumbActive = OnChangeNumbActive;
    }

    public BubbleNoteController? noteCtrl { get; private set; }

    public BubbleNoteUIPool? notePool { get; private set; }

    /// <summary>The asset items' templates, kept until the dance is disposed.</summary>
    public List<SceneObject?> m_assets { get; } = [];

    public SceneObject? prefabSingle { get; private set; }

    public SceneObject? prefabSlide { get; private set; }

    public SceneObject? prefabDouble { get; private set; }

    public SceneObject? prefabLong { get; private set; }

    /// <summary>The mouse on the note layer.</summary>
    public BubbleTouchInput Touch => touch;

    protected override bool TakesPointer => true;

    public override uint MaxCombo => noteCtrl?.TotalComboNum ?? 0;

    public override void Update()
    {
        base.Update();
        // Checked after the base update, which may itself have ended in disposal; the controller
        // is also null until loading has finished.
        if (IsDisposed || noteCtrl is not { } ctrl)
        {
            return;
        }

        // The clock is read once per frame, before input; each press, drag and release is judged at its own moment on it.
        ctrl.Update(ReadFrame(ctrl.danceState == DanceModelState.Dancing ? touch : null));
    }

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        // Input and controller are stopped while the pool still exists, since the controller works
        // on the pool's notes; the base comes last.
        touch.Reset();
        noteCtrl?.Stop();
        noteCtrl = null;
        notePool?.Destroy();
        notePool = null;
        prefabSingle = prefabSlide = prefabDouble = prefabLong = null;
        m_assets.Clear();
        base.Dispose();
    }

    /// <summary>The HUD's bubble-number switch.</summary>
    public void OnChangeNumbActive(object? sender, GameEventArgs e)
    {
        if (e is BubbleChangeNumbActiveEventArgs args)
        {
            noteCtrl?.ChangeAllNoteNoteNumb(args.IsShow);
        }
    }

    protected override void RegisterMessenger()
    {
        base.RegisterMessenger();
        // The flag pairs each subscription with one removal: a repeated call does not subscribe
        // twice, and nothing is removed that was never added.
        if (!subscribed && AppInterface.EventModule is { } bus)
        {
            subscribed = true;
            bus.Subscribe(BubbleChangeNumbActiveEventArgs.EventId, onChangeNumbActive);
        }
    }

    protected override void RemoveMessenger()
    {
        base.RemoveMessenger();
        if (subscribed && AppInterface.EventModule is { } bus)
        {
            subscribed = false;
            bus.Unsubscribe(BubbleChangeNumbActiveEventArgs.EventId, onChangeNumbActive);
        }
    }

    protected override void LoadOther() => StartRoutine(loadUIAssets());

    protected override void BeginDance()
    {
        base.BeginDance();
        // The base call can leave the dance disposed, which clears the controller.
        if (!IsDisposed && noteCtrl is not null)
        {
            noteCtrl.danceState = DanceModelState.Dancing;
        }
    }

    protected override void OnEndDance()
    {
        base.OnEndDance();
        touch.Reset();
        Services.Ui.CloseBubbleWindow();
    }

    private IEnumerator loadUIAssets()
    {
        // Each wait reports its outcome through Result into this local, as an iterator can have no
        // ref or out parameters. After each wait, a false value or a disposal ends the routine.
        var ok = true;
        void Result(bool r) => ok = r;

        // A chart the dance would refuse is refused before anything is opened for it.
        var errors = new List<string>();
        chart = BubbleChart.Prepare(musicData, DanceDiffLevel, Services.BubbleJudgeRow());
        errors.AddRange(chart.Errors);
        if (Services.BubbleConfig() is not { } config)
        {
            errors.Add("the Bubble score table has no row.");
            // A blank config only lets the code go on to the shared error check; the error just
            // added ends the routine there, so it is never played with. Chart and table faults are
            // thus reported in one message.
            config = new();
        }

        if (errors.Count > 0)
        {
            Fail($"the Bubble chart of song {MusicID} ('{SongAssetName}') cannot be played: " + string.Join(" ", errors));
            yield break;
        }

        var shown = false;
        // The window arrives through a callback, possibly with no note layer; shown records the
        // answer itself, so a null window ends the wait and is then reported as a failure.
        Services.Ui.OpenBubbleWindow(w =>
        {
            window = w;
            shown = true;
        });
        yield return WaitLoaded(() => shown || IsDisposed, "the Bubble window", Result);
        if (!ok || IsDisposed)
        {
            yield break;
        }

        if (window?.NoteRoot is not { } layer)
        {
            Fail("the Bubble window did not open.");
            yield break;
        }

        var templates = new SceneObject?[NoteTemplates.Length];
        var arrived = 0;
        for (var i = 0; i < NoteTemplates.Length; i++)
        {
            // Each callback needs its own copy: the loop variable is shared, and a callback
            // arriving after the loop would see 4, past the end of the array.
            var slot = i;
            Services.Content.LoadUiTemplate(BubbleNoteUIPool.Package, NoteTemplates[i], t =>
            {
                templates[slot] = t;
                // Counts answers, not successes: a template that came back null counts too, and is
                // caught by name below.
                arrived++;
            });
        }

        yield return WaitLoaded(() => arrived == NoteTemplates.Length || IsDisposed, "the Bubble note templates", Result);
        if (!ok || IsDisposed)
        {
            yield break;
        }

        m_assets.AddRange(templates);
        (prefabSingle, prefabSlide, prefabDouble, prefabLong) = (templates[0], templates[1], templates[2], templates[3]);
        // Finds the first empty slot; with slot 2 null, missing is 2 and the message names
        // ui_double_note. If none is null, the index is -1 and loading goes on.
        if (Array.IndexOf(templates, null) is var missing and >= 0)
        {
            Fail($"the Bubble note template '{NoteTemplates[missing]}' did not load.");
            yield break;
        }

        var pool = notePool = new BubbleNoteUIPool(layer);
        var ready = false;
        pool.LoadEffects((name, done) => Services.Content.LoadUiTemplate(BubbleNoteUIPool.Package, name, done), () => ready = true);
        yield return WaitLoaded(() => ready || IsDisposed, "the Bubble effects", Result);
        if (!ok || IsDisposed)
        {
            yield break;
        }

        // Unlike the templates, missing effects do not stop the dance; they are only logged.
        if (pool.critRoundPrefab is null || pool.lineTemplate is null)
        {
            Log.Warning("The Bubble effects did not load: bubbles burst and link without effects.");
        }

        // The argument order here is single, double, long, slide, which differs from the order of
        // NoteTemplates.
        pool.SetUIPrefab(prefabSingle, prefabDouble, prefabLong, prefabSlide);
        noteCtrl = new BubbleNoteController();
        noteCtrl.Init(musicData, chart, config, Services.BubbleCombos(), pool, Module, Services.Server, OnEndDance, Services.Sounds);
        foreach (var note in chart.TotalNote)
        {
            if (note.Type == eNoteType.Showtime)
            {
                // Duration is in sixteenths, a quarter of a beat each, so one lasts 60 / BPM / 4 =
                // 15 / BPM seconds; 8 sixteenths at 120 BPM give 1 second. The span starts at the
                // display time, one lead before the judge time.
                AddShowTimePoint(note.DisplayTime, note.DisplayTime + (note.Duration * 15f / musicData.BPM));
            }
        }

        // Set only at the very end, so each failed or abandoned load above leaves it unset.
        isLoadOther = true;
    }
}
