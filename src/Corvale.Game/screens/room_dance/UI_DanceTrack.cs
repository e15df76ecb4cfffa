/*
 * Draws the dance's Track round from calls made through ITrackWindow: lines on a canvas, and
 * notes, bursts and markers under one scrolling root. OnShowWnd must run first, since it requests
 * the pictures and copies the effects that later calls place; it then passes the window to the
 * callback waiting in the window data. A shown note carries its widget in its View, which the
 * later note calls look up and HideNote clears. Widgets, challenge circles, bursts and line strips
 * return to stacks for reuse, and Update hides timed bursts by a clock it advances itself.
 * Positions pass through Local, which depends on the current scroll offset.
 */
using System.Numerics;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The Track play field: the line canvas with the path and the long-note bodies, the note layer with the live notes,
/// the judge circle, the path's head, bursts and hold loops (it scrolls with the path), the two sides the player
/// presses and the hints that announce each round. The window draws what the controller and its pools ask for; the
/// judging stays with them. The layer's units are the canvas's: 1280 by 720, the centre at (640, 360).
/// </summary>
public sealed partial class UI_DanceTrack : UIPanelBase, ILayoutBound, ITrackWindow
{
    /// <summary>The folder of the line textures and the note pictures.</summary>
    public const string PictureFolder = "TrackLine";

    /// <summary>The line textures by <see cref="TrackLineTexture"/>.</summary>
    public static readonly string[] LineTextures = ["TrackLine_1", "TrackLongLine_Red", "TrackLongLine_Blue", "TrackLongLine_Yellow"];

    /// <summary>The bursts' templates by <see cref="eTrackBoomType"/>, children of <see cref="boomEffects"/>.</summary>
    public static readonly string[] BoomNames = ["Boom_Blue", "Boom_Red", "Boom_Yellow", "Boom_BlueLoop", "Boom_RedLoop", "Boom_YellowLoop"];

    /// <summary>
    /// Looked up by exact name among the children of trackEffects; a name missing from the layout
    /// leaves its effect null, and the calls for that effect then do nothing.
    /// </summary>
    public const string JudgeCircleName = "JudgeCircle";
    public const string BeginPointName = "BeginPoint";
    public const string EndBoomName = "EndBoom";
    public const string CritNoteCircleName = "CritNoteCircle";

    /// <summary>Seconds a burst is kept, and the end burst.</summary>
    public const float BoomLife = 1.5f;
    public const float EndBoomLife = 2f;

    /// <summary>The canvas's size and centre, in its units.</summary>
    public static readonly Vector2 CanvasSize = new(1280, 720);
    public static readonly Vector2 CanvasCentre = new(640, 360);

    [Link] public SceneObject? noteCamera { get; private set; }
    [Link] public SceneObject? NoteRoot { get; private set; }
    [Link] public UiWidget? btnLeft { get; private set; }
    [Link] public UiWidget? btnRight { get; private set; }
    [Link] public UI_TrackNoteBase? prefabSingleNote { get; private set; }
    [Link] public UI_TrackNoteBase? prefabLongNote { get; private set; }
    [Link] public SceneObject? uiRoot { get; private set; }
    [Link] public SceneObject? poolsRoot { get; private set; }
    [Link] public TweenAlpha? ta_Left { get; private set; }
    [Link] public TweenAlpha? ta_Right { get; private set; }

    /// <summary>The line canvas: each drawn line gets a widget of its own below it.</summary>
    [Link] public SceneObject? lineCanvas { get; private set; }

    /// <summary>Holds the burst templates <see cref="BoomNames"/>.</summary>
    [Link] public SceneObject? boomEffects { get; private set; }

    /// <summary>Holds the judge circle, the begin point, the end burst and the challenge circle's template.</summary>
    [Link] public SceneObject? trackEffects { get; private set; }

    /// <summary>
    /// Texture ids by picture name, filled as the pictures arrive and emptied when the window
    /// hides.
    /// </summary>
    private readonly Dictionary<string, int> pictures = new(StringComparer.Ordinal);
    private readonly List<ImageAssetItem> pictureItems = [];
    private readonly int[] lineTextures = new int[LineTextures.Length];
    /// <summary>
    /// Keyed by the line object itself, not by its content, so two lines with equal content still
    /// get a widget each.
    /// </summary>
    private readonly Dictionary<LineStrip, UiLineStrip> lineWidgets = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<UiLineStrip> freeLines = new();
    private readonly Stack<UI_TrackNoteBase> freeSingles = new();
    private readonly Stack<UI_TrackNoteBase> freeLongs = new();
    private readonly Stack<SceneObject> freeCrits = new();
    /// <summary>
    /// Challenge circles made so far, whether in use or parked; it only grows and sizes freeCrits.
    /// </summary>
    private int critsMade;
    private int pooledMade;
    /// <summary>
    /// One stack per entry of BoomNames, indexed by the burst type; a new burst kind needs a stack
    /// here too.
    /// </summary>
    private readonly Stack<SceneObject>[] freeBooms = [new(), new(), new(), new(), new(), new()];
    /// <summary>
    /// Bursts waiting to be switched off once clock reaches Until. Type is the stack the burst
    /// returns to, or -1 for the end burst, which has no stack.
    /// </summary>
    private readonly List<(SceneObject Obj, int Type, float Until)> pendingHides = [];
    private readonly int[] boomsMade = new int[BoomNames.Length];
    /// <summary>
    /// The blue, red and yellow hold loops, in that order: slot i holds the type BlueLoop + i.
    /// </summary>
    private readonly SceneObject?[] holds = new SceneObject?[3];
    private readonly Dictionary<SceneObject, UiTweener[]> tweens = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Kept in a field so that RemoveMessage unsubscribes the same delegate that RegisterMessage
    /// subscribed.
    /// </summary>
    private readonly EventHandler<GameEventArgs> onRootActive;
    private readonly EventHandler<GameEventArgs> onShowButtons;
    private readonly Func<string, int> pictureOf;
    private readonly Action stopHoldSound;
    private SceneObject? judgeCircle;
    private SceneObject? beginPoint;
    private SceneObject? endBoom;
    private SceneObject? critTemplate;
    /// <summary>
    /// The scroll now applied to NoteRoot; Local subtracts it, so the two must change together, as
    /// OnRefreshNoteRootPos does.
    /// </summary>
    private Vector2 noteOffset;
    private float clock;

    public UI_DanceTrack()
    {
        onRootActive = (_, e) => ChangeRootActive(((TrackUIRootActiveEventArgs)e).IsShow);
        onShowButtons = (_, e) => OnShowLRBtn(((TrackShowButtonEventArgs)e).IsShow, ((TrackShowButtonEventArgs)e).OneBeatTime);
        // Looks the name up at each call, so a picture that arrives after a widget was set up is
        // still found; 0 means not there yet.
        pictureOf = name => pictures.TryGetValue(name, out var id) ? id : 0;
        stopHoldSound = () => AppInterface.DanceModule?.Dance?.Sounds?.StopHitLoop();
    }

    /// <summary>Notes with a widget now (tests and the window scene).</summary>
    public int LiveNotes { get; private set; }

    /// <summary>Lines drawn on the canvas now.</summary>
    public int LiveLines => lineWidgets.Count;

    public static void Create(Action<ITrackWindow?> ready) =>
        UIManager.ShowUISync(UIFlag.ui_dance_track, UIFlag.ui_dance_track, UIFlag.none, false, ready, UIFlag.none);

    /// <summary>
    /// Prepares the field before anyone draws on it. The effect copies are made on the first show
    /// and kept for later ones, while the pictures are requested at each show because OnHideWnd
    /// destroys them. The callback comes last, so its receiver gets a window with its effects
    /// hidden and its scroll at zero.
    /// </summary>
    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        LoadPictures();
        judgeCircle ??= Effect(JudgeCircleName);
        beginPoint ??= Effect(BeginPointName);
        endBoom ??= Effect(EndBoomName);
        critTemplate ??= trackEffects?.Transform.Find(CritNoteCircleName)?.SceneObject;
        critTemplate?.SetActive(false);
        for (var i = 0; i < holds.Length; i++)
        {
            // With BlueLoop at index 3 of BoomNames, slots 0, 1 and 2 take the templates 3, 4 and
            // 5.
            holds[i] ??= Boom((int)eTrackBoomType.BlueLoop + i);
            holds[i]?.SetActive(false);
        }

        prefabSingleNote?.SceneObject.SetActive(false);
        prefabLongNote?.SceneObject.SetActive(false);
        boomEffects?.SetActive(true);
        foreach (var name in BoomNames)
        {
            boomEffects?.Transform.Find(name)?.SceneObject.SetActive(false);
        }

        // The playing area stays hidden until the root-active event calls ChangeRootActive.
        uiRoot?.SetActive(false);
        ta_Left?.SceneObject.SetActive(false);
        ta_Right?.SceneObject.SetActive(false);
        OnRefreshNoteRootPos(Vector2.Zero);
        (wndData.exData as Action<ITrackWindow?>)?.Invoke(this);
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        // Frees the strips of lines that were never reported destroyed; the map is cleared after
        // the loop because it cannot be changed safely while being walked.
        foreach (var widget in lineWidgets.Values)
        {
            widget.Line = null;
            widget.SceneObject.SetActive(false);
            freeLines.Push(widget);
        }

        lineWidgets.Clear();
        foreach (var (obj, _, _) in pendingHides)
        {
            obj.SetActive(false);
        }

        pendingHides.Clear();
        foreach (var item in pictureItems)
        {
            item.Destroy();
        }

        pictureItems.Clear();
        pictures.Clear();
        // The ids belong to the items just destroyed, so they go back to 0, as before any picture
        // arrived.
        Array.Clear(lineTextures);
        LiveNotes = 0;
    }

    protected override void RegisterMessage()
    {
        AppInterface.EventModule?.Subscribe(TrackUIRootActiveEventArgs.EventId, onRootActive);
        AppInterface.EventModule?.Subscribe(TrackShowButtonEventArgs.EventId, onShowButtons);
    }

    protected override void RemoveMessage()
    {
        AppInterface.EventModule?.Unsubscribe(TrackUIRootActiveEventArgs.EventId, onRootActive);
        AppInterface.EventModule?.Unsubscribe(TrackShowButtonEventArgs.EventId, onShowButtons);
    }

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_dance_track;

    /// <summary>The playing area shows while the dance runs.</summary>
    public void ChangeRootActive(bool show) => uiRoot?.SetActive(show);

    /// <summary>The side hints: shown fading in over half a beat as a round comes, hidden when it ends.</summary>
    public void OnShowLRBtn(bool shown, float oneBeatTime)
    {
        ShowHint(ta_Left, shown, oneBeatTime);
        ShowHint(ta_Right, shown, oneBeatTime);
    }

    private static void ShowHint(TweenAlpha? hint, bool shown, float oneBeatTime)
    {
        if (hint is null)
        {
            return;
        }

        // The tween restarts at each showing, so a hint already visible fades in again. A beat of
        // 0.5 seconds gives a fade of 0.25.
        hint.SceneObject.SetActive(shown);
        if (shown)
        {
            hint.ResetToBeginning();
            hint.Duration = oneBeatTime * 0.5f;
            hint.PlayForward();
        }
    }

    protected override void Update()
    {
        clock += GameTime.DeltaTime;
        // Walks from the end, so that removing entry i does not shift an entry still to be
        // visited.
        for (var i = pendingHides.Count - 1; i >= 0; i--)
        {
            var (obj, type, until) = pendingHides[i];
            if (clock < until)
            {
                continue;
            }

            obj.SetActive(false);
            // The end burst, with type -1, is only hidden; the others become available to
            // ShowBurst again.
            if (type >= 0)
            {
                freeBooms[type].Push(obj);
            }

            pendingHides.RemoveAt(i);
        }
    }

    /// <summary>
    /// Gives 0 until the picture has arrived, so a caller that keeps the value may hold on to a 0.
    /// </summary>
    public int LineTexture(TrackLineTexture kind) => lineTextures[(int)kind];

    /// <summary>
    /// Gives the line a strip, from the free ones if possible. A line that already has one is left
    /// alone, since a second strip would replace the first in the map and the first could no longer
    /// be freed.
    /// </summary>
    public void OnLineCreated(LineStrip line)
    {
        if (lineCanvas is null || lineWidgets.ContainsKey(line))
        {
            return;
        }

        if (!freeLines.TryPop(out var widget))
        {
            // Every line widget made is showing a line now: room for all of them to come back.
            freeLines.EnsureCapacity(lineWidgets.Count + 1);
            var obj = new SceneObject(line.Name);
            obj.Transform.SetParent(lineCanvas.Transform, false);
            obj.Layer = lineCanvas.Layer;
            widget = obj.AddComponent<UiLineStrip>();
            (widget.Width, widget.Height) = ((int)CanvasSize.X, (int)CanvasSize.Y);
        }

        // A reused strip still has the name and depth of its previous line, so both are set again.
        widget.SceneObject.Name = line.Name;
        widget.Depth = line.Depth;
        widget.Line = line;
        widget.SceneObject.SetActive(true);
        lineWidgets[line] = widget;
    }

    public void OnLineDestroyed(LineStrip line)
    {
        // Looks up and removes in one step: an unknown line, or one already destroyed, changes
        // nothing and its strip is not pushed twice.
        if (lineWidgets.Remove(line, out var widget))
        {
            widget.Line = null;
            widget.SceneObject.SetActive(false);
            freeLines.Push(widget);
        }
    }

    /// <summary>
    /// Moves everything under NoteRoot at once. Objects placed earlier travel with it, while those
    /// placed later are corrected by the new offset in Local.
    /// </summary>
    public void OnRefreshNoteRootPos(Vector2 offset)
    {
        noteOffset = offset;
        NoteRoot?.Transform.LocalPosition = new Vector3(offset, 0);
    }

    /// <summary>
    /// Also switches the circle on if it was hidden. The position holds for the current scroll, so
    /// a later scroll carries the circle along until the next call.
    /// </summary>
    public void OnRefreshJudgeCirclePos(Vector2 pos)
    {
        if (judgeCircle is null)
        {
            return;
        }

        if (!judgeCircle.ActiveSelf)
        {
            judgeCircle.SetActive(true);
        }

        judgeCircle.Transform.LocalPosition = Local(pos);
    }

    public void HideJudgeCircle() => judgeCircle?.SetActive(false);

    public void OnRefreshBeginPointPos(Vector2 pos, bool isShow)
    {
        if (beginPoint is null)
        {
            return;
        }

        if (beginPoint.ActiveSelf != isShow)
        {
            beginPoint.SetActive(isShow);
        }

        beginPoint.Transform.LocalPosition = Local(pos);
        // Hiding the path's head also ends the scroll, so points placed afterwards start from an
        // unmoved root.
        if (!isShow)
        {
            OnRefreshNoteRootPos(Vector2.Zero);
        }
    }

    /// <summary>
    /// Takes a widget from the pool for the note's kind, or copies the template, and ties it to the
    /// note. If the template or the root is missing, View is left as it was and no note is counted.
    /// </summary>
    public void ShowNote(TrackNoteJudge note, int depth)
    {
        var template = note.NoteType == TrackUINoteType.Long ? prefabLongNote : prefabSingleNote;
        var free = note.NoteType == TrackUINoteType.Long ? freeLongs : freeSingles;
        if (template is null || NoteRoot is null)
        {
            return;
        }

        UI_TrackNoteBase widget;
        if (free.Count > 0)
        {
            widget = free.Pop();
        }
        else
        {
            widget = SceneObject.Instantiate(template.SceneObject, NoteRoot.Transform).GetComponent<UI_TrackNoteBase>()!;

            // Room for every widget of its kind made so far (all live now), so that giving them back as the round
            // ends never grows the pool in the middle of the dance.
            free.EnsureCapacity(LiveNotes + 1);
            MadePooled();
        }

        // A pooled widget may be parked under poolsRoot, so it is brought back to the note root
        // before it is placed.
        widget.Transform.SetParent(NoteRoot.Transform, false);
        widget.Transform.LocalPosition = Vector3.Zero;
        widget.Pictures = pictureOf;
        widget.StopHoldSound = stopHoldSound;
        // HideNote reads this kind from the widget to choose the stack it returns to.
        widget.NoteType = note.NoteType;
        // The note's place goes on the inner root, while the widget's own transform stays at zero;
        // MoveNote moves the same inner root.
        widget.RootTransform.LocalPosition = Local(note.Position);
        widget.StartJudge(note.Note, note.tDuration);
        widget.SetUIDepth(depth);
        if (note.HasCrit)
        {
            Attach(widget, widget);
        }

        note.View = widget;
        LiveNotes++;
    }

    public void ShowCircle(TrackNoteJudge note, bool secondHead)
    {
        // A note without a widget, never shown or already hidden, is skipped; the other note calls
        // test View in the same way.
        if (note.View is not UI_TrackNoteBase widget)
        {
            return;
        }

        if (secondHead)
        {
            widget.ShowScenondCircleAnim();
        }
        else
        {
            widget.ShowCircleAnim();
        }
    }

    public void ShowSecondHead(TrackNoteJudge note)
    {
        if (note.View is not UI_TrackNoteBase widget)
        {
            return;
        }

        widget.DisplayScenondNote(Local(note.SecondPosition), note.tDuration);
        // Read after DisplayScenondNote, so the circle goes on the second head the widget has by
        // then. The first head got its own in ShowNote.
        if (note.HasCrit && widget.secondNote is { } second)
        {
            Attach(widget, second);
        }
    }

    public void MoveNote(TrackNoteJudge note, Vector2 pos)
    {
        if (note.View is UI_TrackNoteBase widget)
        {
            widget.RootTransform.LocalPosition = Local(pos);
        }
    }

    public void SetNoteGrey(TrackNoteJudge note, bool grey) => (note.View as UI_TrackNoteBase)?.ChangeLongNoteGrey(grey);

    /// <summary>
    /// Takes the challenge circles off both heads and leaves the note itself showing.
    /// </summary>
    public void CloseCrit(TrackNoteJudge note)
    {
        if (note.View is UI_TrackNoteBase widget)
        {
            RecycleCritNoteCircleObj(widget);
        }
    }

    public void HideNote(TrackNoteJudge note)
    {
        if (note.View is not UI_TrackNoteBase widget)
        {
            return;
        }

        // Cleared first, so a second call for the same note returns early and the widget cannot
        // enter the pool twice.
        note.View = null;
        widget.HideUI();
        // Must happen before the widget is parked, or its next note would appear with this one's
        // circle.
        RecycleCritNoteCircleObj(widget);
        widget.SceneObject.SetActive(false);
        if (poolsRoot is not null)
        {
            widget.Transform.SetParent(poolsRoot.Transform, false);
        }

        widget.Transform.LocalPosition = Vector3.Zero;
        widget.RootTransform.LocalPosition = Vector3.Zero;
        (widget.NoteType == TrackUINoteType.Long ? freeLongs : freeSingles).Push(widget);
        // OnHideWnd sets the count to 0 without clearing the notes' View, so a note hidden after
        // that would otherwise take it to -1.
        LiveNotes = Math.Max(0, LiveNotes - 1);
    }

    public void ShowBurst(eTrackBoomType type, Vector2 pos)
    {
        var i = (int)type;
        // A new copy is made only when no burst of this kind is free, so overlapping bursts each
        // have their own object.
        var burst = freeBooms[i].Count > 0 ? freeBooms[i].Pop() : Boom(i);
        if (burst is null)
        {
            return;
        }

        burst.Transform.LocalPosition = Local(pos);
        Replay(burst);
        // Shown at clock 10, the burst goes off in the first Update where clock is at least 11.5.
        pendingHides.Add((burst, i, clock + BoomLife));
    }

    public void ShowEndBurst(Vector2 pos)
    {
        if (endBoom is null)
        {
            return;
        }

        endBoom.Transform.LocalPosition = Local(pos);
        Replay(endBoom);
        pendingHides.Add((endBoom, -1, clock + EndBoomLife));
    }

    public void ShowHold(eTrackBoomType? type, Vector2 pos)
    {
        for (var i = 0; i < holds.Length; i++)
        {
            // RedLoop minus BlueLoop is 1, so only slot 1 is on. Null matches no slot, and neither
            // does a plain burst type, whose difference is negative; both turn the loops off.
            var on = type is { } t && (int)t - (int)eTrackBoomType.BlueLoop == i;
            if (holds[i] is not { } hold)
            {
                continue;
            }

            if (hold.ActiveSelf != on)
            {
                hold.SetActive(on);
            }

            if (on)
            {
                hold.Transform.LocalPosition = Local(pos);
            }
        }
    }

    public void ShowRank(eNoteJudgeLevel level, Vector2 pos)
    {
        if (AppInterface.EventModule is not { } bus)
        {
            return;
        }

        // Local takes the scroll out and the root's matrix puts it back, so the rank appears 70
        // units above the point. The centre (640, 360) becomes (0, 70) under the root.
        var at = Vector3.Transform(Local(pos) + new Vector3(0, 70, 0), NoteRoot?.Transform.LocalToWorld ?? Matrix4x4.Identity);
        bus.FireNow(this, DanceRankeEffectEventArgs.Create(level, at, NoteRoot));
    }

    /// <summary>
    /// Tells which side button lies under a screen point, or None if there is no UI root or neither
    /// button is hit. Left is tested first, so it wins where the two overlap.
    /// </summary>
    public eTrackDirection SideAt(Vector2 pixels)
    {
        if (UiRoot.Of(Transform) is not { } root)
        {
            return eTrackDirection.None;
        }

        var (w, h) = root.ScreenSize;
        // A scale of zero or less counts as 1, which keeps the division below valid.
        var scale = root.Scale > 0 ? root.Scale : 1;
        // Moves the origin from the top left to the centre, turns y upwards and converts pixels to
        // UI units. On a 1920 by 1080 screen at scale 1.5, pixel (480, 540) becomes (-320, 0).
        var ui = new Vector2((pixels.X - (w * 0.5f)) / scale, ((h * 0.5f) - pixels.Y) / scale);
        if (btnLeft is not null && btnLeft.WorldRect.Contains(ui))
        {
            return eTrackDirection.Left;
        }

        if (btnRight is not null && btnRight.WorldRect.Contains(ui))
        {
            return eTrackDirection.Right;
        }

        return eTrackDirection.None;
    }

    // An effect shows from its start: on, its tweens from their beginning.
    private void Replay(SceneObject effect)
    {
        // The tweens are collected at an effect's first replay and kept, so repeated bursts need
        // no new search; a tween added to the object later would not be replayed.
        if (!tweens.TryGetValue(effect, out var list))
        {
            tweens[effect] = list = [.. effect.GetComponentsInChildren<UiTweener>(true)];
        }

        effect.SetActive(true);
        foreach (var tween in list)
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }

    /// <summary>A layer point (with the scroll) as a position under the note root.</summary>
    private Vector3 Local(Vector2 pos) => new(pos - noteOffset - CanvasCentre, 0);

    // The pictures may come later than the window (their bundles are fetched on first use): each takes its place when it arrives.
    private void LoadPictures()
    {
        for (var i = 0; i < LineTextures.Length; i++)
        {
            // The callback may run after the loop has ended, when the shared i would already be
            // past the array; each callback needs its own copy. The foreach below has a fresh name
            // per turn and needs none.
            var kind = i;
            Picture(LineTextures[i], id => lineTextures[kind] = id);
        }

        foreach (var name in UI_TrackNoteBase.NotePictures)
        {
            Picture(name, id => pictures[name] = id);
        }
    }

    /// <summary>
    /// Requests one picture and hands its texture id to the callback, or 0 if what was loaded is
    /// not a texture. A load that throws one of the two expected exceptions is logged and the
    /// window goes on without that picture.
    /// </summary>
    private void Picture(string name, Action<int> arrived)
    {
        var item = new ImageAssetItem(PictureFolder, name);
        try
        {
            item.Load(() => arrived(item.TexObject is TextureAsset tex ? tex.TextureId : 0));
            // Only items whose Load call returned are kept here, for OnHideWnd to destroy.
            pictureItems.Add(item);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Warning($"Track picture {PictureFolder}/{name} unavailable: {e.Message}");
        }
    }

    /// <summary>
    /// Copies a template under NoteRoot, so that the copy scrolls with the path, and leaves both
    /// switched off. A null result is tried again at the next show.
    /// </summary>
    private SceneObject? Effect(string name)
    {
        var template = trackEffects?.Transform.Find(name)?.SceneObject;
        if (template is null || NoteRoot is null)
        {
            return null;
        }

        var copy = SceneObject.Instantiate(template, NoteRoot.Transform);
        copy.Name = name;
        template.SetActive(false);
        copy.SetActive(false);
        return copy;
    }

    private SceneObject? Boom(int type)
    {
        var template = boomEffects?.Transform.Find(BoomNames[type])?.SceneObject;
        if (template is null || NoteRoot is null)
        {
            return null;
        }

        var copy = SceneObject.Instantiate(template, NoteRoot.Transform);
        copy.Name = BoomNames[type];
        copy.SetActive(false);

        // Room for every burst of its kind made so far (all showing now) to come back, and for all of them and the
        // round's end burst to wait for their hiding, so that neither grows in the middle of the dance.
        freeBooms[type].EnsureCapacity(++boomsMade[type]);
        // The sum covers the hold loops too, which pass through here: three loops, two blue bursts
        // and a red one make 6, plus 1 for the end burst, so 7 places.
        pendingHides.EnsureCapacity(boomsMade.Sum() + 1);
        return copy;
    }

    // A challenge circle around the widget's (or its second head's) root, from the pool.
    private void Attach(UI_TrackNoteBase owner, UI_TrackNoteBase head)
    {
        if (critTemplate is null)
        {
            return;
        }

        SceneObject circle;
        if (freeCrits.Count > 0)
        {
            circle = freeCrits.Pop();
        }
        else
        {
            circle = SceneObject.Instantiate(critTemplate, head.RootTransform);
            freeCrits.EnsureCapacity(++critsMade);
            MadePooled();
        }

        // A circle from the pool may hang under poolsRoot, so its parent, place and scale are set
        // for fresh and reused ones alike.
        circle.Transform.SetParent(head.RootTransform, false);
        circle.Transform.LocalPosition = Vector3.Zero;
        circle.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        circle.SetActive(true);
        // In both cases the circle is recorded on the head it surrounds, where
        // RecycleCritNoteCircleObj looks for it.
        if (ReferenceEquals(owner, head))
        {
            owner.critCircleObj = circle;
        }
        else
        {
            head.critCircleObj = circle;
        }
    }

    // A note widget or crit circle was made: the pools' root can take every one of them back without growing.
    private void MadePooled()
    {
        pooledMade++;
        // An upper bound, since objects already parked count both as children and as made. With 2
        // children and the third object just made, it reserves 5 places.
        poolsRoot?.Transform.EnsureChildCapacity(poolsRoot.Transform.ChildCount + pooledMade);
    }

    private void RecycleCritNoteCircleObj(UI_TrackNoteBase widget)
    {
        Recycle(widget);
        Recycle(widget.secondNote);

        void Recycle(UI_TrackNoteBase? w)
        {
            if (w?.critCircleObj is not { } circle)
            {
                return;
            }

            // Cleared before the push, so a repeated call, as when CloseCrit is followed by
            // HideNote, finds nothing and the circle is pooled once.
            w.critCircleObj = null;
            circle.SetActive(false);
            if (poolsRoot is not null)
            {
                circle.Transform.SetParent(poolsRoot.Transform, false);
            }

            circle.Transform.LocalPosition = Vector3.Zero;
            freeCrits.Push(circle);
        }
    }
}
