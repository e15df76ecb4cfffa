using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The saved-account picker of the login panel: a turning list of the saved names. The name at its centre
/// fills the account input, and the password input with the stand-in of that account's saved password.
/// </summary>
public sealed partial class UIAccountCtrl : Behaviour, ILayoutBound
{
    [Link] public UiWrapContent? wrapContent { get; private set; }
    [Link] public UiCenterOnChild? centerOnChild { get; private set; }
    [Link] public UiInput? inputAccount { get; private set; }
    [Link] public UiInput? inputPassword { get; private set; }
    [Link] public SceneObject? btnHide { get; private set; }
    [Link] public SceneObject? listRoot { get; private set; }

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
