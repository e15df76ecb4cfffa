using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>
/// A long list of rows (or a sideways strip) shown through a fixed pool of <c>maxRows</c> cells, each cell one
/// line of <c>maxColumns</c> entries. The screen gives the cell template once, sets the data count whenever its
/// data change and fills a cell with a range of entries when asked. An optional scroll bar follows the list.
/// </summary>
public sealed partial class UIWrapContentHelper : UIWrapContentHelperBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UIWrapContentHelper>("UIWrapContentHelper")
            .Int("cellHeight", c => c.cellHeight, (c, v) => c.cellHeight = v)
            .Int("maxColumns", c => c.maxColumns, (c, v) => c.maxColumns = Math.Max(1, v))
            .Int("maxRows", c => c.maxRows, (c, v) => c.maxRows = Math.Max(1, v));

    /// <summary>Fill <paramref name="cell"/> (pool place <paramref name="wrapIndex"/>) with the entries <paramref name="minIndex"/>..<paramref name="maxIndex"/>.</summary>
    public delegate void OnInitItem(SceneObject cell, int wrapIndex, int minIndex, int maxIndex);

    public int cellHeight = 200;
    public int maxColumns = 1;
    public int maxRows = 1;
    public OnInitItem? onInitItem;

    private float maxCellHeight;
    private float panelClipHeight;
    private UIWrapContentEx? mWrapContent;
    private Action<SceneObject, int, int>? _report;

    public UIWrapContentEx? WrapContent => mWrapContent;

    public float MaxCellHeight => maxCellHeight;

    protected override UIWrapContentEx? Wrap => mWrapContent;

    protected override void Awake() => SetUp();

    protected override void Start() => HookScrollBar();

    private void SetUp()
    {
        mWrapContent ??= GetComponent<UIWrapContentEx>();
        if (mWrapContent is null)
        {
            return;
        }

        mWrapContent.ItemSize = cellHeight;
        mWrapContent.OnInitializeItem = _report ??= OnInitializeItem;
        mWrapContent.Enabled = false;
    }

    public override List<SceneObject> PrepareCell(SceneObject template)
    {
        SetUp();
        return BuildPool(template, maxRows, i => new Vector3(0, -i * cellHeight, 0));
    }

    /// <summary>Sizes the list for <paramref name="count"/> entries; a downward list passes <paramref name="isTurnleft"/> true.</summary>
    public void SetItemRange(int count, bool isTurnleft)
    {
        if (mWrapContent is null)
        {
            return;
        }

        mWrapContent.Enabled = false;
        var lines = (int)MathF.Ceiling(Math.Max(0, count) / (float)maxColumns);
        maxCellHeight = lines * cellHeight;
        panelClipHeight = mWrapContent.CachedPanel?.ClipHeight ?? 0;
        if (count < maxColumns * maxRows)
        {
            ActivateCells(lines);
            return;
        }

        mWrapContent.Enabled = true;
        (mWrapContent.MinIndex, mWrapContent.MaxIndex) = isTurnleft ? (1 - lines, 0) : (0, lines - 1);
        ActivateCells(int.MaxValue);
    }

    private void OnInitializeItem(SceneObject cell, int wrapIndex, int lineIndex)
    {
        if (onInitItem is null)
        {
            return;
        }

        var r = Math.Abs(lineIndex);
        onInitItem(cell, wrapIndex, r * maxColumns, r * maxColumns + maxColumns - 1);
    }

    public override void MovePanel(float v)
    {
        if (maxCellHeight <= panelClipHeight || mWrapContent?.CachedPanel is not { } panel)
        {
            return;
        }

        var a = (maxCellHeight - panelClipHeight) * v;
        var x = panel.ClipOffset.X;
        panel.Transform.LocalPosition = new Vector3(x, a, 0);
        panel.ClipOffset = new Vector2(x, -a);
    }

    public override float GetCurrentScrollValue()
    {
        if (mWrapContent?.CachedPanel is not { } panel || maxCellHeight <= panelClipHeight)
        {
            return 0;
        }

        return Math.Clamp(panel.Transform.LocalPosition.Y / (maxCellHeight - panelClipHeight), 0, 1);
    }
}
