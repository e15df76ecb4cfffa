using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// One chat line's bubble in the chat window: the sender's head, name and sex (none on system lines), the horn
/// background of a horn line, and the text laid out with its stickers. Each cell of the list holds three: the
/// player's own lines, other players' lines and system lines. What a player wrote prints as written.
/// </summary>
public sealed partial class UI_ChatChannelUnit : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_ChatChannelUnit>("UI_ChatChannelUnit")
            .Int("bubblePadding", c => c.bubblePadding, (c, v) => c.bubblePadding = v);

    public const float DefaultLabelOffset = -85;
    public const string SexPrefix = "hud_chat_sex";
    public const string HornBubbleKey = "Horn_bg_1";
    public const string BigHornBubbleKey = "Horn_bg_2";
    public const float StickerScale = 0.9f;

    private static readonly string[] SexSprites = [SexPrefix + "0", SexPrefix + "1", SexPrefix + "2"];

    public ChatInfo? Info;
    public UI_ChatChannelWnd? baseWnd;
    public List<UI_ChatSticker> StickerList = [];
    [Link(Optional = true)] public SceneObject? HeadBtn { get; private set; }
    [Link(Optional = true)] public UiTexture? HeadFrame { get; private set; }
    [Link(Optional = true)] public UiTexture? HeadIcon { get; private set; }
    [Link] public UiSprite? Bubble { get; private set; }
    [Link] public UiLabel? Content { get; private set; }
    [Link(Optional = true)] public UiLabel? RoleName { get; private set; }
    [Link(Optional = true)] public UiSprite? Sex { get; private set; }
    [Link(Optional = true)] public UiSprite? Vip { get; private set; }
    [Link] public UiSprite? HornBg { get; private set; }
    [Link] public UI_TargetMenu? TargetMenu { get; private set; }

    /// <summary>How far the bubble reaches past the text on each side.</summary>
    public int bubblePadding = 12;

    private List<StickerInfo> stickerInfos = [];

    /// <summary>The height of the line's text.</summary>
    public float ContentHeight => Content?.Height ?? 0;

    public SceneObject CachedObj => SceneObject;

    public Transform CachedTrans => Transform;

    protected override void Awake()
    {
        Vip?.SceneObject.SetActive(false);
        if (HeadBtn is not null)
        {
            UiEventListener.Get(HeadBtn).ClickHandler = _ => OnBtnClick();
        }
    }

    /// <summary>Shows <paramref name="info"/> in this bubble, for the chat window <paramref name="wnd"/>.</summary>
    public void Init(ChatInfo info, UI_ChatChannelWnd? wnd)
    {
        CachedObj.SetActive(false);
        Info = info;
        baseWnd = wnd;
        var system = ClientChat.IsAdminChannel(info.Channel);
        if (HornBg is not null)
        {
            HornBg.SceneObject.SetActive(info.FlagType != EChatFlag.None);
            if (info.Channel != EChatChannel.System)
            {
                HornBg.SpriteName = info.FlagType == EChatFlag.BigHorn ? BigHornBubbleKey : HornBubbleKey;
            }
        }

        if (!system && info.sender is { } sender)
        {
            UIPanelBase.SetPlayerText(RoleName, sender.m_strRoleName);
            RoleName?.SceneObject.SetActive(true);
            baseWnd?.Pictures.Put(HeadFrame, UIDefined.Str_ItemIconFolderName, Utility.GetHeadFrameName(sender.m_nHeadFrame));
            if (sender.m_nHeadPhoto != 0)
            {
                baseWnd?.Pictures.Put(HeadIcon, UIDefined.Str_HeadIconFolerName, Config_t_head_icon.Instance?.GetIconName(sender.m_nHeadPhoto) ?? "");
            }
            else
            {
                baseWnd?.Pictures.Clear(HeadIcon);
            }

            if (Sex is not null)
            {
                Sex.SpriteName = sender.m_nSex < SexSprites.Length ? SexSprites[sender.m_nSex] : SexPrefix + sender.m_nSex.ToString(CultureInfo.InvariantCulture);
            }
        }

        if (Content is not null)
        {
            // A player's line prints as typed; markup stays for the game's own texts (system lines, announcements).
            Content.SupportMarkup = system;
        }

        var chat = baseWnd?.CChat ?? AppInterface.ClientHub?.CChat;
        chat?.MergeContent(info, Content, out stickerInfos, false);
        if (Content is not null && info.SenderIsSelf)
        {
            Content.Transform.LocalPosition = new Vector3(-Content.Width + DefaultLabelOffset, 0, 0);
        }

        FitBubble();
        foreach (var sticker in stickerInfos)
        {
            if (baseWnd?.GetStickerUnit() is not { } unit || Content is null)
            {
                break;
            }

            unit.Transform.SetParent(Content.Transform, false);
            unit.Transform.LocalScale = new Vector3(StickerScale, StickerScale, 1);
            unit.Show(sticker);
            StickerList.Add(unit);
        }

        CachedObj.SetActive(true);
    }

    /// <summary>Hides the bubble and gives its stickers back; the text is emptied.</summary>
    public void OnHide()
    {
        foreach (var sticker in StickerList)
        {
            sticker.Hide();
            baseWnd?.ReturnStickerUnit(sticker);
        }

        StickerList.Clear();
        CachedObj.SetActive(false);
        Info = null;
        baseWnd = null;
        if (Content is not null)
        {
            Content.Text = "";
        }
    }

    /// <summary>The head of another player's line opens the sender menu: whisper, add friend, profile.</summary>
    public void OnBtnClick()
    {
        if (Info is not { sender: { } sender } info || info.SenderIsSelf || TargetMenu is null || HeadIcon is null)
        {
            return;
        }

        TargetMenu.Show(HeadIcon.Transform.Position, sender, baseWnd);
    }

    // The bubble sits behind the text with a margin round it.
    private void FitBubble()
    {
        if (Bubble is null || Content is null)
        {
            return;
        }

        var at = Content.Transform.LocalPosition;
        Bubble.Width = Content.Width + (2 * bubblePadding);
        Bubble.Height = Content.Height + (2 * bubblePadding);
        Bubble.Transform.LocalPosition = new Vector3(at.X - bubblePadding, at.Y + bubblePadding, 0);
        if (HornBg is not null)
        {
            // A horn line's background frames its bubble.
            HornBg.Width = Bubble.Width + 8;
            HornBg.Height = Bubble.Height + 8;
            HornBg.Transform.LocalPosition = new Vector3(at.X - bubblePadding - 4, at.Y + bubblePadding + 4, 0);
        }
    }
}
