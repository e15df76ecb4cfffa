namespace Corvale.Game.Ui;

/// <summary>
/// Raises the widgets of a carousel cell to one of three depth levels by the cell's horizontal scale: the
/// front cell (scale above 0.959) on top and white, the cells beside it (0.8 to 0.88) in the middle, the rest
/// at the bottom; both lower levels are tinted grey.
/// </summary>
public sealed partial class UISetDepth : Behaviour, ILayoutBound
{
    public enum DepthType
    {
        Depth_1 = 0,
        Depth_2 = 1,
        Depth_3 = 2,
    }

    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    [Link] public List<UiWidget?> setDepthList { get; private set; } = [];
    public readonly Dictionary<DepthType, Dictionary<UiWidget, int>> dic = [];
    public DepthType depthType;

    /// <summary>The level a cell of horizontal scale <paramref name="x"/> takes.</summary>
    public static DepthType LevelOf(float x) =>
        x > 0.959f ? DepthType.Depth_3 : x > 0.8f && x < 0.88f ? DepthType.Depth_2 : DepthType.Depth_1;

    /// <summary>Records each widget's three depths (+5, +25, +65 over its own), leaving it at the highest.</summary>
    public void Prepare()
    {
        dic.Clear();
        foreach (var type in Enum.GetValues<DepthType>())
        {
            dic[type] = [];
        }

        foreach (var widget in setDepthList)
        {
            if (widget is null || dic[DepthType.Depth_1].ContainsKey(widget))
            {
                continue;
            }

            widget.Depth += 5;
            dic[DepthType.Depth_1][widget] = widget.Depth;
            widget.Depth += 20;
            dic[DepthType.Depth_2][widget] = widget.Depth;
            widget.Depth += 40;
            dic[DepthType.Depth_3][widget] = widget.Depth;
        }
    }

    public void SetDepth(DepthType type)
    {
        if (!dic.TryGetValue(type, out var depths))
        {
            return;
        }

        var tint = type == DepthType.Depth_3 ? Color.White : Grey;
        foreach (var (widget, depth) in depths)
        {
            if (widget.IsDestroyed)
            {
                continue;
            }

            widget.Depth = depth;
            widget.Color = tint;
        }
    }

    protected override void Start() => Prepare();

    protected override void Update()
    {
        depthType = LevelOf(Transform.LocalScale.X);
        SetDepth(depthType);
    }
}
