using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>The home tab of another player's profile: role id, name, level, VIP strip, signature, moods (no gaps) and head pictures.</summary>
public sealed class UI_OtherPlayer_Home : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_OtherPlayer_Home>("UI_OtherPlayer_Home")
            .Ref<UiLabel>("lblRoleID", c => c.lblRoleID, (c, v) => c.lblRoleID = v)
            .Ref<UiLabel>("lblName", c => c.lblName, (c, v) => c.lblName = v)
            .Ref<UiLabel>("lblLevel", c => c.lblLevel, (c, v) => c.lblLevel = v)
            .Ref<UiLabel>("lblGroupName", c => c.lblGroupName, (c, v) => c.lblGroupName = v)
            .Ref<UiLabel>("lblSignture", c => c.lblSignture, (c, v) => c.lblSignture = v)
            .Ref<UiTexture>("txHeadFrame", c => c.txHeadFrame, (c, v) => c.txHeadFrame = v)
            .Ref<UiTexture>("txHeadIcon", c => c.txHeadIcon, (c, v) => c.txHeadIcon = v)
            .RefList<UiLabel>("lblMoods", c => c.lblMoods)
            .Ref<UI_PlayerInfo_VipShow>("vipShow", c => c.vipShow, (c, v) => c.vipShow = v);

    public UiLabel? lblRoleID;
    public UiLabel? lblName;
    public UiLabel? lblLevel;
    public UiLabel? lblGroupName;
    public UiLabel? lblSignture;
    public UiTexture? txHeadFrame;
    public UiTexture? txHeadIcon;
    public UI_PlayerInfo_VipShow? vipShow;

    private readonly List<UiLabel?> lblMoods = [];
    private readonly HeadPictures pictures = new();
    private bool isInit;

    public IReadOnlyList<UiLabel?> Moods => lblMoods;

    public void Show(ClientPlayerData? playerInfo)
    {
        if (playerInfo is null || isInit)
        {
            return;
        }

        isInit = true;
        if (lblRoleID is not null)
        {
            lblRoleID.Text = playerInfo.RoleID.ToString(CultureInfo.InvariantCulture);
        }

        UIPanelBase.SetPlayerText(lblName, playerInfo.Name);
        if (lblLevel is not null)
        {
            lblLevel.Text = Utility.Text.FormatLv(playerInfo.Level);
        }

        vipShow?.Set(playerInfo.VipLevel);
        if (playerInfo.Signature.Length > 0)
        {
            UIPanelBase.SetPlayerText(lblSignture, playerInfo.Signature);
        }
        else if (lblSignture is not null)
        {
            lblSignture.Text = Localization.Get(UI_PlayerInfo_Home.EmptySignatureKey);
        }

        ShowMoods(playerInfo.LabelGroup);
        pictures.Show(txHeadFrame, txHeadIcon, playerInfo.HeadFrame, playerInfo.HeadIcon);
    }

    // The moods fill the labels from the first on; an empty slot or an unknown mood leaves no gap.
    private void ShowMoods(List<uint> labels)
    {
        foreach (var label in lblMoods)
        {
            Holder(label)?.SetActive(false);
        }

        var next = 0;
        foreach (var id in labels)
        {
            if (id == 0 || next >= lblMoods.Count || Config_t_mood.Instance?.GetConfig(id) is not { } row || lblMoods[next] is not { } label)
            {
                continue;
            }

            Holder(label)?.SetActive(true);
            label.Text = row.f_Name;
            next++;
        }
    }

    private static SceneObject? Holder(UiLabel? label) => label?.Transform.Parent?.SceneObject;

    public void Hide()
    {
    }

    protected override void OnDestroy() => pictures.Release(txHeadFrame, txHeadIcon);
}
