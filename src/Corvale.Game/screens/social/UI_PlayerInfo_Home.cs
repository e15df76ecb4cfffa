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
public sealed partial class UI_PlayerInfo_Home : Behaviour, ILayoutBound, UI_Cell_PlayerMood.IHandler
{
    public const string EmptySignatureKey = "这家伙很懒，什么都没留下。";
    public const string NotOpenKey = "功能暂未开放";
    public const int SignatureWidth = 40;

    [Link] public UiLabel? lblRoleID { get; private set; }
    [Link] public UiLabel? lblName { get; private set; }
    [Link] public UiLabel? lblLevel { get; private set; }
    [Link] public UiLabel? lblGroupName { get; private set; }
    [Link] public UiInput? inputSignature { get; private set; }
    [Link] public UiTexture? txHeadFrame { get; private set; }
    [Link] public UiTexture? txHeadIcon { get; private set; }
    [Link(Optional = true)] public SceneObject? btnChangeName { get; private set; }
    [Link(Optional = true)] public UI_PlayerInfo_VipShow? vipShow { get; private set; }

    [Link] private List<UI_Cell_PlayerMood?> moods { get; } = [];
    [Link(Optional = true)] private List<SceneObject?> photoAdd { get; } = [];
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
