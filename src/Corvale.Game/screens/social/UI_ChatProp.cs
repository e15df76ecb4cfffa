using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The chat-prop picker: a wrap list of props, cell i showing entry i of <see cref="Data"/>. It hooks its cell
/// filler into its list while it is enabled. Nothing fills <see cref="Data"/> yet, so it shows no prop.
/// </summary>
public sealed partial class UI_ChatProp : Behaviour, ILayoutBound
{
    [Link(Optional = true)] public UiWrapContent? WarpContent { get; private set; }
    [Link(Optional = true)] public UiWrapContent? WarpEyContent { get; private set; }
    [Link(Optional = true)] public SceneObject? TemplatePrefab { get; private set; }
    [Link(Optional = true)] public UiScrollView? ScrollView { get; private set; }
    [Link(Optional = true)] public SceneObject? Bottom { get; private set; }
    public List<UI_ChatPropUnit> UnitList = [];
    public List<ChatPropConfig> Data = [];

    private Action<SceneObject, int, int>? onInit;

    protected override void OnEnable()
    {
        onInit ??= OnInitItem;
        Hook(WarpContent, onInit);
        Hook(WarpEyContent, onInit);
    }

    protected override void OnDisable()
    {
        Hook(WarpContent, null);
        Hook(WarpEyContent, null);
    }

    /// <summary>Fills the cell at <paramref name="realIndex"/> with that entry of <see cref="Data"/>, or hides it past the end.</summary>
    public void OnInitItem(SceneObject cell, int index, int realIndex)
    {
        if (cell.GetComponent<UI_ChatPropUnit>() is not { } unit)
        {
            return;
        }

        if (realIndex < 0 || realIndex >= Data.Count)
        {
            cell.SetActive(false);
            return;
        }

        if (!UnitList.Contains(unit))
        {
            UnitList.Add(unit);
        }

        unit.Init(Data[realIndex], realIndex);
        cell.SetActive(true);
    }

    private static void Hook(UiWrapContent? list, Action<SceneObject, int, int>? init)
    {
        if (list is not null)
        {
            list.OnInitializeItem = init;
        }
    }
}
