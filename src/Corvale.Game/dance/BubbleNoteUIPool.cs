using System.Numerics;
using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>
/// Every visual object of the Bubble mode that is made and reused during a dance: the four kinds of note widget,
/// the crit rings of crit-looking bubbles, the hold effects under held long notes and the hit bursts. Returned
/// objects are parked for reuse (widgets out of view, the others switched off), so after the first screenful of
/// notes nothing new is made; everything lives under the note layer, in whose units the chart places its bubbles.
/// </summary>
public sealed partial class BubbleNoteUIPool
{
    /// <summary>The UI package of the mode's templates.</summary>
    public const string Package = "ui_dance_bubble";

    /// <summary>The burst effects and, as its child <see cref="CritRingName"/>, the crit ring.</summary>
    public const string BoomTemplate = "UIFX_Boom_Bubble";

    /// <summary>The link line between the two circles of a double note.</summary>
    public const string LineTemplate = "UIFX_DoubleLine";

    public const string CritRingName = "CritJudgeCircle";

    /// <summary>Where a parked widget waits, out of view.</summary>
    public static readonly Vector3 ParkedAt = new(3000, 0, 0);

    /// <summary>The burst template's child of each kind.</summary>
    public static readonly IReadOnlyDictionary<eBoomEffectType, string> BoomChildren = new Dictionary<eBoomEffectType, string>
    {
        [eBoomEffectType.Boom_Blue] = "Boom_Blue",
        [eBoomEffectType.Boom_YellowLoop] = "Boom_YellowLoop",
        [eBoomEffectType.Boom_BlueCrit] = "Boom_Blue_b",
        [eBoomEffectType.Boom_YellowLoopCrit] = "Boom_YellowLoop_b",
        [eBoomEffectType.Boom_Yellow] = "Boom_Yellow",
        [eBoomEffectType.Boom_YellowCrit] = "Boom_Yellow_b",
    };

    public SceneObject? prefab_single;
    public SceneObject? prefab_slide;
    public SceneObject? prefab_double;
    public SceneObject? prefab_long;

    public readonly Queue<SceneObject> singleNoteQueue = new();
    public readonly Queue<SceneObject> slideNoteQueue = new();
    public readonly Queue<SceneObject> doubleNoteQueue = new();
    public readonly Queue<SceneObject> longNoteQueue = new();
    public readonly Queue<SceneObject> longHoldQueue = new();
    public readonly Queue<SceneObject> critRoundQueue = new();
    public readonly Dictionary<eBoomEffectType, SceneObject?> boomPrefabDic = [];
    public readonly Dictionary<eBoomEffectType, Queue<SceneObject>> boomObjQueueDic = [];
    public SceneObject? critRoundPrefab;
    public SceneObject? lineTemplate;

    private readonly EventHandler<GameEventArgs> onBoom;
    private readonly Action<eBoomEffectType, SceneObject> onBoomOver;
    private int totalEffectCount;
    private int loadEffectCount;
    private Action? loadFinishCallback;
    private SceneObject? boomTemplate;

    // How many objects each queue's kind has made: the queue keeps room for all of them, so that taking every one
    // back never grows it in the middle of a dance.
    private readonly Dictionary<Queue<SceneObject>, int> made = [];

    public BubbleNoteUIPool(Transform noteRoot)
    {
        NoteRoot = noteRoot;
        foreach (var kind in BoomChildren.Keys)
        {
            boomObjQueueDic[kind] = new Queue<SceneObject>();
        }

        onBoom = GetBoomObj;
        onBoomOver = DisposeBoomObj;
        AppInterface.EventModule?.Subscribe(BubbleShowBoomEventArgs.EventId, onBoom);
    }

    /// <summary>The note layer: every widget, ring, hold effect and burst lives under it.</summary>
    public Transform NoteRoot { get; }

    /// <summary>Loads the burst and link-line templates with <paramref name="load"/>; <paramref name="callback"/> runs once both are in.</summary>
    public void LoadEffects(Action<string, Action<SceneObject?>> load, Action? callback)
    {
        loadFinishCallback = callback;
        loadEffectCount = 0;
        totalEffectCount = 2;
        load(LineTemplate, t =>
        {
            lineTemplate = t;
            loadEffectCallback();
        });
        load(BoomTemplate, t =>
        {
            boomTemplate = t;
            loadEffectCallback();
        });
    }

    public void SetUIPrefab(SceneObject? single, SceneObject? @double, SceneObject? @long, SceneObject? slide)
    {
        prefab_single = single;
        prefab_double = @double;
        prefab_long = @long;
        prefab_slide = slide;
    }

    public UI_SingleNote? GetSingleNote(eBoomEffectType boom) => Take<UI_SingleNote>(singleNoteQueue, prefab_single, boom);

    public UI_SlideNote? GetSlideNote(eBoomEffectType boom) => Take<UI_SlideNote>(slideNoteQueue, prefab_slide, boom);

    public UI_LongNote? GetLongNote(eBoomEffectType boom) => Take<UI_LongNote>(longNoteQueue, prefab_long, boom);

    /// <summary>A double widget; one made for the first time gets its link line.</summary>
    public UI_DoubleNote? GetDoubleNote(int comboLvl, eBoomEffectType boom)
    {
        UI_DoubleNote? widget;
        if (doubleNoteQueue.Count == 0)
        {
            if (prefab_double is null)
            {
                return null;
            }

            var obj = Make(doubleNoteQueue, prefab_double);
            widget = obj.GetComponent<UI_DoubleNote>();
            if (widget is not null && lineTemplate is not null)
            {
                widget.lineObj = SceneObject.Instantiate(lineTemplate, obj.Transform);
                widget.lineObj.Name = lineTemplate.Name;
                widget.lineObj.SetActive(true);
            }
        }
        else
        {
            widget = doubleNoteQueue.Dequeue().GetComponent<UI_DoubleNote>();
        }

        if (widget is null)
        {
            return null;
        }

        widget.Transform.SetParent(NoteRoot, false);
        widget.Transform.LocalScale = Vector3.One;
        widget.Transform.LocalPosition = new Vector3(0, 0, 1);
        widget.SceneObject.SetActive(true);
        widget.BoomType = boom;
        return widget;
    }

    public void DisposeSingleNote(UI_SingleNote w)
    {
        if (Park(singleNoteQueue, w))
        {
            DisposeRing(ref w.critRound);
        }
    }

    public void DisposeSlideNote(UI_SlideNote w)
    {
        if (Park(slideNoteQueue, w))
        {
            DisposeRing(ref w.critRound);
        }
    }

    public void DisposeLongNote(UI_LongNote w)
    {
        if (Park(longNoteQueue, w))
        {
            DisposeRing(ref w.critRound);
        }
    }

    public void DisposeDoubleNote(UI_DoubleNote w)
    {
        if (Park(doubleNoteQueue, w) && w.critRound_1 is not null)
        {
            DisposeRing(ref w.critRound_1);
            DisposeRing(ref w.critRound_2);
        }
    }

    /// <summary>A crit ring, switched on; the controller hangs it on a circle.</summary>
    public SceneObject? GetCritRoundObj()
    {
        var ring = critRoundQueue.Count > 0 ? critRoundQueue.Dequeue() : critRoundPrefab is null ? null : Make(critRoundQueue, critRoundPrefab);
        ring?.SetActive(true);
        return ring;
    }

    public void DisposeCritRound(SceneObject ring)
    {
        ring.Transform.SetParent(NoteRoot, false);
        ring.SetActive(false);
        critRoundQueue.Enqueue(ring);
    }

    /// <summary>A hold effect at local (x, y) of the note layer, switched on.</summary>
    public SceneObject? GetLongHoldObj(float x, float y)
    {
        SceneObject? hold;
        if (longHoldQueue.Count > 0)
        {
            hold = longHoldQueue.Dequeue();
        }
        else
        {
            if (boomPrefabDic.GetValueOrDefault(eBoomEffectType.Boom_YellowLoop) is not { } template)
            {
                return null;
            }

            hold = Make(longHoldQueue, template);
            hold.Name = WithoutCopySuffix(hold.Name);
            hold.Transform.LocalScale = Vector3.One;
        }

        hold.Transform.LocalPosition = new Vector3(x, y, 0);
        hold.SetActive(true);
        return hold;
    }

    public void DisposeLongHoldObj(SceneObject hold)
    {
        hold.SetActive(false);
        longHoldQueue.Enqueue(hold);
    }

    /// <summary>Plays a burst of the asked kind at the asked place of the note layer.</summary>
    public void GetBoomObj(object? sender, GameEventArgs e)
    {
        if (e is not BubbleShowBoomEventArgs args || !boomObjQueueDic.TryGetValue(args.EffectType, out var parked))
        {
            return;
        }

        SceneObject obj;
        BubbleNoteBoom? boom;
        if (parked.Count == 0)
        {
            if (boomPrefabDic.GetValueOrDefault(args.EffectType) is not { } template)
            {
                return;
            }

            obj = Make(parked, template);
            obj.Name = WithoutCopySuffix(obj.Name);
            obj.Transform.LocalScale = Vector3.One;
            boom = obj.AddComponent<BubbleNoteBoom>();
        }
        else
        {
            obj = parked.Dequeue();
            boom = obj.GetComponent<BubbleNoteBoom>();
        }

        obj.Transform.LocalPosition = new Vector3(args.PosX, args.PosY, 0);
        if (boom is not null)
        {
            boom.Type = args.EffectType;
            boom.finishCallback = onBoomOver;
        }

        // Switched on again, it plays from its start.
        obj.SetActive(false);
        obj.SetActive(true);
    }

    public void DisposeBoomObj(eBoomEffectType kind, SceneObject obj)
    {
        obj.SetActive(false);
        if (boomObjQueueDic.TryGetValue(kind, out var parked))
        {
            parked.Enqueue(obj);
        }
    }

    /// <summary>Destroys everything parked and forgets the templates' effects; widgets still shown are the controller's.</summary>
    public void Destroy()
    {
        AppInterface.EventModule?.Unsubscribe(BubbleShowBoomEventArgs.EventId, onBoom);
        foreach (var queue in (ReadOnlySpan<Queue<SceneObject>>)[singleNoteQueue, slideNoteQueue, doubleNoteQueue, longNoteQueue, longHoldQueue, critRoundQueue])
        {
            DestroyAll(queue);
        }

        foreach (var queue in boomObjQueueDic.Values)
        {
            DestroyAll(queue);
        }

        boomObjQueueDic.Clear();
        boomPrefabDic.Clear();
        made.Clear();
        critRoundPrefab = lineTemplate = boomTemplate = null;
    }

    private static void DestroyAll(Queue<SceneObject> queue)
    {
        foreach (var obj in queue)
        {
            SceneObject.Destroy(obj);
        }

        queue.Clear();
    }

    private static string WithoutCopySuffix(string name) =>
        name.EndsWith(SceneObject.CloneSuffix, StringComparison.Ordinal) ? name[..^SceneObject.CloneSuffix.Length] : name;

    private void loadEffectCallback()
    {
        if (++loadEffectCount != totalEffectCount)
        {
            return;
        }

        if (boomTemplate is not null)
        {
            foreach (var (kind, child) in BoomChildren)
            {
                boomPrefabDic[kind] = boomTemplate.Find(child);
            }

            critRoundPrefab = boomTemplate.Find(CritRingName);
        }

        loadFinishCallback?.Invoke();
    }

    private T? Take<T>(Queue<SceneObject> parked, SceneObject? template, eBoomEffectType boom) where T : UI_BubbleNoteBase
    {
        var obj = parked.Count > 0 ? parked.Dequeue() : template is null ? null : Make(parked, template);
        if (obj?.GetComponent<T>() is not { } widget)
        {
            return null;
        }

        obj.Transform.SetParent(NoteRoot, false);
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.SetActive(true);
        widget.BoomType = boom;
        return widget;
    }

    /// <summary>A new object of <paramref name="parked"/>'s kind under the note layer, with room for it in the queue.</summary>
    private SceneObject Make(Queue<SceneObject> parked, SceneObject template)
    {
        var obj = SceneObject.Instantiate(template, NoteRoot);
        var count = made.GetValueOrDefault(parked) + 1;
        made[parked] = count;
        parked.EnsureCapacity(count);
        return obj;
    }

    /// <summary>Moves a widget out of view into its kind's queue; false when it is parked already.</summary>
    private bool Park(Queue<SceneObject> parked, UI_BubbleNoteBase w)
    {
        if (parked.Contains(w.SceneObject))
        {
            return false;
        }

        w.Transform.LocalPosition = ParkedAt;
        parked.Enqueue(w.SceneObject);
        return true;
    }

    private void DisposeRing(ref SceneObject? ring)
    {
        if (ring is not null)
        {
            DisposeCritRound(ring);
            ring = null;
        }
    }
}
