using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// One row of the training-camp results: the local player's judgement counts, or an assisting dancer's name, sex
/// mark and score bonus, each under the dancer's head frame and photo, with the add-friend button.
/// </summary>
public sealed partial class UI_Cell_DanceResult_TrainCamp : Behaviour, ILayoutBound
{
    /// <summary>The score bonus each assisting dancer brings, in percent.</summary>
    public const int AssistBonus = 2;

    [Link] public SceneObject? btnAddFriend { get; private set; }
    [Link] public SceneObject? detailsRoot { get; private set; }
    [Link] public UiLabel? lblName { get; private set; }
    [Link] public UiTexture? txHeadFrame { get; private set; }
    [Link] public UiTexture? txPhoto { get; private set; }
    [Link] public UiSprite? spSex { get; private set; }
    [Link] public UiLabel? lblBuff { get; private set; }

    // The local player's counts, laid out as the room results' detail view.
    [Link] public UiLabel? s_perfectLbl { get; private set; }
    [Link] public UiLabel? perfect { get; private set; }
    [Link] public UiLabel? great { get; private set; }
    [Link] public UiLabel? cool { get; private set; }
    [Link] public UiLabel? missLbl { get; private set; }
    [Link] public UiLabel? comboLbl { get; private set; }

    public ClientDanceResultPlayer? resultPlayerData;
    private ImageAssetItem? headFrameAsset;
    private ImageAssetItem? iconAsset;

    /// <summary>The bonus text of an assisting row.</summary>
    public static string BuffText()
    {
        const string key = "分数 +{0}%";
        var format = Corvale.Engine.Ui.Localization.Exists(key) ? Corvale.Engine.Ui.Localization.Get(key) : key;
        return string.Format(CultureInfo.InvariantCulture, format, AssistBonus);
    }

    /// <summary>The local player's row (<paramref name="isAssisted"/> false) or an assisting dancer's.</summary>
    public void Show(ClientDanceResultPlayer player, bool isAssisted, bool isSelf)
    {
        resultPlayerData = player;
        SceneObject.SetActive(true);
        ReleaseImages();
        (headFrameAsset, iconAsset) = UI_Cell_DanceResultInfo.LoadHead(player.PlayerInfo, txHeadFrame, txPhoto);
        detailsRoot?.SetActive(!isAssisted);
        lblName?.SceneObject.SetActive(isAssisted);
        spSex?.SceneObject.SetActive(isAssisted);
        lblBuff?.SceneObject.SetActive(isAssisted);

        btnAddFriend?.SetActive(isAssisted && UI_Cell_DanceResultInfo.OffersFriendship(player.PlayerInfo, isSelf));
        UI_Cell_DanceResultInfo.BindAddFriend(btnAddFriend, player.PlayerInfo);
        if (isAssisted)
        {
            UIPanelBase.SetPlayerText(lblName, player.PlayerInfo.m_strRoleName);
            spSex?.SpriteName = UI_Cell_DanceResultInfo.SexMark(player.PlayerInfo.m_nSex);
            lblBuff?.Text = BuffText();
        }
        else
        {
            UI_Cell_DanceResultInfo.ShowDetails(player.Result, s_perfectLbl, perfect, great, cool, missLbl, comboLbl);
        }
    }

    protected override void OnDestroy() => ReleaseImages();

    private void ReleaseImages()
    {
        UIImages.Release(ref headFrameAsset, txHeadFrame);
        UIImages.Release(ref iconAsset, txPhoto);
    }
}
