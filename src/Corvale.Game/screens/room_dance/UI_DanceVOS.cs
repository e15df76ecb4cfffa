using System.Numerics;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The VOS play field: four lanes with their press and hit effects, and the live notes falling onto the hit line.
/// The note layer is filmed by its own note camera (a panel drawing into a render texture, taken at the size of the
/// note texture widget when the window shows and given back when it hides) and shown through that widget. Each kind
/// of note has a template in the layout, copied for a note when it becomes live and parked for reuse when it
/// leaves. The judging stays with the controller.
/// </summary>
public sealed class UI_DanceVOS : UIPanelBase, ILayoutBound, IVOSWindow
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_DanceVOS>("UI_DanceVOS")
            .Ref<SceneObject>("noteRoot", c => c.noteRoot, (c, v) => c.noteRoot = v)
            .Ref<UiPanel>("noteCamera", c => c.noteCamera, (c, v) => c.noteCamera = v)
            .Ref<UiTexture>("noteTexture", c => c.noteTexture, (c, v) => c.noteTexture = v)
            .RefList<SceneObject>("btnsArr", c => c.btnsArr)
            .RefList<SceneObject>("noteTemplates", c => c.noteTemplates)
            .Float("hitY", c => c.hitY, (c, v) => c.hitY = v)
            .Float("spawnY", c => c.spawnY, (c, v) => c.spawnY = v)
            .Float("laneSpacing", c => c.laneSpacing, (c, v) => c.laneSpacing = v);

    /// <summary>How long a hit or press effect stays lit, in seconds.</summary>
    public const float FxLife = 0.15f;

    public SceneObject? noteRoot;

    /// <summary>Films the note layer into <see cref="rtt"/>; without it the notes draw on the screen directly.</summary>
    public UiPanel? noteCamera;

    /// <summary>Shows the note camera's picture.</summary>
    public UiTexture? noteTexture;

    /// <summary>The note camera's picture while the window is shown.</summary>
    public RenderTexture? rtt;

    /// <summary>The four lane buttons; each may hold children "Press", "Hit" and "Crit" (effects).</summary>
    public List<SceneObject?> btnsArr = [];

    /// <summary>Templates by note kind: single, double, slide (with "Left" and "Right"), long head (with a child "Tail"), long point.</summary>
    public List<SceneObject?> noteTemplates = [];

    public float hitY = -230;
    public float spawnY = 330;
    public float laneSpacing = 180;

    private readonly Dictionary<VOSNoteJudge.eKind, Stack<SceneObject>> pool = [];
    private readonly float[] hitUntil = new float[4];
    private readonly bool[] pressHeld = new bool[4];
    private float clock;

    /// <summary>Notes shown now (for tests and the window scene).</summary>
    public int LiveNotes { get; private set; }

    private readonly EventHandler<GameEventArgs> onShowTime;

    public UI_DanceVOS() => onShowTime = (_, e) => OnChangeShowTimeState(((ChangeShowtimeStateEventArgs)e).IsOpen);

    /// <summary>The lane area: the parent of the lane buttons.</summary>
    public SceneObject? LaneArea => btnsArr.Count > 0 && btnsArr[0]?.Transform.Parent is { } parent ? parent.SceneObject : null;

    public static void Create(Action<IVOSWindow?> ready) =>
        UIManager.ShowUISync(UIFlag.ui_dance_vos, UIFlag.ui_dance_vos, UIFlag.none, false, ready, UIFlag.none);

    /// <summary>The x of a lane's centre (lanes 1 to 4 around the middle).</summary>
    public float LaneX(eVOSChannel lane) => ((int)lane - 2.5f) * laneSpacing;

    /// <summary>Where a note's head stands at <paramref name="now"/>: on the hit line at its perfect time, at the top one lead time before.</summary>
    public float NoteY(float perfectTime, float now, float leadTime) =>
        leadTime <= 0 ? hitY : hitY + (perfectTime - now) / leadTime * (spawnY - hitY);

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        LaneArea?.SetActive(true);
        foreach (var lane in btnsArr)
        {
            SetFx(lane, "Press", false);
            SetFx(lane, "Hit", false);
            SetFx(lane, "Crit", false);
        }

        if (noteCamera is not null && noteTexture is { Width: > 0, Height: > 0 })
        {
            rtt ??= new RenderTexture(noteTexture.Width, noteTexture.Height, 24) { Name = "vos notes" };
            noteCamera.TargetTexture = rtt;
            noteTexture.MainTexture = rtt.TextureId;
        }

        (wndData.exData as Action<IVOSWindow?>)?.Invoke(this);
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        if (rtt is not null)
        {
            noteCamera?.TargetTexture = null;
            noteTexture?.MainTexture = 0;
            rtt.Release();
            rtt = null;
        }

        if (noteRoot is null)
        {
            return;
        }

        foreach (var child in noteRoot.Transform.Children.ToArray())
        {
            child.SceneObject.SetActive(false);
        }

        LiveNotes = 0;
    }

    public void ShowRankEffect(eVOSChannel lane, eNoteJudgeLevel level)
    {
        var at = (noteRoot?.Transform.LocalToWorld ?? Matrix4x4.Identity).Translation + new Vector3(LaneX(lane), hitY + 70, 0);
        AppInterface.EventModule?.FireNow(this, DanceRankeEffectEventArgs.Create(level, at, null));
    }

    public void SetHitFxShow(eVOSChannel lane, bool isCrit)
    {
        if (Lane(lane) is not { } i)
        {
            return;
        }

        hitUntil[i] = clock + FxLife;
        SetFx(btnsArr[i], isCrit ? "Crit" : "Hit", true);
    }

    public void SetPressFxShow(eVOSChannel lane, bool isCrit, bool isClose)
    {
        if (Lane(lane) is not { } i)
        {
            return;
        }

        pressHeld[i] = !isClose;
        SetFx(btnsArr[i], "Press", !isClose);
    }

    public void OnNoteCreated(VOSNoteJudge note, int depth)
    {
        var kind = note.Kind;
        var template = (int)kind < noteTemplates.Count ? noteTemplates[(int)kind] : null;
        if (noteRoot is null || template is null)
        {
            return;
        }

        if (!pool.TryGetValue(kind, out var free))
        {
            pool[kind] = free = new Stack<SceneObject>();
        }

        var view = free.Count > 0 ? free.Pop() : SceneObject.Instantiate(template, noteRoot.Transform);
        view.SetActive(true);
        if (kind == VOSNoteJudge.eKind.Slider)
        {
            view.Transform.Find("Left")?.SceneObject.SetActive(note.vosNote.SliderDir == eVOSSliderDir.Left);
            view.Transform.Find("Right")?.SceneObject.SetActive(note.vosNote.SliderDir != eVOSSliderDir.Left);
        }

        note.View = view;
        LiveNotes++;
    }

    public void UpdateNote(VOSNoteJudge note, float now, float leadTime)
    {
        if (note.View is not SceneObject view)
        {
            return;
        }

        float y = NoteY(note.vosNote.PrefectTime, now, leadTime);
        if (note.Kind == VOSNoteJudge.eKind.LongHead)
        {
            // A held head stays on the hit line; the tail reaches up to the hold's end.
            if (note.IsHold)
            {
                y = Math.Max(hitY, y);
            }

            float endY = note.endNote is { } end ? NoteY(end.PrefectTime, now, leadTime) : y;
            if (view.Transform.Find("Tail")?.SceneObject.GetComponent<UiSprite>() is { } tail)
            {
                tail.Height = (int)Math.Max(0, Math.Min(endY, spawnY) - y);
            }
        }

        var lane = note.Kind == VOSNoteJudge.eKind.LongHead && note.CurrentChannel != eVOSChannel.None ? note.CurrentChannel : note.vosNote.Channel;
        float x = LaneX(lane);
        if (note.Kind == VOSNoteJudge.eKind.Double && note.vosNote.doubleOtherChannel != eVOSChannel.None)
        {
            // One bar across both lanes of the pair.
            x = (x + LaneX(note.vosNote.doubleOtherChannel)) / 2;
        }

        view.Transform.LocalPosition = new Vector3(x, y, 0);
    }

    public void OnNoteRecycled(VOSNoteJudge note)
    {
        if (note.View is not SceneObject view)
        {
            return;
        }

        note.View = null;
        view.SetActive(false);
        view.Transform.LocalPosition = new Vector3(0, 2000, 0);
        if (!pool.TryGetValue(note.Kind, out var free))
        {
            pool[note.Kind] = free = new Stack<SceneObject>();
        }

        free.Push(view);
        LiveNotes = Math.Max(0, LiveNotes - 1);
    }

    protected override void Update()
    {
        clock += GameTime.DeltaTime;
        for (int i = 0; i < hitUntil.Length && i < btnsArr.Count; i++)
        {
            if (hitUntil[i] > 0 && clock >= hitUntil[i])
            {
                hitUntil[i] = 0;
                SetFx(btnsArr[i], "Hit", false);
                SetFx(btnsArr[i], "Crit", false);
            }
        }
    }

    /// <summary>Show time hides the lanes and their effects; when it ends the lanes come back with every effect off.</summary>
    public void OnChangeShowTimeState(bool open)
    {
        LaneArea?.SetActive(!open);
        if (open)
        {
            return;
        }

        for (int i = 0; i < btnsArr.Count; i++)
        {
            SetFx(btnsArr[i], "Press", false);
            SetFx(btnsArr[i], "Hit", false);
            SetFx(btnsArr[i], "Crit", false);
            if (i < hitUntil.Length)
            {
                hitUntil[i] = 0;
                pressHeld[i] = false;
            }
        }
    }

    protected override void RegisterMessage() => AppInterface.EventModule?.Subscribe(ChangeShowtimeStateEventArgs.EventId, onShowTime);

    protected override void RemoveMessage() => AppInterface.EventModule?.Unsubscribe(ChangeShowtimeStateEventArgs.EventId, onShowTime);

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_dance_vos;

    private int? Lane(eVOSChannel lane) => lane is >= eVOSChannel.A and <= eVOSChannel.D && (int)lane - 1 < btnsArr.Count ? (int)lane - 1 : null;

    private static void SetFx(SceneObject? lane, string name, bool on) => lane?.Transform.Find(name)?.SceneObject.SetActive(on);
}
