using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The saved-account picker of the login panel: a turning list of the saved names. The name at its centre
/// fills the account input, and the password input with the stand-in of that account's saved password.
/// </summary>
public sealed class UIAccountCtrl : Behaviour, ILayoutBound
{
    /// <summary>The fields a layout may set on this picker.</summary>
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UIAccountCtrl>("UIAccountCtrl")
            .Ref<UiWrapContent>("wrapContent", c => c.wrapContent, (c, v) => c.wrapContent = v)
            .Ref<UiCenterOnChild>("centerOnChild", c => c.centerOnChild, (c, v) => c.centerOnChild = v)
            .Ref<UiInput>("inputAccount", c => c.inputAccount, (c, v) => c.inputAccount = v)
            .Ref<UiInput>("inputPassword", c => c.inputPassword, (c, v) => c.inputPassword = v)
            .Ref<SceneObject>("btnHide", c => c.btnHide, (c, v) => c.btnHide = v)
            .Ref<SceneObject>("listRoot", c => c.listRoot, (c, v) => c.listRoot = v);

    public UiWrapContent? wrapContent;
    public UiCenterOnChild? centerOnChild;
    public UiInput? inputAccount;
    public UiInput? inputPassword;
    public SceneObject? btnHide;
    public SceneObject? listRoot;

    public List<Account> listAccount = [];

    protected override void Start()
    {
        listAccount = AppInterface.ClientHub?.CLogin.GetSaveAccountList() ?? [];
        UI_ServerCtrl.Bind(btnHide, OnHideClick);
        if (wrapContent is not null)
        {
            wrapContent.MinIndex = 0;
            wrapContent.MaxIndex = Math.Max(0, listAccount.Count - 1);
            wrapContent.OnInitializeItem = OnInitItem;
            for (var i = 0; i < wrapContent.Transform.ChildCount; i++)
            {
                var item = wrapContent.Transform.GetChild(i).SceneObject;
                UI_ServerCtrl.Bind(item, () => centerOnChild?.CenterOn(item.Transform));
            }

            wrapContent.SortBasedOnScrollMovement();
        }

        centerOnChild?.Recenter();
        UpdateAccountValue();
    }

    protected override void Update() => UpdateAccountValue();

    public void OnHideClick() => listRoot?.SetActive(false);

    public void OnInitItem(SceneObject item, int wrapIndex, int realIndex)
    {
        if (realIndex >= 0 && realIndex < listAccount.Count)
        {
            item.SetActive(true);
            if (item.GetComponentInChildren<UiLabel>() is { } label)
            {
                UIPanelBase.SetPlayerText(label, listAccount[realIndex].name);
            }
        }
        else
        {
            item.SetActive(false);
        }
    }

    /// <summary>The centred name fills the account input, and a saved account's stand-in the password input.</summary>
    public void UpdateAccountValue()
    {
        if (centerOnChild?.CenteredObject is not { } centred || inputAccount is null
            || centred.GetComponentInChildren<UiLabel>() is not { } label || label.Text == inputAccount.Value)
        {
            return;
        }

        inputAccount.Value = label.Text;
        if (inputPassword is not null && listAccount.Any(a => a.name == label.Text))
        {
            inputPassword.Value = UI_LoginCtrl.SavedPasswordStandIn;
        }
    }
}
