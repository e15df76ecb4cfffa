using Corvale.Game.Client;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>One friend in the gift picker: head pictures, name and a toggle that chooses the friend as the gift's receiver.</summary>
public sealed partial class UI_Cell_MallSendFriend : Behaviour, ILayoutBound
{
    [Link] public UiToggle? toggleSelect { get; private set; }
    [Link] public UiTexture? txHeadFrame { get; private set; }
    [Link] public UiTexture? txHeadIcon { get; private set; }
    [Link] public UiLabel? labRoleName { get; private set; }

    /// <summary>Called with the friend when the toggle turns on.</summary>
    public Action<ClientFriendData>? OnToggleChange;
    public ClientFriendData? friendData;

    private readonly HeadPictures pictures = new();

    protected override void Awake()
    {
        if (toggleSelect is not null)
        {
            toggleSelect.Changed += (_, on) => OnToggleSelectChange(on);
        }
    }

    public void ShowUI(ClientFriendData data, UI_MallSendCtrl wnd)
    {
        SceneObject.SetActive(true);
        friendData = data;
        UIPanelBase.SetPlayerText(labRoleName, data.Name);
        toggleSelect?.Set(wnd.IsSelected(data.RoleID), notify: false);
        pictures.Show(txHeadFrame, txHeadIcon, data.HeadFrame, data.HeadPhoto);
        OnToggleChange = wnd.OnToggleSelectChange;
    }

    public void HideUI()
    {
        SceneObject.SetActive(false);
        CleanTx();
        OnToggleChange = null;
        friendData = null;
    }

    public void CleanTx() => pictures.Release(txHeadFrame, txHeadIcon);

    /// <summary>Only turning on chooses; turning off changes nothing.</summary>
    public void OnToggleSelectChange(bool on)
    {
        if (on && friendData is { } friend)
        {
            OnToggleChange?.Invoke(friend);
        }
    }

    protected override void OnDestroy() => CleanTx();
}
