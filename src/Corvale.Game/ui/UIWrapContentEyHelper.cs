/*
 * Joins the wrap content on the same object to the screen's filler and the scroll bar. PrepareCell
 * builds the pool, then SetItemRange decides whether cells are recycled, and each reported line
 * passes through OnInitializeItem to onInitItem as a range of entries. The bar drives MovePanel
 * and the list's glides read GetCurrentScrollValue; both depend on the widths SetItemRange stores.
 */
using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>
/// A long horizontal list of columns through a fixed pool of <c>maxCount</c> cells, each cell one column of
/// <c>maxRows</c> entries; with <c>openScale</c> every cell is scaled by its distance from the centre.
/// </summary>
public sealed partial class UIWrapContentEyHelper : UIWrapContentHelperBase, ILayoutBound
{
    /// <summary>
    /// Counts from a layout are raised to at least 1, since SetItemRange divides by maxRows; code
    /// that writes the fields directly gets no such floor.
    /// </summary>
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UIWrapContentEyHelper>("UIWrapContentEyHelper")
            .Int("cellwidth", c => c.cellwidth, (c, v) => c.cellwidth = v)
            .Int("maxCount", c => c.maxCount, (c, v) => c.maxCount = Math.Max(1, v))
            .Int("maxRows", c => c.maxRows, (c, v) => c.maxRows = Math.Max(1, v))
            .Bool("openScale", c => c.openScale, (c, v) => c.openScale = v)
            .Curve("scaleCurve", c => c.scaleCurve, (c, v) => c.scaleCurve = v);

    public delegate void OnInitItem(SceneObject cell, int wrapIndex, int minIndex, int maxIndex);

    public int cellwidth = 200;
    public int maxCount = 1;
    public int maxRows = 1;
    public bool openScale;
    public TweenCurve? scaleCurve;
    public OnInitItem? onInitItem;

    /// <summary>
    /// Width of the pool, not of all entries. Until SetItemRange runs both widths are 0, so
    /// MovePanel returns early and the scroll value is 0.
    /// </summary>
    private float maxCellWidth;
    private float panelClipWidth;
    private UIWrapContentEy? mWrapContent;
    private Action<SceneObject, int, int>? _report;

    public UIWrapContentEy? WrapContent => mWrapContent;

    protected override UIWrapContentEx? Wrap => mWrapContent;

    /// <summary>
    /// SetUp goes first because HookScrollBar reaches the scroll view through Wrap.
    /// </summary>
    protected override void Awake()
    {
        SetUp();
        HookScrollBar();
    }

    protected override void Update()
    {
        if (openScale)
        {
            OnUpdateScale();
        }
    }

    /// <summary>
    /// Runs again from PrepareCell, so a pool can be built before Awake and a changed cellwidth is
    /// picked up. It leaves wrapping off, so SetItemRange has to follow.
    /// </summary>
    private void SetUp()
    {
        mWrapContent ??= GetComponent<UIWrapContentEy>();
        if (mWrapContent is null)
        {
            return;
        }

        mWrapContent.ItemSize = cellwidth;
        mWrapContent.OnInitializeItem = _report ??= OnInitializeItem;
        mWrapContent.Enabled = false;
    }

    public override List<SceneObject> PrepareCell(SceneObject template)
    {
        SetUp();
        return BuildPool(template, maxCount, i => new Vector3(i * cellwidth, 0, 0));
    }

    /// <summary>Sizes the list for <paramref name="count"/> entries; wraps only when the pool cannot hold them all.</summary>
    public void SetItemRange(int count)
    {
        if (mWrapContent is null)
        {
            return;
        }

        mWrapContent.Enabled = false;
        var lines = (int)MathF.Ceiling(Math.Max(0, count) / (float)maxRows);
        maxCellWidth = cellwidth * maxCount;
        panelClipWidth = mWrapContent.CachedPanel?.ClipWidth ?? 0;
        if (count > maxCount * maxRows)
        {
            mWrapContent.Enabled = true;
            (mWrapContent.MinIndex, mWrapContent.MaxIndex) = (0, lines - 1);
            ActivateCells(int.MaxValue);
            return;
        }

        ActivateCells(lines);
    }

    private void OnInitializeItem(SceneObject cell, int wrapIndex, int lineIndex)
    {
        if (onInitItem is null)
        {
            return;
        }

        var r = Math.Abs(lineIndex);
        onInitItem(cell, wrapIndex, r * maxRows, r * maxRows + maxRows - 1);
    }

    /// <summary>Puts the list at fraction <paramref name="v"/>: by whole columns with <c>openScale</c>, by the pool's width otherwise.</summary>
    public override void MovePanel(float v)
    {
        if (maxCellWidth <= panelClipWidth || mWrapContent?.CachedPanel is not { } panel)
        {
            return;
        }

        var y = panel.ClipOffset.Y;
        if (openScale)
        {
            // With MaxIndex 5, v 0.5 and cellwidth 200, d is 500: the panel goes to -500 and the
            // clip offset to +500, so the visible window stays put while the cells slide.
            var d = mWrapContent.MaxIndex * v * cellwidth;
            panel.Transform.LocalPosition = new Vector3(-d, y, 0);
            panel.ClipOffset = new Vector2(MathF.Abs(d), y);
        }
        else
        {
            var a = (maxCellWidth - panelClipWidth) * v;
            panel.Transform.LocalPosition = new Vector3(-a, y, 0);
            panel.ClipOffset = new Vector2(a, y);
        }
    }

    public override float GetCurrentScrollValue()
    {
        if (mWrapContent?.CachedPanel is not { } panel || maxCellWidth <= panelClipWidth)
        {
            return 0;
        }

        return Math.Clamp(MathF.Abs(panel.Transform.LocalPosition.X / (maxCellWidth - panelClipWidth)), 0, 1);
    }

    /// <summary>Scales each cell by the curve at its nearness to the centre: 1 at the centre, 0.75 from 1000 units away.</summary>
    public void OnUpdateScale()
    {
        if (mWrapContent is null || scaleCurve is null)
        {
            return;
        }

        var viewX = mWrapContent.CachedView?.Transform.LocalPosition.X ?? 0;
        var cells = mWrapContent.Children;
        for (var i = 0; i < cells.Count; i++)
        {
            // A cell 400 units from the centre gets t = 0.6 and s = 0.9; s is only the curve's
            // input, and the curve's result becomes the scale.
            var t = 1 - 0.001f * MathF.Abs(cells[i].LocalPosition.X + viewX);
            var s = 0.75f + 0.25f * Math.Clamp(t, 0, 1);
            var c = scaleCurve.Evaluate(MathF.Abs(s));
            cells[i].LocalScale = new Vector3(c, c, c);
        }
    }
}
