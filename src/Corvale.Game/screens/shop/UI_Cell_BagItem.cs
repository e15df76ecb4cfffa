using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// One entry of the bag: icon, name, count and time left, the try-on mark, a use button for gift packets and a
/// decompose button for items that have products. The texts and icons come from the window, made when the tab
/// fills, so a cell refilled by the scrolling list allocates nothing.
/// </summary>
public sealed partial class UI_Cell_BagItem : UI_ItemPressedCtrl, ILayoutBound
{
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? labName { get; private set; }
    [Link] public UiLabel? labCount { get; private set; }
    [Link] public UiLabel? labTimeLimit { get; private set; }
    [Link] public SceneObject? spriteEquipped { get; private set; }
    [Link] public SceneObject? btnResolve { get; private set; }
    [Link] public SceneObject? btnUse { get; private set; }
    public UI_BagWnd? _wnd;

    public ClientItemData? Data => itemData;

    public override void Init(IHandler handler, ClientItemData data) => base.Init(handler, data);

    public override void OnPressObj(SceneObject go, bool state) => base.OnPressObj(go, state);

    public override void OnCellClick(SceneObject go) => base.OnCellClick(go);

    public override void OnCellDragStart(SceneObject go) => base.OnCellDragStart(go);

    public override void OnCellDragEnd(SceneObject go) => base.OnCellDragEnd(go);

    protected override void OnCreate()
    {
        base.OnCreate();
        MessageBoxOverlay.Bind(btnResolve, () => _wnd?.OnCellResolveClick(this));
        MessageBoxOverlay.Bind(btnUse, () => _wnd?.OnCellUseClick(this));
    }

    /// <summary>Shows entry <paramref name="index"/> of the window's list.</summary>
    public void ShowUI(ClientItemData data, UI_BagWnd wnd, int index)
    {
        _wnd = wnd;
        var texts = wnd.TextsOf(index);
        SceneObject.Name = texts.Name;
        if (labName is not null)
        {
            labName.Text = data.ConfigData?.f_Name ?? "";
        }

        if (labCount is not null)
        {
            labCount.Text = texts.Count;
        }

        if (labTimeLimit is not null)
        {
            labTimeLimit.Text = texts.Time;
        }

        if (txIcon is not null)
        {
            txIcon.MainTexture = wnd.IconOf(data);
        }

        RefreshTryOn();
        btnUse?.SetActive(data.IsGiftOfBagGift);
        btnResolve?.SetActive(data.IsResolve);
        SceneObject.SetActive(true);
        Init(wnd, data);
    }

    public void RefreshTryOn()
    {
        if (_wnd is not null && itemData is not null)
        {
            spriteEquipped?.SetActive(_wnd.IsTryOnByItem(itemData));
        }
    }

    public void HideUI()
    {
        itemData = null;
        SceneObject.SetActive(false);
    }
}
