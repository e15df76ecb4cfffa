using System.Numerics;
using System.Runtime.CompilerServices;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Engine.Input;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

/// <summary>
/// The per-frame UI pass of one engine loop. After late updates it applies anchors, hit-tests the pointer
/// and delivers press, drag, click, hover, focus and scroll notifications; in the render phase it adds draw
/// items: panels by depth, widgets by depth inside each panel, each with its panel's clip rectangle.
/// Nothing is allocated per frame once the lists have grown to the screen's size.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Order of the UI passes in their phases; 3D drawing uses lower orders and comes first.</summary>
    public const int PassOrder = 100;

    private static readonly ConditionalWeakTable<EngineLoop, UiSystem> Systems = new();

    private readonly EngineLoop _loop;
    private readonly List<UiRoot> _roots = [];
    private PanelEntry[] _panels = new PanelEntry[32];

    // The collected widgets in the walk's order (parents before children), their index being their Order, and the
    // same in draw order.
    private WidgetEntry[] _collected = new WidgetEntry[256];
    private WidgetEntry[] _widgets = new WidgetEntry[256];
    private ColliderEntry[] _colliders = new ColliderEntry[64];
    private int[] _panelOrder = new int[32];
    private int[] _panelRank = new int[32];
    private float[] _alphas = new float[256];
    private WidgetEntry[] _previous = [];
    private WidgetEntry[] _sorted = [];
    private int _previousCount = -1;
    // The collected widgets are already in draw order: the layout pass sorted them and nothing collected since.
    private bool _widgetsSorted;

    // The collection holds until the object tree changes (the hierarchy version moves), a root comes or goes or a
    // scene loads; steady frames then walk nothing. When every change since touched one subtree (an object switched
    // on or off, a widget's alpha, depth or texture), only those subtrees are walked again and patched in.
    private int _collectedVersion;
    private bool _collectionStale = true;
    private readonly List<(Transform Target, bool Moved)> _changes = new(HierarchyVersion.LogSize);
    private readonly HashSet<Transform> _touchedSet = new(HierarchyVersion.LogSize);
    private readonly HashSet<Transform> _patchedSet = new(HierarchyVersion.LogSize);
    private int[] _newOrder = [];

    // A patch changed which widgets are collected: the lists a walk makes besides them are made again.
    private bool _patchedEntries;
    private readonly List<Transform> _chain = [];
    private WidgetEntry[] _widgetBlock = [];
    private float[] _alphaBlock = [];
    private ColliderEntry[] _colliderBlock = [];

    // The panels' draw call counts hold until the collection, the draw order or a panel's empty clip changes.
    private bool _countsStale = true;

    // Of the collected widgets: those whose anchors are due, and how many have order keys that change unseen (they
    // draw afresh every frame, their keys read from outside state).
    private readonly List<UiWidget> _anchoring = [];
    private int _unobservedKeys;

    // Each panel's run of draw items from last frame, and the flag its widgets and their transforms raise on a change.
    private Segment[] _segments = new Segment[32];
    private ChangeFlag[] _flags = [];

    // Moves with every panel's flag. The anchors due every frame are applied again only when it moved, a clip region
    // or the screen changed, or one of them is tied to something whose changes no flag of this pass counts.
    private readonly ChangeFlag _anyChange = new();
    private int _anchorsSeen = -1;
    private bool _anchorsWatched;
    private int _panelCount;
    private int _widgetCount;
    private int _colliderCount;
    private readonly TouchState[] _touches = new TouchState[10];
    private readonly List<UiPanel> _panelsInOrder = [];
    private SceneObject? _hovered;
    private SceneObject? _focused;

    private UiSystem(EngineLoop loop)
    {
        _loop = loop;
        loop.AddPass(FramePhase.AfterLateUpdate, PassOrder, RunLayoutAndInput);
        loop.AddPass(FramePhase.Render, PassOrder, RunDraw);
        loop.Scenes.SceneLoaded += _ => _collectionStale = true;
    }

    /// <summary>The UI system of <paramref name="loop"/>, created (and its passes added) on first use.</summary>
    public static UiSystem For(EngineLoop loop) => Systems.GetValue(loop, static l => new UiSystem(l));

    public static UiSystem Current => For(EngineLoop.Current);

    /// <summary>The touch id of the secondary mouse button.</summary>
    public const int SecondaryButtonId = -2;

    /// <summary>Screen-pixel movement before a press counts as a drag and no longer clicks.</summary>
    public float DragThreshold { get; set; } = 5f;

    public IReadOnlyList<UiRoot> Roots => _roots;

    public SceneObject? Hovered => _hovered is { IsDestroyed: false } ? _hovered : null;

    /// <summary>The object that holds focus (pressed last); setting it moves focus and notifies both sides.</summary>
    public SceneObject? Focused
    {
        get => _focused is { IsDestroyed: false } ? _focused : null;
        set
        {
            if (_focused == value)
            {
                return;
            }

            var old = _focused;
            _focused = value;
            if (old is { IsDestroyed: false })
            {
                Send(old, Kind.Focus, false, default);
            }

            if (value is { IsDestroyed: false })
            {
                Send(value, Kind.Focus, true, default);
            }
        }
    }

    /// <summary>The finger id of the touch being handled (the mouse's main button is 0, its secondary button -2).</summary>
    public int CurrentTouchId { get; private set; } = NoTouchId;

    private const int NoTouchId = -100;

    /// <summary>The UI world point of the last hit.</summary>
    public Vector3 LastHit { get; private set; }

    /// <summary>Raised for every click the UI delivers, with the clicked object.</summary>
    public event Action<SceneObject>? AnyClick;

    /// <summary>
    /// Raised once a frame at the end of the layout pass, after input, with the active panels in drawing order and
    /// their <see cref="UiPanel.DrawCallCount"/> up to date: the place for passes that order what draws between panels.
    /// The list is reused; copy it to keep it.
    /// </summary>
    public event Action<IReadOnlyList<UiPanel>>? PanelsUpdated;

    /// <summary>Number of draw items the last draw pass added.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Number of widgets the last draw pass filled afresh; the others repeated last frame's items.</summary>
    public int LastRefillCount { get; private set; }

    /// <summary>How many times the whole tree under the roots was walked; changes inside one subtree walk only it.</summary>
    internal int Walks { get; private set; }

    internal void AddRoot(UiRoot root)
    {
        if (!_roots.Contains(root))
        {
            _roots.Add(root);
            _collectionStale = true;
        }
    }

    internal void RemoveRoot(UiRoot root)
    {
        if (_roots.Remove(root))
        {
            _collectionStale = true;
        }
    }

    private bool CollectionStale => _collectionStale || _collectedVersion != HierarchyVersion.Current;

    /// <summary>The topmost event target under a screen point, honouring panel clipping; null if none.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        Collect();
        ComputePanelClips();
        return HitTestCollected(screen, out _);
    }

    private void RunLayoutAndInput()
    {
        if (CollectionStale)
        {
            Refresh();
        }

        // Checked before the anchors move anything: what they move themselves is looked at again next frame.
        var regionsMoved = RegionsMoved();
        if (!_anchorsWatched || regionsMoved || _anyChange.Count != _anchorsSeen)
        {
            _anchorsSeen = _anyChange.Count;
            for (var i = 0; i < _anchoring.Count; i++)
            {
                var w = _anchoring[i];
                if (!w.IsDestroyed)
                {
                    w.ApplyAnchorsIfDue();
                }
            }
        }

        // Anchors may have moved clip regions; refresh them before hit testing.
        ComputePanelClips();
        DispatchInput(_loop.Input);
        CountPanelDrawCalls();
    }

    private void CountPanelDrawCalls()
    {
        // Handlers may have opened or closed windows: the counts are of what this frame will draw. The draw pass
        // collects again when the rest of the frame changes the tree.
        if (CollectionStale)
        {
            Refresh();
            ComputePanelClips();
        }
        else
        {
            // After input: a handler may have given a widget another depth or texture.
            RefreshOrderKeys();
        }

        SortForDraw();
        if (_countsStale)
        {
            CountDrawCalls();
        }

        if (PanelsUpdated is not { } handler)
        {
            return;
        }

        _panelsInOrder.Clear();
        for (var i = 0; i < _panelCount; i++)
        {
            if (_panels[_panelOrder[i]].Panel is { } panel)
            {
                _panelsInOrder.Add(panel);
            }
        }

        try
        {
            handler(_panelsInOrder);
        }
        catch (Exception e)
        {
            Log.Error($"UI panel pass threw: {e}");
        }
    }

    private void CountDrawCalls()
    {
        _countsStale = false;
        for (var i = 0; i < _panelCount; i++)
        {
            _panels[i].Panel?.DrawCallCount = 0;
        }

        var lastPanel = -1;
        var lastKey = 0;
        for (var i = 0; i < _widgetCount; i++)
        {
            ref var e = ref _widgets[i];
            ref var p = ref _panels[e.Panel];
            if (p.Panel is null || e.Widget.IsDestroyed || !e.Widget.IsActiveAndEnabled || _alphas[e.Order] <= 0 || p.EmptyClip)
            {
                continue;
            }

            if (e.Panel != lastPanel || e.Key != lastKey)
            {
                p.Panel.DrawCallCount++;
                lastPanel = e.Panel;
                lastKey = e.Key;
            }
        }
    }

    private void RunDraw()
    {
        // The layout pass's collection still holds unless the rest of the frame changed the tree: destroys run
        // and scenes load between the two passes.
        if (CollectionStale)
        {
            Refresh();
        }

        ComputePanelClips();
        SortForDraw();
        var list = _loop.RenderList;
        var start = list.Count;
        LastRefillCount = 0;
        var first = 0;
        while (first < _widgetCount)
        {
            var panel = _widgets[first].Panel;
            var end = first + 1;
            while (end < _widgetCount && _widgets[end].Panel == panel)
            {
                end++;
            }

            DrawPanel(panel, first, end, list);
            first = end;
        }

        LastDrawCount = list.Count - start;
    }

    /// <summary>
    /// Draws the widgets <paramref name="first"/> to <paramref name="end"/> (one panel's, in draw order). When none of
    /// them changed, nor their transforms, the panel's clip and screen, the atlases or the fonts, and last frame's items
    /// of the panel still stand where this frame's go, they are kept where they are and no widget is looked at.
    /// </summary>
    private void DrawPanel(int panel, int first, int end, RenderList screen)
    {
        ref var p = ref _panels[panel];
        var ctx = p.Target is { } target
            ? new UiDrawContext(screen.ForTarget(target), p.Root, p.TargetOrigin, target.Width, target.Height, 1f)
            : new UiDrawContext(screen, p.Root, p.ScreenClip, 1f);
        var list = ctx.List;
        var flag = _flags[panel];
        ref var seg = ref _segments[panel];
        var metrics = TextMeasure.Current;
        if (seg.Repeatable && seg.Changes == flag.Count && seg.Atlases == UiAtlas.Changes && seg.Fonts == UiLabel.FontVersion
            && ReferenceEquals(seg.Metrics, metrics) && seg.Context.SameAs(ctx) && list.KeepFromLastFrame(seg.Start, seg.Count, seg.Frame))
        {
            seg.Frame = list.Frame;
            return;
        }

        // Counted before the fill: a change the fill itself makes (a label laid out anew) is looked at next frame.
        var changes = flag.Count;
        var start = list.Count;
        var repeatable = true;
        for (var i = first; i < end; i++)
        {
            ref var e = ref _widgets[i];
            var alpha = _alphas[e.Order];
            if (alpha <= 0 || p.EmptyClip)
            {
                continue;
            }

            repeatable &= e.Widget.RepeatsDrawItems;
            Fill(e.Widget, e.Transform, ctx.WithAlpha(alpha));
        }

        seg = new Segment
        {
            Repeatable = repeatable,
            Changes = changes,
            Context = ctx,
            Start = start,
            Count = list.Count - start,
            Frame = list.Frame,
            Atlases = UiAtlas.Changes,
            Fonts = UiLabel.FontVersion,
            Metrics = metrics,
        };
    }

    private void Fill(UiWidget widget, Transform transform, in UiDrawContext ctx)
    {
        var repeats = widget.RepeatsDrawItems;
        if (repeats && widget.DrawCache.TryRepeat(widget, transform, ctx))
        {
            return;
        }

        LastRefillCount++;
        var start = ctx.List.Count;
        try
        {
            widget.Fill(ctx);
            if (repeats)
            {
                widget.DrawCache.Keep(widget, transform, ctx, start);
            }
        }
        catch (Exception ex)
        {
            widget.DrawCache.Invalidate();
            Log.Error($"Drawing {widget.GetType().Name} on '{widget.SceneObject.Name}' failed: {ex}");
        }
    }

    // ---- collection -------------------------------------------------------------------------------

    private void Collect()
    {
        Walks++;
        _patchedEntries = false;
        _collectedVersion = HierarchyVersion.Current;
        _collectionStale = false;
        _widgetsSorted = false;
        _countsStale = true;
        _anchoring.Clear();
        _unobservedKeys = 0;
        _panelCount = _widgetCount = _colliderCount = 0;
        for (var r = 0; r < _roots.Count; r++)
        {
            var root = _roots[r];
            if (!root.IsActiveAndEnabled)
            {
                continue;
            }

            var rootPanel = AddPanel(null, root, -1, r);
            root.Transform.MoveFlag = _flags[rootPanel];
            Visit(root.Transform, rootPanel, root, 1f);
        }

        WatchAnchors();
    }

    private void WatchAnchors()
    {
        _anchorsSeen = -1;
        _anchorsWatched = true;
        for (var i = 0; i < _anchoring.Count && _anchorsWatched; i++)
        {
            var w = _anchoring[i];
            _anchorsWatched = Watched(w.LeftAnchor) && Watched(w.RightAnchor) && Watched(w.BottomAnchor) && Watched(w.TopAnchor);
        }
    }

    /// <summary>
    /// Brings the collection up to what a walk of the whole tree would find now: walks again only the subtrees touched
    /// since the last walk and patches what they hold into the lists, or walks everything when a change was of
    /// another kind (a parent, a component, a panel, a root) or more than the log of touches holds.
    /// </summary>
    private void Refresh()
    {
        if (_collectionStale || !TryPatch())
        {
            Collect();
        }
    }

    private bool TryPatch()
    {
        if (!HierarchyVersion.TryReadChanges(_collectedVersion, _changes, out var current))
        {
            return false;
        }

        _collectedVersion = current;
        _touchedSet.Clear();
        _patchedSet.Clear();
        for (var i = 0; i < _changes.Count; i++)
        {
            var (t, moved) = _changes[i];
            _touchedSet.Add(t);

            // A moved subtree's entries lie where it was: they leave first, so that what is left is in the order of
            // the tree as it is now, and the subtree is walked again where it is now.
            if (moved && _patchedSet.Add(t))
            {
                RemoveUnder(t);
            }
        }

        _patchedSet.Clear();
        for (var i = 0; i < _changes.Count; i++)
        {
            // A subtree walked again once holds every change under it.
            var t = _changes[i].Target;
            if (_patchedSet.Add(t) && !UnderTouched(t) && !Patch(t))
            {
                return false;
            }
        }

        if (_patchedEntries)
        {
            _patchedEntries = false;
            ListAgain();
        }

        // A depth or texture read when the widgets were collected may have changed unseen since.
        RefreshOrderKeys();
        return true;
    }

    /// <summary>What a walk lists besides the widgets and colliders, made again from the patched lists.</summary>
    private void ListAgain()
    {
        _anchoring.Clear();
        _unobservedKeys = 0;
        for (var i = 0; i < _widgetCount; i++)
        {
            var w = _collected[i].Widget;
            if (w.AnchorsDue)
            {
                _anchoring.Add(w);
            }

            if (!w.RepeatsDrawItems)
            {
                _unobservedKeys++;
            }
        }

        WatchAnchors();
    }

    private bool UnderTouched(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (_touchedSet.Contains(p))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Walks the subtree of <paramref name="t"/> again and puts what it holds in place of what it held, in the walk's
    /// order and in draw order. False when only a walk of everything will do: the subtree holds (or held) a panel or
    /// a root, or it lies under two roots.
    /// </summary>
    private bool Patch(Transform t)
    {
        if (!Place(t, out var panel, out var alpha))
        {
            return false;
        }

        if (panel < 0)
        {
            // Not drawn by this pass, before the change or after it.
            return true;
        }

        var root = _panels[panel].Root;
        var (count, colliders, panels, anchoring) = (_widgetCount, _colliderCount, _panelCount, _anchoring.Count);
        if (t.SceneObject.ActiveSelf && !t.SceneObject.IsDestroyed)
        {
            // Appends the subtree's entries after the others.
            Visit(t, panel, root, alpha);
        }

        _anchoring.RemoveRange(anchoring, _anchoring.Count - anchoring);
        if (_panelCount != panels)
        {
            return false;
        }

        var (added, addedColliders) = (_widgetCount - count, _colliderCount - colliders);
        (_widgetCount, _colliderCount) = (count, colliders);
        var rootOrder = _panels[panel].RootOrder;
        var depth = t.TreeDepth();
        var (at, removed) = RangeOf(_collected, count, t, rootOrder, depth);
        var (colliderAt, collidersRemoved) = RangeOf(_colliders, colliders, t, rootOrder, depth);
        if (SameRun(_collected, at, removed, count, added) && SameRun(_colliders, colliderAt, collidersRemoved, colliders, addedColliders))
        {
            // The same widgets in the same places (an alpha moved, or a tweener came and went): only alphas may differ.
            var faded = false;
            for (var i = 0; i < added; i++)
            {
                faded |= _alphas[at + i] != _alphas[count + i];
                _alphas[at + i] = _alphas[count + i];

                // Switched off and on again: anchors applied once are due again.
                var w = _collected[at + i].Widget;
                _patchedEntries |= w.AnchorsDue && !_anchoring.Contains(w);
            }

            if (faded)
            {
                _segments[panel] = default;
                _countsStale = true;
            }

            return true;
        }

        Splice(_collected, count, at, removed, added, ref _widgetBlock);
        Splice(_alphas, count, at, removed, added, ref _alphaBlock);
        Splice(_colliders, colliders, colliderAt, collidersRemoved, addedColliders, ref _colliderBlock);
        _widgetCount = count - removed + added;
        _colliderCount = colliders - collidersRemoved + addedColliders;
        for (var i = at; i < _widgetCount; i++)
        {
            _collected[i].Order = i;
        }

        for (var i = colliderAt; i < _colliderCount; i++)
        {
            _colliders[i].Order = i;
        }

        if (_widgetsSorted)
        {
            MergeIntoDrawOrder(count, at, removed, added, _panelRank[panel]);
        }

        _segments[panel] = default;
        _countsStale = true;
        _patchedEntries = true;
        return true;
    }

    /// <summary>
    /// Where the subtree of <paramref name="t"/> is drawn: the panel its widgets go to (-1 when this pass draws none
    /// of it, then and now) and the alpha the objects above hand down, worked out as the walk does. False when t
    /// holds a panel or a root, or lies under two roots.
    /// </summary>
    private bool Place(Transform t, out int panel, out float alpha)
    {
        (panel, alpha) = (-1, 1f);
        for (var i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].Transform.IsChildOf(t))
            {
                return false;
            }
        }

        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiPanel)
            {
                return false;
            }
        }

        for (var i = 0; i < _panelCount; i++)
        {
            if (_panels[i].Panel is { } held && held.Transform.IsChildOf(t))
            {
                return false;
            }
        }

        // The objects from the parent up to the root, and whether all of them are on.
        _chain.Clear();
        UiRoot? root = null;
        var on = true;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (root is null)
            {
                _chain.Add(p);
                on &= p.SceneObject.ActiveSelf;
            }

            components = p.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiRoot r && _roots.Contains(r))
                {
                    if (root is not null)
                    {
                        return false;
                    }

                    root = r;
                }
            }
        }

        if (root is null || !on || !root.IsActiveAndEnabled)
        {
            return true;
        }

        UiPanel? nearest = null;
        for (var c = _chain.Count - 1; c >= 0; c--)
        {
            components = _chain[c].SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiPanel p && p.IsActiveAndEnabled)
                {
                    nearest = p;
                    alpha *= p.Alpha;
                    break;
                }
            }

            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiWidget w && w.IsActiveAndEnabled)
                {
                    alpha *= w.Color.A;
                    break;
                }
            }
        }

        for (var i = 0; i < _panelCount; i++)
        {
            ref var e = ref _panels[i];
            if (ReferenceEquals(e.Panel, nearest) && ReferenceEquals(e.Root, root))
            {
                panel = i;
                return true;
            }
        }

        // A panel above that the last walk did not find.
        return false;
    }

    /// <summary>Takes the entries of the widgets and colliders under <paramref name="t"/> (and on it) out of the lists, wherever they lie.</summary>
    private void RemoveUnder(Transform t)
    {
        if (_newOrder.Length < _widgetCount)
        {
            _newOrder = new int[_collected.Length];
        }

        var kept = 0;
        for (var i = 0; i < _widgetCount; i++)
        {
            var e = _collected[i];
            if (e.Transform.IsChildOf(t))
            {
                _newOrder[i] = -1;
                _segments[e.Panel] = default;
                continue;
            }

            _newOrder[i] = kept;
            _alphas[kept] = _alphas[i];
            e.Order = kept;
            _collected[kept++] = e;
        }

        if (kept != _widgetCount && _widgetsSorted)
        {
            var sorted = 0;
            for (var i = 0; i < _widgetCount; i++)
            {
                var e = _widgets[i];
                e.Order = _newOrder[e.Order];
                if (e.Order >= 0)
                {
                    _widgets[sorted++] = e;
                }
            }

            _previousCount = -1;
        }

        _countsStale |= kept != _widgetCount;
        _patchedEntries |= kept != _widgetCount;
        _widgetCount = kept;
        kept = 0;
        for (var i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if (!c.Collider.Transform.IsChildOf(t))
            {
                c.Order = kept;
                _colliders[kept++] = c;
            }
        }

        _colliderCount = kept;
    }

    /// <summary>The entries, of the first <paramref name="count"/> in the walk's order, that lie in t's subtree: where they start and how many.</summary>
    private (int Start, int Count) RangeOf<T>(T[] items, int count, Transform t, int rootOrder, int depth)
        where T : struct, IPlaced<T>
    {
        var (lo, hi) = (0, count);
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (PlaceAgainst(items[mid], t, rootOrder, depth) < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        var end = lo;
        while (end < count && PlaceAgainst(items[end], t, rootOrder, depth) == 0)
        {
            end++;
        }

        return (lo, end - lo);
    }

    private int PlaceAgainst<T>(in T item, Transform t, int rootOrder, int depth)
        where T : struct, IPlaced<T>
    {
        var order = _panels[item.PanelIndex].RootOrder;
        return order != rootOrder ? order.CompareTo(rootOrder) : item.Where.PlaceAgainst(t, depth);
    }

    /// <summary>Whether the <paramref name="added"/> entries after the first <paramref name="count"/> are the <paramref name="removed"/> ones from <paramref name="at"/> again.</summary>
    private static bool SameRun<T>(T[] items, int at, int removed, int count, int added)
        where T : struct, IPlaced<T>
    {
        if (removed != added)
        {
            return false;
        }

        for (var i = 0; i < added; i++)
        {
            if (!items[at + i].SameAs(items[count + i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Moves the <paramref name="added"/> entries after the first <paramref name="count"/> into the place of the
    /// <paramref name="removed"/> ones from <paramref name="at"/>.
    /// </summary>
    private static void Splice<T>(T[] items, int count, int at, int removed, int added, ref T[] block)
    {
        if (block.Length < added)
        {
            block = new T[Math.Max(added, block.Length * 2)];
        }

        Array.Copy(items, count, block, 0, added);
        Array.Copy(items, at + removed, items, at + added, count - at - removed);
        Array.Copy(block, 0, items, at, added);
    }

    /// <summary>
    /// Mends the draw order after a patch of the walk's order: the removed entries leave it, the others keep their
    /// places with their orders moved as the walk's were, and the added ones go where the sort would put them.
    /// </summary>
    private void MergeIntoDrawOrder(int count, int at, int removed, int added, int panelRank)
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var e = _widgets[i];
            if (e.Order >= at + removed)
            {
                e.Order += added - removed;
            }
            else if (e.Order >= at)
            {
                continue;
            }

            _widgets[kept++] = e;
        }

        if (_widgetBlock.Length < added)
        {
            _widgetBlock = new WidgetEntry[Math.Max(added, _widgetBlock.Length * 2)];
        }

        for (var i = 0; i < added; i++)
        {
            _collected[at + i].PanelRank = panelRank;
            _widgetBlock[i] = _collected[at + i];
        }

        var block = _widgetBlock.AsSpan(0, added);
        block.Sort(WidgetOrder.Comparison);
        if (_widgets.Length < kept + added)
        {
            Array.Resize(ref _widgets, _collected.Length);
        }

        // From the back, so nothing kept is written over before it moved.
        var (k, b) = (kept - 1, added - 1);
        for (var dst = kept + added - 1; b >= 0; dst--)
        {
            _widgets[dst] = k >= 0 && WidgetOrder.Compare(_widgets[k], block[b]) > 0 ? _widgets[k--] : block[b--];
        }

        // The order a full sort last started from is not this one.
        _previousCount = -1;
    }

    // A target under this pass's roots: its moves, and the changes of its widget, count on a flag of this pass.
    private bool Watched(UiAnchor a) => !a.IsSet || ReferenceEquals(a.Target!.MoveFlag?.Owner, _anyChange);

    /// <summary>
    /// Whether a panel's own clip region or a root's screen changed since the last call: anchors tied to panels and
    /// roots follow them. Remembers what it saw.
    /// </summary>
    private bool RegionsMoved()
    {
        var moved = false;
        for (var i = 0; i < _panelCount; i++)
        {
            ref var e = ref _panels[i];
            var region = e.Panel is { } p ? (p.HasClipping ? p.LocalClipRect : default) : e.Root.ScreenRect;
            if (region != e.Region || !e.RegionSeen)
            {
                e.Region = region;
                e.RegionSeen = true;
                moved = true;
            }
        }

        return moved;
    }

    private int AddPanel(UiPanel? panel, UiRoot root, int parent, int rootOrder)
    {
        if (_panelCount == _panels.Length)
        {
            Array.Resize(ref _panels, _panels.Length * 2);
            Array.Resize(ref _panelOrder, _panels.Length);
            Array.Resize(ref _panelRank, _panels.Length);
        }

        if (_panelCount == _flags.Length)
        {
            Array.Resize(ref _flags, _panels.Length);
            Array.Resize(ref _segments, _panels.Length);
            for (var i = _panelCount; i < _flags.Length; i++)
            {
                _flags[i] = new ChangeFlag { Owner = _anyChange };
            }
        }

        // A new collection may put other widgets in the panel's place: its run of items is not last frame's.
        _segments[_panelCount] = default;

        // A filming panel starts a texture of its own; the panels below it draw into the same one.
        var target = panel?.TargetTexture ?? (parent >= 0 ? _panels[parent].Target : null);
        var origin = panel?.TargetTexture is not null ? new Vector2(panel.Transform.Position.X, panel.Transform.Position.Y)
            : parent >= 0 ? _panels[parent].TargetOrigin : default;
        if (panel is not null)
        {
            panel.Transform.MoveFlag = _flags[_panelCount];
        }

        _panels[_panelCount] = new PanelEntry
        {
            Panel = panel,
            Root = root,
            Parent = parent,
            Depth = panel?.Depth ?? int.MinValue,
            Order = _panelCount,
            RootOrder = rootOrder,
            Target = target,
            TargetOrigin = origin,
        };
        return _panelCount++;
    }

    /// <summary>
    /// Collects the panels, widgets and colliders below <paramref name="t"/>. <paramref name="alpha"/> is the
    /// product of the alphas of the panels and widgets above: a widget's alpha fades everything under it.
    /// </summary>
    private void Visit(Transform t, int panel, UiRoot root, float alpha)
    {
        var obj = t.SceneObject;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiPanel p && p.IsActiveAndEnabled)
            {
                panel = AddPanel(p, root, panel, _panels[panel].RootOrder);
                alpha *= p.Alpha;
                break;
            }
        }

        var childAlpha = alpha;
        var sawWidget = false;

        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiWidget w when w.IsActiveAndEnabled:
                    if (_widgetCount == _collected.Length)
                    {
                        Array.Resize(ref _collected, _collected.Length * 2);
                        Array.Resize(ref _alphas, _collected.Length);
                    }

                    _alphas[_widgetCount] = alpha;
                    if (!sawWidget)
                    {
                        sawWidget = true;
                        childAlpha = alpha * w.Color.A;
                    }

                    _collected[_widgetCount] = new WidgetEntry
                    {
                        Widget = w,
                        Transform = t,
                        Panel = panel,
                        Depth = w.Depth,
                        Key = w.BatchKey,
                        Order = _widgetCount,
                    };
                    w.ChangeFlag = t.MoveFlag = _flags[panel];
                    if (w.AnchorsDue)
                    {
                        _anchoring.Add(w);
                    }

                    if (!w.RepeatsDrawItems)
                    {
                        _unobservedKeys++;
                    }

                    _widgetCount++;
                    break;
                case UiCollider c when c.Enabled && !c.IsDestroyed:
                    if (_colliderCount == _colliders.Length)
                    {
                        Array.Resize(ref _colliders, _colliders.Length * 2);
                    }

                    _colliders[_colliderCount] = new ColliderEntry
                    {
                        Collider = c,
                        Widget = obj.GetComponent<UiWidget>(),
                        Panel = panel,
                        Order = _colliderCount,

                        // Never seen: the first hit test works its area out.
                        Changes = _flags[panel].Count - 1,
                    };
                    t.MoveFlag = _flags[panel];
                    _colliderCount++;
                    break;
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.ActiveSelf && !child.SceneObject.IsDestroyed)
            {
                Visit(child, panel, root, childAlpha);
            }
        }
    }

    /// <summary>
    /// Reads again what orders the widgets of a collection that still holds: a depth or a texture may change without
    /// touching the tree. Any change makes the draw order be worked out again.
    /// </summary>
    private void RefreshOrderKeys()
    {
        // The others' depths and textures change through their setters, which count as a change of the tree.
        if (_unobservedKeys == 0)
        {
            return;
        }

        var changed = false;
        for (var i = 0; i < _widgetCount; i++)
        {
            ref var e = ref _collected[i];
            if (e.Widget.RepeatsDrawItems)
            {
                continue;
            }

            var depth = e.Widget.Depth;
            var key = e.Widget.BatchKey;
            if (depth != e.Depth || key != e.Key)
            {
                e.Depth = depth;
                e.Key = key;
                changed = true;
            }
        }

        if (changed)
        {
            _widgetsSorted = false;
            _countsStale = true;
            Array.Clear(_segments, 0, _panelCount);
        }
    }

    private void ComputePanelClips()
    {
        for (var i = 0; i < _panelCount; i++)
        {
            ref var e = ref _panels[i];
            var wasEmpty = e.EmptyClip;
            if (e.Target is not null)
            {
                // Inside a texture nothing is cut to the screen's clip regions.
                (e.HasClip, e.EmptyClip, e.ScreenClip) = (false, false, default);
                e.WorldClip = e.Root.ScreenRect;
                e.Scale = e.Root.Scale;
                continue;
            }

            var parentClip = e.Parent >= 0 ? _panels[e.Parent].WorldClip : e.Root.ScreenRect;
            var parentHas = e.Parent >= 0 && _panels[e.Parent].HasClip;
            var p = e.Panel;
            if (p is not null && p.HasClipping)
            {
                var own = UiRect.Transform(p.LocalClipRect, p.Transform.LocalToWorld);
                e.WorldClip = parentHas ? own.Intersect(parentClip) : own;
                e.HasClip = true;
            }
            else
            {
                e.WorldClip = parentClip;
                e.HasClip = parentHas;
            }

            e.ScreenClip = e.HasClip ? e.Root.ToScreen(e.WorldClip) : default;
            e.EmptyClip = e.HasClip && (e.ScreenClip.Width <= 0 || e.ScreenClip.Height <= 0);
            _countsStale |= e.EmptyClip != wasEmpty;
            if (e.Parent < 0)
            {
                e.Scale = e.Root.Scale;
                var (w, h) = e.Root.ScreenSize;
                e.HalfScreen = new Vector2(w * 0.5f, h * 0.5f);
            }
            else
            {
                e.Scale = _panels[e.Parent].Scale;
                e.HalfScreen = _panels[e.Parent].HalfScreen;
            }
        }
    }

    private void SortForDraw()
    {
        // Sorted and neither collected nor reordered since (the draw pass after the layout pass, or a steady frame):
        // the order holds, and comparing it with last frame's collected order would find them different and sort again.
        if (_widgetsSorted)
        {
            return;
        }

        _widgetsSorted = true;
        _countsStale = true;
        for (var i = 0; i < _panelCount; i++)
        {
            _panelOrder[i] = i;
        }

        // Insertion sort: stable, and panels are few and mostly in order already.
        for (var i = 1; i < _panelCount; i++)
        {
            var v = _panelOrder[i];
            var j = i - 1;
            while (j >= 0 && ComparePanels(_panelOrder[j], v) > 0)
            {
                _panelOrder[j + 1] = _panelOrder[j];
                j--;
            }

            _panelOrder[j + 1] = v;
        }

        for (var i = 0; i < _panelCount; i++)
        {
            _panelRank[_panelOrder[i]] = i;
        }

        for (var i = 0; i < _widgetCount; i++)
        {
            _collected[i].PanelRank = _panelRank[_collected[i].Panel];
        }

        if (_widgets.Length < _collected.Length)
        {
            _widgets = new WidgetEntry[_collected.Length];
        }

        // A steady screen collects the same widgets in the same order every frame: reuse last frame's order.
        if (SameAsLastFrame())
        {
            Array.Copy(_sorted, _widgets, _widgetCount);
            return;
        }

        if (_previous.Length < _collected.Length)
        {
            _previous = new WidgetEntry[_collected.Length];
            _sorted = new WidgetEntry[_collected.Length];
        }

        Array.Copy(_collected, _previous, _widgetCount);
        _previousCount = _widgetCount;
        Array.Copy(_collected, _widgets, _widgetCount);
        _widgets.AsSpan(0, _widgetCount).Sort(WidgetOrder.Comparison);
        Array.Copy(_widgets, _sorted, _widgetCount);
    }

    private bool SameAsLastFrame()
    {
        if (_previousCount != _widgetCount)
        {
            return false;
        }

        for (var i = 0; i < _widgetCount; i++)
        {
            ref var a = ref _collected[i];
            ref var b = ref _previous[i];
            if (!ReferenceEquals(a.Widget, b.Widget) || a.PanelRank != b.PanelRank || a.Depth != b.Depth || a.Key != b.Key
                || a.Panel != b.Panel)
            {
                return false;
            }
        }

        return true;
    }

    private int ComparePanels(int a, int b)
    {
        var c = _panels[a].Depth.CompareTo(_panels[b].Depth);
        return c != 0 ? c : _panels[a].Order.CompareTo(_panels[b].Order);
    }

    // ---- input ------------------------------------------------------------------------------------

    private SceneObject? HitTestCollected(Vector2 screen, out Vector3 world)
    {
        world = default;
        var best = -1;

        // While the collection holds, every collider in it is enabled and its object active; a handler that ran
        // before this test may have changed that.
        var exact = CollectionStale;
        for (var i = 0; i < _colliderCount; i++)
        {
            ref var c = ref _colliders[i];
            if (exact && (c.Collider.IsDestroyed || !c.Collider.Enabled))
            {
                continue;
            }

            ref var p = ref _panels[c.Panel];
            if (p.Target is not null)
            {
                continue;
            }

            var p2 = new Vector2((screen.X - p.HalfScreen.X) / p.Scale, (p.HalfScreen.Y - screen.Y) / p.Scale);
            if (p.HasClip && !p.WorldClip.Contains(p2))
            {
                continue;
            }

            // The area holds while nothing under the panel moved or changed what it draws.
            var changes = _flags[c.Panel].Count;
            if (c.Changes != changes || exact)
            {
                c.Rect = c.Collider.RectWith(c.Widget);
                c.Changes = changes;
            }

            if (!c.Rect.Contains(p2))
            {
                continue;
            }

            c.Depth = c.Widget is { IsDestroyed: false } w ? w.Depth : c.Collider.Depth;
            var point = new Vector3(p2, 0);
            if (best < 0 || IsAbove(ref c, ref _colliders[best]))
            {
                best = i;
                world = point;
            }
        }

        return best < 0 ? null : _colliders[best].Collider.SceneObject;
    }

    private bool IsAbove(ref ColliderEntry a, ref ColliderEntry b)
    {
        var pc = ComparePanels(a.Panel, b.Panel);
        if (pc != 0)
        {
            return pc > 0;
        }

        return a.Depth != b.Depth ? a.Depth > b.Depth : a.Order > b.Order;
    }

    private void DispatchInput(InputState input)
    {
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            HandleTouch(touches[i]);
        }

        // The secondary mouse button presses and clicks too, as touch id -2, so handlers can tell it apart.
        if (input.GetMouseButtonDown(1) || input.GetMouseButton(1) || input.GetMouseButtonUp(1))
        {
            var phase = input.GetMouseButtonDown(1) ? TouchPhase.Began
                : input.GetMouseButtonUp(1) ? TouchPhase.Ended : TouchPhase.Moved;
            HandleTouch(new Touch { FingerId = SecondaryButtonId, Position = input.MousePosition, Phase = phase });
        }

        CurrentTouchId = NoTouchId;

        // Hover follows the mouse while no touch is held.
        if (!AnyPressed())
        {
            var over = HitTestCollected(input.MousePosition, out _);
            SetHovered(over);
        }

        if (input.ScrollDelta != 0 && Hovered is { } h)
        {
            Send(h, Kind.Scroll, false, new Vector2(0, input.ScrollDelta));
        }
    }

    private void HandleTouch(Touch touch)
    {
        CurrentTouchId = touch.FingerId;
        ref var state = ref StateFor(touch.FingerId, touch.Phase == TouchPhase.Began);
        if (!state.InUse)
        {
            return;
        }

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                {
                    var hit = HitTestCollected(touch.Position, out var world);
                    LastHit = world;
                    state.Pressed = hit;
                    state.Start = touch.Position;
                    state.Last = touch.Position;
                    state.Dragging = false;
                    if (hit is not null)
                    {
                        SetHovered(hit);
                        Send(hit, Kind.Press, true, default);
                    }

                    Focused = hit;
                    break;
                }

            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                {
                    var target = state.Pressed;
                    var delta = touch.Position - state.Last;
                    state.Last = touch.Position;
                    if (target is null || target.IsDestroyed)
                    {
                        break;
                    }

                    if (!state.Dragging && Vector2.Distance(touch.Position, state.Start) > DragThreshold)
                    {
                        state.Dragging = true;
                        Send(target, Kind.DragStart, false, default);
                    }

                    if (state.Dragging && delta != Vector2.Zero)
                    {
                        var scale = UiRoot.Of(target.Transform)?.Scale ?? 1f;
                        Send(target, Kind.Drag, false, new Vector2(delta.X / scale, -delta.Y / scale));
                    }

                    break;
                }

            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                {
                    var target = state.Pressed;
                    state.InUse = false;
                    state.Pressed = null;
                    if (target is null || target.IsDestroyed)
                    {
                        break;
                    }

                    if (state.Dragging)
                    {
                        Send(target, Kind.DragEnd, false, default);
                    }

                    Send(target, Kind.Press, false, default);
                    if (touch.Phase == TouchPhase.Ended && !state.Dragging
                        && HitTestCollected(touch.Position, out var world) == target)
                    {
                        LastHit = world;
                        Send(target, Kind.Click, false, default);
                        try
                        {
                            AnyClick?.Invoke(target);
                        }
                        catch (Exception e)
                        {
                            Log.Error($"UI click listener threw: {e}");
                        }
                    }

                    break;
                }
        }
    }

    private ref TouchState StateFor(int fingerId, bool create)
    {
        var free = -1;
        for (var i = 0; i < _touches.Length; i++)
        {
            if (_touches[i].InUse && _touches[i].FingerId == fingerId)
            {
                return ref _touches[i];
            }

            if (free < 0 && !_touches[i].InUse)
            {
                free = i;
            }
        }

        if (create && free >= 0)
        {
            _touches[free] = new TouchState { FingerId = fingerId, InUse = true };
            return ref _touches[free];
        }

        return ref NoTouch;
    }

    private static TouchState NoTouch;

    private bool AnyPressed()
    {
        for (var i = 0; i < _touches.Length; i++)
        {
            if (_touches[i].InUse && _touches[i].Pressed is not null)
            {
                return true;
            }
        }

        return false;
    }

    private void SetHovered(SceneObject? over)
    {
        if (_hovered == over)
        {
            return;
        }

        var old = _hovered;
        _hovered = over;
        if (old is { IsDestroyed: false })
        {
            Send(old, Kind.Hover, false, default);
        }

        if (over is not null)
        {
            Send(over, Kind.Hover, true, default);
        }
    }

    private enum Kind
    {
        Click,
        Press,
        Drag,
        DragStart,
        DragEnd,
        Hover,
        Focus,
        Scroll,
    }

    private void Send(SceneObject target, Kind kind, bool flag, Vector2 v)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || (c is Behaviour b && !b.IsActiveAndEnabled))
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case Kind.Click when c is IUiClickHandler h:
                        h.OnClick();
                        break;
                    case Kind.Press when c is IUiPressHandler h:
                        h.OnPress(flag);
                        break;
                    case Kind.Drag when c is IUiDragHandler h:
                        h.OnDrag(v);
                        break;
                    case Kind.DragStart when c is IUiDragEndsHandler h:
                        h.OnDragStart();
                        break;
                    case Kind.DragEnd when c is IUiDragEndsHandler h:
                        h.OnDragEnd();
                        break;
                    case Kind.Hover when c is IUiHoverHandler h:
                        h.OnHover(flag);
                        break;
                    case Kind.Focus when c is IUiFocusHandler h:
                        h.OnFocus(flag);
                        break;
                    case Kind.Scroll when c is IUiScrollHandler h:
                        h.OnScroll(v.Y);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"UI {kind} handler {c.GetType().Name} on '{target.Name}' threw: {e}");
            }
        }
    }

    // ---- entries ----------------------------------------------------------------------------------

    /// <summary>An entry of the walk's order: the transform it was found on and its panel's index.</summary>
    private interface IPlaced<T>
        where T : struct
    {
        Transform Where { get; }

        int PanelIndex { get; }

        /// <summary>Whether <paramref name="other"/> holds what this entry holds, as far as the draw order and hit tests see.</summary>
        bool SameAs(in T other);
    }

    private struct PanelEntry
    {
        public UiPanel? Panel;
        public UiRoot Root;

        // The place of the panel's root among the roots: the walk takes them in turn.
        public int RootOrder;
        public int Parent;
        public int Depth;
        public int Order;
        public bool HasClip;

        // A clip region with no area hides everything in it (a zero width on a draw item would mean "no clip").
        public bool EmptyClip;
        public UiRect WorldClip;
        public RectF ScreenClip;
        public float Scale;
        public Vector2 HalfScreen;
        public RenderTexture? Target;
        public Vector2 TargetOrigin;

        // The panel's own clip region (or the root's screen) when anchors were last looked at.
        public UiRect Region;
        public bool RegionSeen;
    }

    private struct Segment
    {
        // False until drawn, and for a panel with a widget that draws afresh every frame.
        public bool Repeatable;
        public int Changes;
        public UiDrawContext Context;
        public int Start;
        public int Count;
        public int Frame;
        public int Atlases;
        public int Fonts;
        public ITextMetrics? Metrics;
    }

    private struct WidgetEntry : IPlaced<WidgetEntry>
    {
        public UiWidget Widget;
        public Transform Transform;
        public int Panel;
        public int PanelRank;
        public int Depth;
        public int Key;
        public int Order;

        readonly Transform IPlaced<WidgetEntry>.Where => Transform;

        readonly int IPlaced<WidgetEntry>.PanelIndex => Panel;

        readonly bool IPlaced<WidgetEntry>.SameAs(in WidgetEntry other) =>
            ReferenceEquals(Widget, other.Widget) && Depth == other.Depth && Key == other.Key && Panel == other.Panel;
    }

    private struct ColliderEntry : IPlaced<ColliderEntry>
    {
        public UiCollider Collider;
        public UiWidget? Widget;
        public int Panel;
        public int Depth;
        public int Order;
        public UiRect Rect;
        public int Changes;

        readonly Transform IPlaced<ColliderEntry>.Where => Collider.Transform;

        readonly int IPlaced<ColliderEntry>.PanelIndex => Panel;

        readonly bool IPlaced<ColliderEntry>.SameAs(in ColliderEntry other) =>
            ReferenceEquals(Collider, other.Collider) && ReferenceEquals(Widget, other.Widget) && Panel == other.Panel;
    }

    private struct TouchState
    {
        public int FingerId;
        public bool InUse;
        public SceneObject? Pressed;
        public Vector2 Start;
        public Vector2 Last;
        public bool Dragging;
    }

    // A struct comparer: the sort calls it directly and allocates nothing.
    private readonly struct WidgetOrder : IComparer<WidgetEntry>
    {
        // Made once: a sort through the comparer boxes it and wraps its Compare in a new delegate every call, 88 bytes
        // on every frame whose order changed (a list wrapping a row).
        public static readonly Comparison<WidgetEntry> Comparison = Compare;

        int IComparer<WidgetEntry>.Compare(WidgetEntry a, WidgetEntry b) => Compare(a, b);

        public static int Compare(WidgetEntry a, WidgetEntry b)
        {
            if (a.PanelRank != b.PanelRank)
            {
                return a.PanelRank.CompareTo(b.PanelRank);
            }

            if (a.Depth != b.Depth)
            {
                return a.Depth.CompareTo(b.Depth);
            }

            // Same depth: keep one texture's widgets together so the backend can batch them.
            if (a.Key != b.Key)
            {
                return a.Key.CompareTo(b.Key);
            }

            return a.Order.CompareTo(b.Order);
        }
    }
}
