using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// One row of the training-camp results: the local player's judgement counts, or an assisting dancer's name, sex
/// mark and score bonus, each under the dancer's head frame and photo, with the add-friend button.
/// </summary>
public sealed class UI_Cell_DanceResult_TrainCamp : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_DanceResult_TrainCamp>("UI_Cell_DanceResult_TrainCamp")
            .Ref<SceneObject>("btnAddFriend", c => c.btnAddFriend, (c, v) => c.btnAddFriend = v)
            .Ref<SceneObject>("detailsRoot", c => c.detailsRoot, (c, v) => c.detailsRoot = v)
            .Ref<UiLabel>("lblName", c => c.lblName, (c, v) => c.lblName = v)
            .Ref<UiTexture>("txHeadFrame", c => c.txHeadFrame, (c, v) => c.txHeadFrame = v)
            .Ref<UiTexture>("txPhoto", c => c.txPhoto, (c, v) => c.txPhoto = v)
            .Ref<UiSprite>("spSex", c => c.spSex, (c, v) => c.spSex = v)
            .Ref<UiLabel>("lblBuff", c => c.lblBuff, (c, v) => c.lblBuff = v)
            .Ref<UiLabel>("s_perfectLbl", c => c.s_perfectLbl, (c, v) => c.s_perfectLbl = v)
            .Ref<UiLabel>("perfect", c => c.perfect, (c, v) => c.perfect = v)
            .Ref<UiLabel>("great", c => c.great, (c, v) => c.great = v)
            .Ref<UiLabel>("cool", c => c.cool, (c, v) => c.cool = v)
            .Ref<UiLabel>("missLbl", c => c.missLbl, (c, v) => c.missLbl = v)
            .Ref<UiLabel>("comboLbl", c => c.comboLbl, (c, v) => c.comboLbl = v);

    /// <summary>The score bonus each assisting dancer brings, in percent.</summary>
    public const int AssistBonus = 2;

    public SceneObject? btnAddFriend;
    public SceneObject? detailsRoot;
    public UiLabel? lblName;
    public UiTexture? txHeadFrame;
    public UiTexture? txPhoto;
    public UiSprite? spSex;
    public UiLabel? lblBuff;

    // The local player's counts, laid out as the room results' detail view.
    public UiLabel? s_perfectLbl;
    public UiLabel? perfect;
    public UiLabel? great;
    public UiLabel? cool;
    public UiLabel? missLbl;
    public UiLabel? comboLbl;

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
