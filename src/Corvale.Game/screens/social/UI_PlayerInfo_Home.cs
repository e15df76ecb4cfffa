using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The home tab of the own profile: role id, name, level, VIP strip, the signature edited in place, the three
/// mood slots and the head pictures (a click opens the head editor). It follows the change events, so what the
/// editors change shows at once.
/// </summary>
public sealed class UI_PlayerInfo_Home : Behaviour, ILayoutBound, UI_Cell_PlayerMood.IHandler
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_PlayerInfo_Home>("UI_PlayerInfo_Home")
            .Ref<UiLabel>("lblRoleID", c => c.lblRoleID, (c, v) => c.lblRoleID = v)
            .Ref<UiLabel>("lblName", c => c.lblName, (c, v) => c.lblName = v)
            .Ref<UiLabel>("lblLevel", c => c.lblLevel, (c, v) => c.lblLevel = v)
            .Ref<UiLabel>("lblGroupName", c => c.lblGroupName, (c, v) => c.lblGroupName = v)
            .Ref<UiInput>("inputSignature", c => c.inputSignature, (c, v) => c.inputSignature = v)
            .Ref<UiTexture>("txHeadFrame", c => c.txHeadFrame, (c, v) => c.txHeadFrame = v)
            .Ref<UiTexture>("txHeadIcon", c => c.txHeadIcon, (c, v) => c.txHeadIcon = v)
            .Ref<SceneObject>("btnChangeName", c => c.btnChangeName, (c, v) => c.btnChangeName = v)
            .Ref<UI_PlayerInfo_VipShow>("vipShow", c => c.vipShow, (c, v) => c.vipShow = v)
            .RefList<UI_Cell_PlayerMood>("moods", c => c.moods)
            .RefList<SceneObject>("photoAdd", c => c.photoAdd);

    public const string EmptySignatureKey = "这家伙很懒，什么都没留下。";
    public const string NotOpenKey = "功能暂未开放";
    public const int SignatureWidth = 40;

    public UiLabel? lblRoleID;
    public UiLabel? lblName;
    public UiLabel? lblLevel;
    public UiLabel? lblGroupName;
    public UiInput? inputSignature;
    public UiTexture? txHeadFrame;
    public UiTexture? txHeadIcon;
    public SceneObject? btnChangeName;
    public UI_PlayerInfo_VipShow? vipShow;

    private readonly List<UI_Cell_PlayerMood?> moods = [];
    private readonly List<SceneObject?> photoAdd = [];
    private readonly HeadPictures pictures = new();
    private bool isInit;

    public IReadOnlyList<UI_Cell_PlayerMood?> Moods => moods;

    private static ClientPlayer? CPlayer => AppInterface.ClientHub?.CPlayer;

    protected override void Awake()
    {
        MessageBoxOverlay.Bind(txHeadFrame?.SceneObject, UI_ChangeHeadIconWnd.Create);
        if (inputSignature is not null)
        {
            inputSignature.Submitted += (_, text) => OnSignatureSubmit(text);
        }

        foreach (var add in photoAdd)
        {
            MessageBoxOverlay.Bind(add, () => UIMessageMgr.ShowMessageTips(Localization.Get(NotOpenKey)));
        }

        var bus = AppInterface.EventModule;
        bus?.Subscribe(ChangeSingatureResEventArgs.EventId, OnChangeSingatureRes);
        bus?.Subscribe(ChangeLabelResEventArgs.EventId, OnChangeLabelRes);
        bus?.Subscribe(ChangeHeadPhotoResEventArgs.EventId, OnChangePhotoRes);
        bus?.Subscribe(ChangeHeadFrameResEventArgs.EventId, OnChangeHeadFrameRes);
    }

    protected override void OnDestroy()
    {
        var bus = AppInterface.EventModule;
        bus?.Unsubscribe(ChangeSingatureResEventArgs.EventId, OnChangeSingatureRes);
        bus?.Unsubscribe(ChangeLabelResEventArgs.EventId, OnChangeLabelRes);
        bus?.Unsubscribe(ChangeHeadPhotoResEventArgs.EventId, OnChangePhotoRes);
        bus?.Unsubscribe(ChangeHeadFrameResEventArgs.EventId, OnChangeHeadFrameRes);
        pictures.Release(txHeadFrame, txHeadIcon);
    }

    /// <summary>Fills the tab once from the own role.</summary>
    public void Show()
    {
        if (isInit || CPlayer?.RoleInfo is not { } role)
        {
            return;
        }

        isInit = true;
        if (lblRoleID is not null)
        {
            lblRoleID.Text = role.RoleID.ToString(CultureInfo.InvariantCulture);
        }

        UIPanelBase.SetPlayerText(lblName, role.RoleName);
        if (lblLevel is not null)
        {
            lblLevel.Text = Utility.Text.FormatLv(role.RoleLevel);
        }

        // The own role data carries no VIP level: the strip shows none.
        vipShow?.Set(0);
        ShowSignature(role.Signature);
        ShowMoods(role);
        pictures.Show(txHeadFrame, txHeadIcon, role.HeadFrame, role.HeadIcon);
    }

    public void Hide()
    {
    }

    private void ShowSignature(string signature)
    {
        if (inputSignature is not null)
        {
            // The words for no signature are the input's hint, not its text, so what the player types replaces them.
            inputSignature.DefaultText = Localization.Get(EmptySignatureKey);
            inputSignature.Value = signature;
        }
    }

    private void ShowMoods(RoleInfoData role)
    {
        for (var i = 0; i < moods.Count; i++)
        {
            var label = role.LabelGroup is { } labels && i < labels.Count ? labels[i] : 0;
            moods[i]?.Set(i, label, this);
        }
    }

    /// <summary>
    /// A submitted signature that differs from the stored one is masked (a sensitive word becomes asterisks and the
    /// text goes lower-cased), cut to the display width of 40, written back and sent.
    /// </summary>
    public void OnSignatureSubmit(string text)
    {
        // The words shown for an empty signature are no signature: submitting them untouched changes nothing.
        if (CPlayer is not { RoleInfo: { } role } player || string.Equals(text, role.Signature, StringComparison.Ordinal)
            || (role.Signature.Length == 0 && string.Equals(text, Localization.Get(EmptySignatureKey), StringComparison.Ordinal)))
        {
            return;
        }

        var sent = Masked(text);
        if (inputSignature is not null)
        {
            inputSignature.Value = sent;
        }

        player.SendMsgChangeSignature(sent);
    }

    /// <summary>What a typed signature is sent as: the sensitive words masked, then cut to the display width.</summary>
    public static string Masked(string text)
    {
        Config_t_sensitive.Instance?.IsContainSensitiveWords(ref text, out _);
        return Utility.Text.GetStringByLength(text, SignatureWidth);
    }

    public void OnChangeMood(int index, uint label) => UI_ChangeMoodWnd.Create(index);

    private void OnChangeSingatureRes(object? sender, GameEventArgs e) => ShowSignature(CPlayer?.RoleInfo?.Signature ?? "");

    private void OnChangeLabelRes(object? sender, GameEventArgs e)
    {
        if (CPlayer?.RoleInfo is { } role)
        {
            ShowMoods(role);
        }
    }

    private void OnChangePhotoRes(object? sender, GameEventArgs e) => pictures.ShowPhoto(txHeadIcon, CPlayer?.RoleInfo?.HeadIcon ?? 0);

    private void OnChangeHeadFrameRes(object? sender, GameEventArgs e) => pictures.ShowFrame(txHeadFrame, CPlayer?.RoleInfo?.HeadFrame ?? 0);
}
