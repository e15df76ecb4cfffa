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
public sealed partial class UI_DanceVOS : UIPanelBase, ILayoutBound, IVOSWindow
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_DanceVOS>("UI_DanceVOS")
            .Float("hitY", c => c.hitY, (c, v) => c.hitY = v)
            .Float("spawnY", c => c.spawnY, (c, v) => c.spawnY = v)
            .Float("laneSpacing", c => c.laneSpacing, (c, v) => c.laneSpacing = v)
            .Float("noteMoveZDistance", c => c.noteMoveZDistance, (c, v) => c.noteMoveZDistance = v)
            .Float("cameraDistance", c => c.cameraDistance, (c, v) => c.cameraDistance = v)
            .Float("vanishY", c => c.vanishY, (c, v) => c.vanishY = v)
            .Curve("pathCurve", c => c.pathCurve, (c, v) => c.pathCurve = v);

    /// <summary>How long a hit burst stays lit, in seconds.</summary>
    public const float FxLife = 0.15f;

    /// <summary>The burst effect each lane button holds.</summary>
    public const string BoomEffectName = "UIFX_Boom_VOS";

    /// <summary>The link between the two heads of a double note.</summary>
    public const string DoubleLineName = "UIFX_DoubleLine";

    /// <summary>The second head of a double note.</summary>
    public const string DoubleHeadName = "spDNote";

    /// <summary>A lane's effects, in the order they are kept: single burst, its challenge look, hold, its challenge look.</summary>
    public static readonly string[] LaneEffects = ["Single_Boom", "Single_Boom_Crit", "Long_Boom", "Long_Boom_Crit"];

    private const int SingleBoom = 0;
    private const int SingleBoomCrit = 1;
    private const int LongBoom = 2;
    private const int LongBoomCrit = 3;

    [Link] public SceneObject? noteRoot { get; private set; }

    /// <summary>Films the note layer into <see cref="rtt"/>; without it the notes draw on the screen directly.</summary>
    [Link] public UiPanel? noteCamera { get; private set; }

    /// <summary>Shows the note camera's picture.</summary>
    [Link] public UiTexture? noteTexture { get; private set; }

    /// <summary>The note camera's picture while the window is shown.</summary>
    public RenderTexture? rtt;

    /// <summary>
    /// Pixels per unit the note layer is filmed at. Its picture is shown at the texture widget's size, each screen
    /// pixel filtered from a square of them: the notes' edges come out smoothed (2x anti-aliasing).
    /// </summary>
    public const int NoteSupersample = 2;

    /// <summary>
    /// The four lane buttons; each holds its lane effects <see cref="LaneEffects"/>, directly or inside a burst
    /// effect <see cref="BoomEffectName"/>.
    /// </summary>
    [Link] public List<SceneObject?> btnsArr { get; private set; } = [];

    /// <summary>Templates by note kind: single, double, slide (with "Left" and "Right"), long head (with a child "Tail"), long point.</summary>
    [Link] public List<SceneObject?> noteTemplates { get; private set; } = [];

    public float hitY = -230;
    public float spawnY = 330;
    public float laneSpacing = 180;

    /// <summary>How far away a note starts: it comes this far towards the note camera during the lead time.</summary>
    public float noteMoveZDistance = 2000;

    /// <summary>How far the note camera's eye is in front of the hit line's plane; 0 films the notes flat.</summary>
    public float cameraDistance;

    /// <summary>The height of the point the lanes run towards in the distance.</summary>
    public float vanishY = 900;

    /// <summary>The lanes' tracks; under the note camera each is drawn in slices that narrow into the distance.</summary>
    [Link] public SceneObject? trackRoot { get; private set; }

    /// <summary>Slices a track is drawn in under the note camera.</summary>
    public const int TrackSlices = 48;

    private bool tracksSliced;

    /// <summary>How fast a note comes towards the camera, from 0 (at its spawn) to 1 (on the hit line); straight without one.</summary>
    public TweenCurve? pathCurve;

    // A window is copied from its template with the template's field values: the maps it keeps for itself and the
    // handler bound to it are made when the instance wakes, or a later dance's window would share them with the template.
    private Dictionary<VOSNoteJudge.eKind, Stack<SceneObject>> pool = [];

    /// <summary>Each lane's effects by lane index (0..3), in <see cref="LaneEffects"/> order; filled when the window shows.</summary>
    public Dictionary<int, SceneObject?[]> boomfixDic { get; private set; } = [];
    private readonly float[] hitUntil = new float[4];
    private readonly bool[] pressHeld = new bool[4];
    private float clock;

    /// <summary>Notes shown now (for tests and the window scene).</summary>
    public int LiveNotes { get; private set; }

    private EventHandler<GameEventArgs>? onShowTime;

    protected override void InitWndOnAwake()
    {
        base.InitWndOnAwake();
        pool = [];
        boomfixDic = [];
        onShowTime = (_, e) => OnChangeShowTimeState(((ChangeShowtimeStateEventArgs)e).IsOpen);
    }

    /// <summary>The lane area: the parent of the lane buttons.</summary>
    public SceneObject? LaneArea => btnsArr.Count > 0 && btnsArr[0]?.Transform.Parent is { } parent ? parent.SceneObject : null;

    public static void Create(Action<IVOSWindow?> ready) =>
        UIManager.ShowUISync(UIFlag.ui_dance_vos, UIFlag.ui_dance_vos, UIFlag.none, false, ready, UIFlag.none);

    /// <summary>The x of a lane's centre (lanes 1 to 4 around the middle).</summary>
    public float LaneX(eVOSChannel lane) => ((int)lane - 2.5f) * laneSpacing;

    /// <summary>Where a note's head is drawn at <paramref name="now"/>: on the hit line at its perfect time, at the top one lead time before.</summary>
    public float NoteY(float perfectTime, float now, float leadTime) => NotePose(eVOSChannel.A, perfectTime, now, leadTime).Position.Y;

    /// <summary>The note camera: its eye in front of the hit line's plane, the lanes running towards the vanishing point.</summary>
    public UiPerspective NoteCamera => new(cameraDistance, new Vector2(0, vanishY));

    /// <summary>How far away a note is <paramref name="t"/> lead times before its perfect time (on the hit line's plane from then on).</summary>
    public float NoteDepth(float t)
    {
        var come = Math.Clamp(1 - t, 0, 1);
        return noteMoveZDistance - ((pathCurve?.Evaluate(come) ?? come) * noteMoveZDistance);
    }

    /// <summary>
    /// Where a note on <paramref name="lane"/> is drawn at <paramref name="now"/>, and at what size. It runs straight
    /// down its lane from the spawn height to the hit line while it comes towards the camera, so it grows as it
    /// comes and the lanes converge in the distance; it is drawn at the top of the field (<see cref="spawnY"/>) one
    /// lead time before its perfect time and on the hit line, at its own size, at that time, and falls on after it.
    /// </summary>
    public (Vector2 Position, float Scale) NotePose(eVOSChannel lane, float perfectTime, float now, float leadTime)
    {
        var t = leadTime <= 0 ? 0 : (perfectTime - now) / leadTime;
        var camera = NoteCamera;
        if (t < 0)
        {
            // Past its time a note is on the hit line's plane: it keeps falling at its own size.
            return camera.Project(new Vector3(LaneX(lane), hitY + (t * (spawnY - hitY)), 0));
        }

        var spawnHeight = camera.Unproject(new Vector2(0, spawnY), noteMoveZDistance).Y;
        return camera.Project(new Vector3(LaneX(lane), hitY + (t * (spawnHeight - hitY)), NoteDepth(t)));
    }

    /// <summary>
    /// How many lead times before its perfect time a note is drawn at height <paramref name="drawnY"/> (negative
    /// below the hit line); the drawn height rises with it.
    /// </summary>
    public float LeadAt(float drawnY)
    {
        float low = -2, high = 2;
        for (var i = 0; i < 40; i++)
        {
            var mid = (low + high) / 2;
            (low, high) = NotePose(eVOSChannel.A, mid, 0, 1).Position.Y < drawnY ? (mid, high) : (low, mid);
        }

        return (low + high) / 2;
    }

    /// <summary>
    /// Under the note camera the flat tracks would not follow the notes into the distance: each track becomes
    /// slices along its length, each as wide as the camera draws its lane at that stretch's depth, and centred on
    /// the lane there.
    /// </summary>
    public void SliceTracks()
    {
        var camera = NoteCamera;
        if (tracksSliced || trackRoot is null || camera.IsFlat)
        {
            return;
        }

        tracksSliced = true;
        var tracks = new List<UiSprite>();
        foreach (var child in trackRoot.Transform.Children)
        {
            if (child.SceneObject.GetComponent<UiSprite>() is { } sprite)
            {
                tracks.Add(sprite);
            }
        }

        foreach (var track in tracks)
        {
            var at = track.Transform.LocalPosition;
            var bottom = at.Y - (track.Pivot.Y * track.Height);
            var step = track.Height / (float)TrackSlices;
            for (var k = 0; k < TrackSlices; k++)
            {
                // Whole pixels, end to end: overlapping see-through slices would show as lines.
                var from = MathF.Round(bottom + (k * step));
                var to = MathF.Round(bottom + ((k + 1) * step));
                var middle = (from + to) / 2;
                var scale = camera.ScaleAt(NoteDepth(LeadAt(middle)));
                var slice = SceneObject.Instantiate(track.SceneObject, trackRoot.Transform);
                slice.Name = track.SceneObject.Name + "_" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var sprite = slice.GetComponent<UiSprite>()!;
                sprite.Width = Math.Max(1, (int)MathF.Round(track.Width * scale));
                sprite.Height = (int)(to - from);
                sprite.Pivot = new Vector2(0.5f, 0.5f);
                slice.Transform.LocalPosition = new Vector3(camera.VanishingPoint.X + ((at.X - camera.VanishingPoint.X) * scale), middle, at.Z);
            }

            track.SceneObject.SetActive(false);
        }
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        LaneArea?.SetActive(true);
        InitFx();
        SliceTracks();

        if (noteCamera is not null && noteTexture is { Width: > 0, Height: > 0 })
        {
            rtt ??= new RenderTexture(noteTexture.Width * NoteSupersample, noteTexture.Height * NoteSupersample, 24) { Name = "vos notes" };

            // The layer is drawn at the picture's size: a panel films around its own position, scale included.
            noteCamera.Transform.LocalScale = new Vector3(NoteSupersample, NoteSupersample, 1);
            noteCamera.TargetTexture = rtt;
            noteTexture.RenderTarget = rtt;
        }

        (wndData.exData as Action<IVOSWindow?>)?.Invoke(this);
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        boomfixDic.Clear();
        if (rtt is not null)
        {
            noteCamera?.TargetTexture = null;
            noteCamera?.Transform.LocalScale = Vector3.One;
            noteTexture?.RenderTarget = null;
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

        // The burst replays from its start: off, then on again.
        hitUntil[i] = clock + FxLife;
        var fx = Fx(i, isCrit ? SingleBoomCrit : SingleBoom);
        fx?.SetActive(false);
        fx?.SetActive(true);
    }

    /// <summary>Finds each lane's effects once and turns them all off.</summary>
    public void InitFx()
    {
        boomfixDic.Clear();
        for (int i = 0; i < btnsArr.Count && i < hitUntil.Length; i++)
        {
            if (btnsArr[i] is not { } lane)
            {
                continue;
            }

            var holder = lane.Transform.Find(BoomEffectName) ?? lane.Transform;
            holder.SceneObject.SetActive(true);
            var fx = new SceneObject?[LaneEffects.Length];
            for (int k = 0; k < fx.Length; k++)
            {
                fx[k] = holder.Find(LaneEffects[k])?.SceneObject;
                fx[k]?.SetActive(false);
            }

            boomfixDic[i] = fx;
            hitUntil[i] = 0;
            pressHeld[i] = false;
        }
    }

    /// <summary>Whether a lane's effect is lit (tests and the window scene).</summary>
    public bool IsFxShown(eVOSChannel lane, string effect) =>
        Lane(lane) is { } i && Array.IndexOf(LaneEffects, effect) is var k and >= 0 && Fx(i, k) is { ActiveSelf: true };

    public void SetPressFxShow(eVOSChannel lane, bool isCrit, bool isClose)
    {
        if (Lane(lane) is not { } i)
        {
            return;
        }

        pressHeld[i] = !isClose;
        if (isClose)
        {
            Fx(i, LongBoom)?.SetActive(false);
            Fx(i, LongBoomCrit)?.SetActive(false);
            return;
        }

        if (Fx(i, isCrit ? LongBoomCrit : LongBoom) is { ActiveSelf: false } hold)
        {
            hold.SetActive(true);
        }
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

        SceneObject view;
        if (free.Count > 0)
        {
            view = free.Pop();
        }
        else
        {
            view = SceneObject.Instantiate(template, noteRoot.Transform);

            // Every view of this kind made so far is live: room for all of them to come back without growing the pool.
            free.EnsureCapacity(LiveNotes + 1);
        }

        view.SetActive(true);
        if (kind == VOSNoteJudge.eKind.Double)
        {
            InitDouble(view, note.vosNote);
        }
        else if (kind == VOSNoteJudge.eKind.Slider)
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

        var lane = note.Kind == VOSNoteJudge.eKind.LongHead && note.CurrentChannel != eVOSChannel.None ? note.CurrentChannel : note.vosNote.Channel;
        var (at, scale) = NotePose(lane, note.vosNote.PrefectTime, now, leadTime);
        if (note.Kind == VOSNoteJudge.eKind.LongHead)
        {
            // A held head stays on the hit line; the tail reaches up to the hold's end, no farther than the top.
            if (note.IsHold && at.Y < hitY)
            {
                (at, scale) = NotePose(lane, now, now, leadTime);
            }

            var endY = note.endNote is { } end ? NotePose(lane, Math.Min(end.PrefectTime, now + leadTime), now, leadTime).Position.Y : at.Y;
            if (view.Transform.Find("Tail")?.SceneObject.GetComponent<UiSprite>() is { } tail)
            {
                tail.Height = scale > 0 ? (int)Math.Max(0, (endY - at.Y) / scale) : 0;
            }
        }

        view.Transform.LocalPosition = new Vector3(at.X, at.Y, 0);
        view.Transform.LocalScale = new Vector3(scale, scale, 1);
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
        view.Transform.LocalScale = Vector3.One;
        if (!pool.TryGetValue(note.Kind, out var free))
        {
            pool[note.Kind] = free = new Stack<SceneObject>();
        }

        free.Push(view);
        LiveNotes = Math.Max(0, LiveNotes - 1);
    }

    /// <summary>
    /// The lane under a point of the window: each lane takes the pointer across its whole column, as wide as the lane
    /// spacing, so a press lands on the lane it is over and a drag crosses from lane to lane; nothing while the lanes
    /// are hidden (show time). The point comes back in UI units, y up.
    /// </summary>
    public (eVOSChannel Lane, Vector2 Position) PointerAt(Vector2 screen)
    {
        if (UiRoot.Of(Transform) is not { } root)
        {
            return (eVOSChannel.None, default);
        }

        var world = root.ScreenToWorld(screen);
        var at = new Vector2(world.X, world.Y);
        if (LaneArea is not { ActiveInHierarchy: true } area || !Matrix4x4.Invert(area.Transform.LocalToWorld, out var toArea))
        {
            return (eVOSChannel.None, at);
        }

        var x = Vector3.Transform(world, toArea).X;
        for (var i = 0; i < btnsArr.Count && i < 4; i++)
        {
            if (btnsArr[i] is { } lane && Math.Abs(x - lane.Transform.LocalPosition.X) < laneSpacing / 2)
            {
                return ((eVOSChannel)(i + 1), at);
            }
        }

        return (eVOSChannel.None, at);
    }

    /// <summary>The particle scale of a double note's link for the lane gap of its heads (1, 2 or 3 lanes).</summary>
    public static float DoubleLineScale(int laneGap) => Math.Abs(laneGap) switch
    {
        <= 1 => 0.3f,
        2 => 0.8f,
        _ => 1.35f,
    };

    /// <summary>Puts a double note's second head on its other lane and its link half-way between the heads.</summary>
    public void InitDouble(SceneObject view, VOSNote note)
    {
        var gap = note.doubleOtherChannel == eVOSChannel.None ? 0 : (int)note.doubleOtherChannel - (int)note.Channel;
        if (view.Transform.Find(DoubleHeadName) is { } second)
        {
            second.LocalPosition = new Vector3(gap * laneSpacing, 0, 0);
        }

        if (view.Transform.Find(DoubleLineName) is { } line)
        {
            line.LocalPosition = new Vector3(gap * laneSpacing / 2, 0, 0);
            line.LocalScale = new Vector3(DoubleLineScale(gap), 1, 1);
            line.SceneObject.SetActive(gap != 0);
        }
    }

    protected override void Update()
    {
        clock += GameTime.DeltaTime;
        for (int i = 0; i < hitUntil.Length && i < btnsArr.Count; i++)
        {
            if (hitUntil[i] > 0 && clock >= hitUntil[i])
            {
                hitUntil[i] = 0;
                Fx(i, SingleBoom)?.SetActive(false);
                Fx(i, SingleBoomCrit)?.SetActive(false);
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

        for (int i = 0; i < btnsArr.Count && i < hitUntil.Length; i++)
        {
            for (int k = 0; k < LaneEffects.Length; k++)
            {
                Fx(i, k)?.SetActive(false);
            }

            hitUntil[i] = 0;
            pressHeld[i] = false;
        }
    }

    protected override void RegisterMessage()
    {
        if (onShowTime is not null)
        {
            AppInterface.EventModule?.Subscribe(ChangeShowtimeStateEventArgs.EventId, onShowTime);
        }
    }

    protected override void RemoveMessage()
    {
        if (onShowTime is not null)
        {
            AppInterface.EventModule?.Unsubscribe(ChangeShowtimeStateEventArgs.EventId, onShowTime);
        }
    }

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_dance_vos;

    private int? Lane(eVOSChannel lane) => lane is >= eVOSChannel.A and <= eVOSChannel.D && (int)lane - 1 < btnsArr.Count ? (int)lane - 1 : null;

    private SceneObject? Fx(int lane, int effect) => boomfixDic.TryGetValue(lane, out var fx) ? fx[effect] : null;
}
