using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The chat-prop picker: a wrap list of props, cell i showing entry i of <see cref="Data"/>. It hooks its cell
/// filler into its list while it is enabled. Nothing fills <see cref="Data"/> yet, so it shows no prop.
/// </summary>
public sealed class UI_ChatProp : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_ChatProp>("UI_ChatProp")
            .Ref<UiWrapContent>("WarpContent", c => c.WarpContent, (c, v) => c.WarpContent = v)
            .Ref<UiWrapContent>("WarpEyContent", c => c.WarpEyContent, (c, v) => c.WarpEyContent = v)
            .Ref<SceneObject>("TemplatePrefab", c => c.TemplatePrefab, (c, v) => c.TemplatePrefab = v)
            .Ref<UiScrollView>("ScrollView", c => c.ScrollView, (c, v) => c.ScrollView = v)
            .Ref<SceneObject>("Bottom", c => c.Bottom, (c, v) => c.Bottom = v);

    public UiWrapContent? WarpContent;
    public UiWrapContent? WarpEyContent;
    public SceneObject? TemplatePrefab;
    public UiScrollView? ScrollView;
    public SceneObject? Bottom;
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
