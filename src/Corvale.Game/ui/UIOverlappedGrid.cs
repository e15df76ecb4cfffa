/*
 * Runs a drag-to-switch cell stack as a small state machine. InitGrid or ReInitGrid selects the
 * first cell; Press and Drag then move it through OnCellDrag, which calls Prepare to reveal a
 * neighbour when the cell changes sides. Lifting the last touch lets OnCellFree choose a target,
 * and Update steps towards it in Slide, where the prepared cell takes over or is hidden again.
 * These steps share mCurrentCell, mPreparedCell, mSlidePos and mInertiaOffset. In Dynamic mode
 * SyncCell has to follow initialisation before a neighbour can be prepared.
 */
using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>
/// A carousel of stacked cells: the current cell is dragged along one axis, the neighbour on the other side
/// shows behind it (growing and fading in), and on release the current cell slides off (the neighbour becomes
/// current) or back. Static mode has one cell per entry; Dynamic mode reuses a ring of cells and waits for
/// <see cref="SyncCell"/> before it switches. A small indicator shows which entry of how many is current.
/// The UI lies in its plane, so a drag point is the pointer's position in UI space.
/// </summary>
public sealed partial class UIOverlappedGrid : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UIOverlappedGrid>("UIOverlappedGrid")
            .Vector3("m_OverlapCenter", c => c.m_OverlapCenter, (c, v) => c.m_OverlapCenter = v)
            .Enum("m_DragMode", c => c.m_DragMode, (c, v) => c.m_DragMode = v)
            .Enum("m_CellMode", c => c.m_CellMode, (c, v) => c.m_CellMode = v)
            .Enum("m_ScrollShow", c => c.m_ScrollShow, (c, v) => c.m_ScrollShow = v)
            .Enum("m_ScrollMode", c => c.m_ScrollMode, (c, v) => c.m_ScrollMode = v)
            .Float("m_ScrollLen", c => c.m_ScrollLen, (c, v) => c.m_ScrollLen = v)
            .Float("m_BoundsDis", c => c.m_BoundsDis, (c, v) => c.m_BoundsDis = v)
            .Float("m_ExtraDepth", c => c.m_ExtraDepth, (c, v) => c.m_ExtraDepth = v)
            .Float("m_SwitchDis", c => c.m_SwitchDis, (c, v) => c.m_SwitchDis = v)
            .Float("m_Speed", c => c.m_Speed, (c, v) => c.m_Speed = v)
            .Float("m_Inertia", c => c.m_Inertia, (c, v) => c.m_Inertia = v)
            .Bool("m_Zoom", c => c.m_Zoom, (c, v) => c.m_Zoom = v)
            .Float("m_ZoomOnShow", c => c.m_ZoomOnShow, (c, v) => c.m_ZoomOnShow = v)
            .Bool("m_Alpha", c => c.m_Alpha, (c, v) => c.m_Alpha = v)
            .Float("m_AlphaOnShow", c => c.m_AlphaOnShow, (c, v) => c.m_AlphaOnShow = v);

    public enum DragMode
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum CellMode
    {
        Static = 0,
        Dynamic = 1,
    }

    public enum ScrollShow
    {
        None = 0,
        Always = 1,
        Dragging = 2,
    }

    public enum ScrollMode
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>
    /// The side the current cell moves to, not the index change: Positive uncovers the entry at
    /// index - 1, Negative the one at index + 1.
    /// </summary>
    public enum SwitchDirection
    {
        None = 0,
        Negative = 1,
        Positive = 2,
    }

    /// <summary>
    /// Smaller distances and alpha differences count as zero, so float noise cannot cause a side
    /// change or keep a slide running.
    /// </summary>
    private const float Epsilon = 1e-4f;

    /// <summary>The toolkit's spring damping at strength 9 over 25 ms, applied once per frame.</summary>
    private static readonly float MomentumDamping = MathF.Pow(0.991f, 25);

    public Vector3 m_OverlapCenter;
    public DragMode m_DragMode = DragMode.Horizontal;
    public CellMode m_CellMode = CellMode.Static;
    public ScrollShow m_ScrollShow = ScrollShow.None;
    public ScrollMode m_ScrollMode = ScrollMode.Horizontal;
    [Link] public Transform? m_ScrollPos { get; private set; }
    public float m_ScrollLen;
    [Link] public UiSprite? m_ScrollSprite { get; private set; }
    /// <summary>
    /// Farthest the current cell may stand from mSelectCenter, and the distance at which zoom and
    /// fade reach 1. It must not be negative, because Math.Clamp throws when the lower bound
    /// exceeds the upper.
    /// </summary>
    public float m_BoundsDis = 200;
    /// <summary>
    /// Z offset that separates the selected cell from the others, which rest at m_OverlapCenter.
    /// </summary>
    public float m_ExtraDepth = 0.1f;
    /// <summary>
    /// Least distance from the centre, inertia included, at which a release can switch cells.
    /// </summary>
    public float m_SwitchDis = 50;
    /// <summary>
    /// Local units per frame, not per second: Slide does not scale it by the frame time.
    /// </summary>
    public float m_Speed = 20;
    /// <summary>
    /// Share of each drag step kept as inertia: a step of 40 at 0.3 adds 12.
    /// </summary>
    public float m_Inertia = 0.3f;
    public bool m_Zoom;
    public float m_ZoomOnShow = 0.1f;
    public bool m_Alpha;
    public float m_AlphaOnShow = 0.1f;
    [Link] public SceneObject? m_CellPrefab { get; private set; }

    private bool mInitialized;
    private int mCurrentIndex;
    private LinkedListNode<SceneObject>? mCurrentCell;
    /// <summary>
    /// Has a meaning only while mPreparedCell is set.
    /// </summary>
    private int mPreparedIndex;
    private LinkedListNode<SceneObject>? mPreparedCell;
    /// <summary>
    /// Number of entries. In Dynamic mode SyncCell sets it, so it may differ from the number of
    /// cells in mCellList.
    /// </summary>
    private int mCellCount;
    /// <summary>
    /// While true, CanSwitch refuses both sides.
    /// </summary>
    private bool mNeedSync = true;
    private readonly LinkedList<SceneObject> mCellList = new();
    private int mTouches;
    private Vector3 mSelectCenter;
    private Vector3 mDragScale;
    private Vector3 mInertiaOffset;
    private bool mPressed;
    private bool mSlide;
    private Vector3 mSlidePos;
    private Vector3 mSlideSpeed;
    private int mScrollPart;
    private int mScrollTotal;
    private Vector3 mScrollOffset;
    private Vector3 mScrollScale;
    private Vector3 mLastHintPos;
    /// <summary>
    /// Alpha of each widget before AlphaCell first changed it, so ResetCell can write it back;
    /// m_ZoomCellDic does the same for cell scales.
    /// </summary>
    private readonly Dictionary<UiWidget, float> m_AlphaWidgetDic = [];
    private readonly Dictionary<SceneObject, Vector3> m_ZoomCellDic = [];
    private readonly List<UiWidget> _widgets = [];

    public CellMode Mode => m_CellMode;

    public bool Sliding => mSlide;

    public bool Pressed => mPressed;

    public int CurrentIndex => mCurrentIndex;

    public int PreparedIndex => mPreparedCell is null ? -1 : mPreparedIndex;

    public SceneObject? CurrentCell => mCurrentCell?.Value;

    public SceneObject? PreparedCell => mPreparedCell?.Value;

    public int CellCount => mCellCount;

    public IEnumerable<SceneObject> Cells => mCellList;

    /// <summary>
    /// Derives the centre, axis, speed and indicator length once, so later changes to m_ExtraDepth,
    /// m_DragMode, m_Speed or m_ScrollLen do not reach these cached values.
    /// </summary>
    protected override void Awake()
    {
        var horizontal = m_DragMode == DragMode.Horizontal;
        mSelectCenter = m_OverlapCenter + new Vector3(0, 0, m_ExtraDepth);
        mDragScale = horizontal ? Vector3.UnitX : Vector3.UnitY;
        mSlidePos = mSelectCenter;
        // Points to the Positive side; y grows upwards, hence the minus for down. Slide subtracts
        // it to go the other way.
        mSlideSpeed = horizontal ? new Vector3(m_Speed, 0, 0) : new Vector3(0, -m_Speed, 0);
        if (m_ScrollSprite is not null)
        {
            var axis = m_ScrollMode == ScrollMode.Horizontal ? Vector3.UnitX : Vector3.UnitY;
            mScrollOffset = Vector3.TransformNormal(axis * m_ScrollLen, Transform.LocalToWorld);
            var full = m_ScrollLen;
            // The sprite's scale serves as its length, so it must be in the units of the sprite's
            // parent. If that is the grid, m_ScrollLen already fits; otherwise the world-space
            // vector is converted into the parent's space.
            if (m_ScrollSprite.Transform.Parent is { } parent && parent != Transform)
            {
                Matrix4x4.Invert(parent.LocalToWorld, out var toParent);
                var local = Vector3.TransformNormal(mScrollOffset, toParent);
                full = m_ScrollMode == ScrollMode.Horizontal ? local.X : local.Y;
            }

            var s = m_ScrollSprite.Transform.LocalScale;
            mScrollScale = m_ScrollMode == ScrollMode.Horizontal ? s with { X = full } : s with { Y = full };
        }
    }

    protected override void Start()
    {
        if (m_ScrollSprite is not null)
        {
            SizeScroll(mScrollTotal);
            PlaceScroll(mScrollPart, mScrollTotal);
            // Starts invisible even with ScrollShow.Always; UpdateScroll then fades it in.
            m_ScrollSprite.Alpha = 0;
        }
    }

    // ---- set-up ----------------------------------------------------------------------------------

    public void InitGrid(int count)
    {
        // A repeated call destroys the old cells first, so the indices given to OnCellCreate start
        // at 0 again.
        if (mInitialized)
        {
            ClearGrid(true);
        }

        Init(count, true);
    }

    /// <summary>
    /// Restarts at entry 0 with the existing cells, which are only hidden. mCellCount is kept, but
    /// Dynamic mode needs a new SyncCell.
    /// </summary>
    public void ReInitGrid()
    {
        if (mInitialized)
        {
            ClearGrid(false);
        }

        Init(0, false);
    }

    private void Init(int count, bool create)
    {
        mInitialized = true;
        var dynamic = m_CellMode == CellMode.Dynamic;
        mNeedSync = dynamic;
        // A Dynamic ring needs two cells, one to leave and one to reveal; a count of 0 or 1
        // creates none and ends in the warning below.
        if (create && (!dynamic || count >= 2))
        {
            for (var i = 0; i < count; i++)
            {
                AddCell();
            }
        }

        if (mCellList.Count == 0)
        {
            Log.Warning(dynamic ? "UIOverlappedGrid DynamicInit error.CellList can not be empty" : "UIOverlappedGrid StaticInit error.CellList can not be empty");
            return;
        }

        mCurrentIndex = 0;
        mCurrentCell = mCellList.First;
        ShowCell(mCurrentCell!.Value, 0);
        SelectCell(mCurrentCell.Value, 0);
    }

    private void AddCell()
    {
        if (m_CellPrefab is null)
        {
            return;
        }

        var cell = SceneObject.Instantiate(m_CellPrefab);
        cell.Transform.SetParent(Transform, true);
        cell.SetActive(true);
        cell.Transform.LocalScale *= Transform.LossyScale;
        cell.Transform.LocalPosition = m_OverlapCenter;
        // A copy without a UIOverlappedCell could not receive callbacks, so it is destroyed and
        // not counted.
        if (cell.GetComponent<UIOverlappedCell>() is not { } c)
        {
            SceneObject.Destroy(cell);
            return;
        }

        // The list length before the add is the new cell's index: 0 for the first, 1 for the
        // second.
        c.OnCellCreate(this, mCellList.Count);
        mCellList.AddLast(cell);
        mCellCount++;
        cell.SetActive(false);
    }

    private void ClearGrid(bool destroy)
    {
        mNeedSync = true;
        mInitialized = false;
        mPreparedCell = null;
        mPreparedIndex = 0;
        mCurrentIndex = 0;
        mCurrentCell = null;
        mSlide = false;
        mSlidePos = mSelectCenter;
        mTouches = 0;
        if (destroy)
        {
            mCellCount = 0;
            while (mCellList.Last is { } last)
            {
                mCellList.RemoveLast();
                SceneObject.Destroy(last.Value);
            }
        }
        else
        {
            foreach (var cell in mCellList)
            {
                HideCell(cell);
            }
        }

        // Comes last so that kept cells regain the scale and alpha an interrupted drag had
        // changed; destroyed ones are skipped.
        ResetCell();
    }

    /// <summary>
    /// Sets which entry the current cell stands for: (4, 10) allows moves to 3 and 5. It does not
    /// refresh the cell, and one call lasts until the grid is cleared or initialised again. Static
    /// grids ignore it.
    /// </summary>
    public void SyncCell(int index, int count)
    {
        if (m_CellMode != CellMode.Dynamic)
        {
            return;
        }

        mCurrentIndex = index;
        mCellCount = count;
        mNeedSync = false;
    }

    public void ShowGrid()
    {
        if (!mInitialized)
        {
            return;
        }

        // Every cell but the current one gets OnCellHide, even if already hidden, so cells must
        // tolerate repeated calls.
        foreach (var cell in mCellList)
        {
            if (mCurrentCell is not null && cell == mCurrentCell.Value)
            {
                ShowCell(cell, mCurrentIndex);
            }
            else
            {
                HideCell(cell);
            }
        }
    }

    /// <summary>
    /// Zeroes the touch count even when no refresh follows. During a slide the refresh is skipped,
    /// not postponed.
    /// </summary>
    public void RefreshCell()
    {
        mTouches = 0;
        if (mInitialized && mCurrentCell is not null && !mSlide)
        {
            Cell(mCurrentCell.Value)?.OnCellRefresh(mCurrentIndex);
        }
    }

    /// <summary>
    /// Shows the next entry's cell without moving the current one or starting a slide; nothing
    /// happens if CanSwitch refuses.
    /// </summary>
    public void DragNext() => Prepare(SwitchDirection.Negative);

    public void DragPrevious() => Prepare(SwitchDirection.Positive);

    // ---- touch -----------------------------------------------------------------------------------

    public void Press(bool pressed)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        mPressed = pressed;
        // Never drops below 0 on a stray release. With two fingers down, only lifting the second
        // one frees the cell.
        mTouches = Math.Max(0, mTouches + (pressed ? 1 : -1));
        if (pressed)
        {
            // A new touch catches a sliding cell where it is. mPreparedCell stays set, so the drag
            // goes on with the same neighbour.
            mInertiaOffset = Vector3.Zero;
            mSlide = false;
            mSlidePos = mSelectCenter;
            mLastHintPos = UiSystem.Current.LastHit;
        }
        else if (mTouches == 0)
        {
            OnCellFree();
        }
    }

    public void Drag(Vector2 delta)
    {
        if (!IsActiveAndEnabled || UiRoot.Of(Transform) is not { } root)
        {
            return;
        }

        // The delta argument is not used: movement is the difference of two pointer positions in
        // UI space, turned into local units, with the cross axis zeroed by mDragScale.
        var hit = root.ScreenToWorld(EngineLoop.Current.Input.MousePosition);
        var movement = hit - mLastHintPos;
        mLastHintPos = hit;
        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        var local = Vector3.TransformNormal(movement, toLocal) * mDragScale;
        if (local.Length() < Epsilon)
        {
            return;
        }

        OnCellDrag(local);
    }

    /// <summary>Moves the current cell by <paramref name="offset"/> (local units) and reveals the neighbour on its side.</summary>
    public void OnCellDrag(Vector3 offset)
    {
        if (mCurrentCell is null)
        {
            mInertiaOffset = Vector3.Zero;
            return;
        }

        if (offset.Length() < Epsilon)
        {
            ResetCell();
            return;
        }

        var cur = mCurrentCell.Value.Transform.LocalPosition;
        var target = Clamp(cur + offset);
        var from = SideOf(cur);
        var to = SideOf(target);
        // Crossing the centre changes the neighbour. With the centre at 0, a cell at 10 and an
        // offset of -30, the target is -20: the previous entry's cell is hidden and the next one's
        // is prepared.
        if (from != to)
        {
            if (mPreparedCell is not null)
            {
                HideCell(mPreparedCell.Value);
                mPreparedCell = null;
            }

            if (to != SwitchDirection.None && !Prepare(to))
            {
                // With no neighbour to reveal the cell is held at the centre, so the first entry
                // cannot be dragged Positive nor the last Negative.
                target = mSelectCenter;
            }
        }

        mCurrentCell.Value.Transform.LocalPosition = target;
        if (mPreparedCell is not null)
        {
            ZoomCell(mPreparedCell.Value, target);
            AlphaCell(mPreparedCell.Value, target);
        }

        // Counts the movement after clamping, so pushing against the bound adds no inertia.
        mInertiaOffset += (target - cur) * m_Inertia;
    }

    /// <summary>
    /// With 3 entries, index 0 allows only Negative (to 1) and index 2 only Positive (back to 1).
    /// </summary>
    private bool CanSwitch(SwitchDirection side) =>
        !mNeedSync && side switch
        {
            SwitchDirection.Positive => mCurrentIndex > 0,
            SwitchDirection.Negative => mCurrentIndex >= 0 && mCurrentIndex + 1 < mCellCount,
            _ => false,
        };

    private bool Prepare(SwitchDirection side)
    {
        if (mCurrentCell is null || !CanSwitch(side))
        {
            return false;
        }

        var candidate = side == SwitchDirection.Positive ? mCurrentCell.Previous : mCurrentCell.Next;
        // The ring wraps while the index keeps counting: if the last of three cells shows entry 2,
        // the first cell is reused for entry 3.
        if (candidate is null && m_CellMode == CellMode.Dynamic)
        {
            candidate = side == SwitchDirection.Positive ? mCellList.Last : mCellList.First;
        }

        // The candidate is null at the ends of a Static list, and equals the current cell when the
        // ring holds just one.
        if (candidate is null || candidate == mCurrentCell)
        {
            return false;
        }

        mPreparedCell = candidate;
        mPreparedIndex = side == SwitchDirection.Positive ? mCurrentIndex - 1 : mCurrentIndex + 1;
        ShowCell(candidate.Value, mPreparedIndex);
        return true;
    }

    /// <summary>
    /// Decides by where inertia would carry the cell. With m_SwitchDis 50, a cell at 40 with
    /// inertia 12 reaches 52 and slides off; one at 60 with inertia -15 reaches 45 and returns.
    /// </summary>
    private void OnCellFree()
    {
        if (mCurrentCell is null)
        {
            return;
        }

        var cur = mCurrentCell.Value.Transform.LocalPosition;
        var p = Clamp(cur + mInertiaOffset);
        var side = SideOf(p);
        var curSide = SideOf(cur);
        // The throw must end on the side the cell is already on, since that neighbour is the one
        // prepared: from 10 with inertia -70 the cell returns to the centre.
        var switching = Vector3.Distance(p, mSelectCenter) >= m_SwitchDis - Epsilon
            && side != SwitchDirection.None
            && (curSide == side || (curSide == SwitchDirection.None && CanSwitch(side)));
        mSlidePos = switching ? SwitchPosition(side) : mSelectCenter;
        mSlide = true;
        mInertiaOffset = Vector3.Zero;
    }

    private Vector3 SwitchPosition(SwitchDirection side)
    {
        var sign = side == SwitchDirection.Positive ? 1 : -1;
        return m_DragMode == DragMode.Horizontal
            ? mSelectCenter + new Vector3(sign * m_BoundsDis, 0, 0)
            : mSelectCenter + new Vector3(0, -sign * m_BoundsDis, 0);
    }

    protected override void Update()
    {
        if (mSlide && mCurrentCell is not null)
        {
            Slide();
        }

        UpdateScroll(GameTime.DeltaTime);
        // The factor is about 0.8, so holding still before release loses the throw: 12 falls to
        // about 1.2 in ten frames.
        mInertiaOffset *= MomentumDamping;
    }

    /// <summary>
    /// Takes one step per frame and finishes a frame after arrival. From 40 to 200 at speed 20,
    /// seven updates reach 180, the eighth snaps to 200 and the ninth completes the switch.
    /// </summary>
    private void Slide()
    {
        var t = mCurrentCell!.Value.Transform;
        var d = mSlidePos - t.LocalPosition;
        if (d.Length() < Epsilon)
        {
            // Must precede the hand-over, so that the new current cell has its own scale and
            // alpha, not the last blended ones.
            ResetCell();
            if (mPreparedCell is not null)
            {
                // A target away from the centre means OnCellFree chose to switch; a target at the
                // centre means the cell slid back.
                var switched = m_DragMode == DragMode.Horizontal
                    ? MathF.Abs(mSlidePos.X - mSelectCenter.X) > Epsilon
                    : MathF.Abs(mSlidePos.Y - mSelectCenter.Y) > Epsilon;
                if (switched)
                {
                    HideCell(mCurrentCell.Value);
                    mCurrentCell = mPreparedCell;
                    mCurrentIndex = mPreparedIndex;
                    // mCurrentIndex is already the new one here, but mSlide is still true, so a
                    // RefreshCell call made from OnCellSelect refreshes nothing.
                    SelectCell(mCurrentCell.Value, mCurrentIndex);
                }
                else
                {
                    HideCell(mPreparedCell.Value);
                }
            }

            mPreparedCell = null;
            mSlide = false;
            mSlidePos = mSelectCenter;
            return;
        }

        if (mSlideSpeed.Length() < d.Length())
        {
            var towardsNegative = SideOf(mSlidePos, t.LocalPosition) == SwitchDirection.Negative;
            t.LocalPosition = towardsNegative ? t.LocalPosition - mSlideSpeed : t.LocalPosition + mSlideSpeed;
        }
        else
        {
            t.LocalPosition = mSlidePos;
        }

        if (mPreparedCell is not null)
        {
            ZoomCell(mPreparedCell.Value, t.LocalPosition);
            AlphaCell(mPreparedCell.Value, t.LocalPosition);
        }
    }

    // ---- cells -----------------------------------------------------------------------------------

    private static UIOverlappedCell? Cell(SceneObject cell) => cell.IsDestroyed ? null : cell.GetComponent<UIOverlappedCell>();

    private static void ShowCell(SceneObject cell, int index)
    {
        if (cell.IsDestroyed)
        {
            return;
        }

        // Activation comes before the callback, and HideCell reverses this, so OnCellHide runs
        // before the cell is deactivated.
        cell.SetActive(true);
        Cell(cell)?.OnCellShow(index);
    }

    private void SelectCell(SceneObject cell, int index)
    {
        if (cell.IsDestroyed)
        {
            return;
        }

        cell.Transform.LocalPosition = mSelectCenter;
        Cell(cell)?.OnCellSelect(index);
    }

    private void HideCell(SceneObject cell)
    {
        if (cell.IsDestroyed)
        {
            return;
        }

        cell.Transform.LocalPosition = m_OverlapCenter;
        Cell(cell)?.OnCellHide();
        cell.SetActive(false);
    }

    private void ResetCell()
    {
        foreach (var (w, a) in m_AlphaWidgetDic)
        {
            if (!w.IsDestroyed)
            {
                w.Alpha = a;
            }
        }

        foreach (var (c, s) in m_ZoomCellDic)
        {
            if (!c.IsDestroyed)
            {
                c.Transform.LocalScale = s;
            }
        }

        m_AlphaWidgetDic.Clear();
        m_ZoomCellDic.Clear();
    }

    /// <summary>
    /// Gives 0 at the centre and 1 at the bound. Callers rule out an m_BoundsDis near 0 first, as
    /// it is the divisor.
    /// </summary>
    private float Share(Vector3 pos) => Vector3.Distance(pos, mSelectCenter) / m_BoundsDis;

    private void ZoomCell(SceneObject cell, Vector3 pos)
    {
        if (!m_Zoom || MathF.Abs(m_BoundsDis) < Epsilon)
        {
            return;
        }

        // TryAdd keeps the first scale seen; overwriting it on later frames would store an already
        // shrunk one.
        m_ZoomCellDic.TryAdd(cell, cell.Transform.LocalScale);
        // An absolute scale, not a factor on the cell's own: at 0.1 with the current cell halfway
        // out, it is 0.1 + 0.9 * 0.5 = 0.55.
        var s = m_ZoomOnShow + (1 - m_ZoomOnShow) * Share(pos);
        cell.Transform.LocalScale = new Vector3(s, s, 1);
    }

    private void AlphaCell(SceneObject cell, Vector3 pos)
    {
        if (!m_Alpha || MathF.Abs(m_BoundsDis) < Epsilon)
        {
            return;
        }

        // Replaces each widget's own alpha during the drag, so widgets with different alphas look
        // alike until ResetCell.
        var a = m_AlphaOnShow + (1 - m_AlphaOnShow) * Share(pos);
        cell.GetComponentsInChildren(_widgets, true);
        foreach (var w in _widgets)
        {
            m_AlphaWidgetDic.TryAdd(w, w.Alpha);
            w.Alpha = a;
        }
    }

    // ---- geometry --------------------------------------------------------------------------------

    private Vector3 Clamp(Vector3 p)
    {
        if (m_DragMode == DragMode.Horizontal)
        {
            p.X = Math.Clamp(p.X, mSelectCenter.X - m_BoundsDis, mSelectCenter.X + m_BoundsDis);
        }
        else
        {
            p.Y = Math.Clamp(p.Y, mSelectCenter.Y - m_BoundsDis, mSelectCenter.Y + m_BoundsDis);
        }

        return p;
    }

    private SwitchDirection SideOf(Vector3 p) => SideOf(p, mSelectCenter);

    /// <summary>The side of <paramref name="p"/> relative to <paramref name="centre"/>: right or down is Positive.</summary>
    private SwitchDirection SideOf(Vector3 p, Vector3 centre)
    {
        var d = m_DragMode == DragMode.Horizontal ? p.X - centre.X : centre.Y - p.Y;
        return MathF.Abs(d) < Epsilon ? SwitchDirection.None : d > 0 ? SwitchDirection.Positive : SwitchDirection.Negative;
    }

    // ---- indicator -------------------------------------------------------------------------------

    private void UpdateScroll(float dt)
    {
        if (m_ScrollSprite is null)
        {
            return;
        }

        var visible = m_ScrollShow == ScrollShow.Always || (m_ScrollShow == ScrollShow.Dragging && (mSlide || mTouches > 0));
        if (visible)
        {
            // Checked only while visible, so a hidden indicator keeps its old size and place until
            // it is next shown.
            if (mScrollPart != mCurrentIndex || mScrollTotal != mCellCount)
            {
                mScrollPart = mCurrentIndex;
                mScrollTotal = mCellCount;
                SizeScroll(mScrollTotal);
                PlaceScroll(mScrollPart, mScrollTotal);
            }

            if (MathF.Abs(m_ScrollSprite.Alpha - 1) > Epsilon)
            {
                // Changes alpha by 2 per second, so a full fade takes half a second.
                m_ScrollSprite.Alpha = MathF.Min(1, m_ScrollSprite.Alpha + 2 * dt);
            }
        }
        else if (m_ScrollSprite.Alpha > Epsilon)
        {
            m_ScrollSprite.Alpha = MathF.Max(0, m_ScrollSprite.Alpha - 2 * dt);
        }
    }

    private void SizeScroll(int count)
    {
        // Counts of 0 and 1 both give a full-length indicator and avoid dividing by zero; 4
        // entries give a quarter.
        var n = count >= 2 ? count : 1;
        var s = mScrollScale;
        m_ScrollSprite!.Transform.LocalScale = m_ScrollMode == ScrollMode.Horizontal ? s with { X = s.X / n } : s with { Y = s.Y / n };
    }

    private void PlaceScroll(int part, int count)
    {
        var n = count >= 2 ? count : 1;
        // Keeps the indicator on its track: with 4 entries, part 3 starts at three quarters, part
        // 9 is treated as 3 and part -1 as 0.
        var k = Math.Min(Math.Max(part, 0), n - 1);
        var start = m_ScrollPos?.Position ?? Transform.Position;
        var step = mScrollOffset * k / n;
        // The vertical offset points up the grid's y axis, so subtracting it moves later entries
        // down.
        m_ScrollSprite!.Transform.Position = m_ScrollMode == ScrollMode.Vertical ? start - step : start + step;
    }

    /// <summary>The indicator's scale along its axis and its world position, for tests and tools.</summary>
    public (float Scale, Vector3 Position) ScrollState =>
        m_ScrollSprite is null ? (0, Vector3.Zero)
            : (m_ScrollMode == ScrollMode.Horizontal ? m_ScrollSprite.Transform.LocalScale.X : m_ScrollSprite.Transform.LocalScale.Y,
                m_ScrollSprite.Transform.Position);
}
