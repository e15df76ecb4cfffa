using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>The HUD chat line's cell: the channel's flag, the sender's sex and name, and the line as the HUD lays it out.</summary>
public sealed partial class HUDChatUnit : DFSItemCtrl, ILayoutBound
{
    public const string ChannelFlagPrefix = "hud_channelflag";
    public const string SexPrefix = "hud_chat_sex";

    [Link] public UiSprite? ChannelFlag { get; private set; }
    [Link] public UiLabel? Sender { get; private set; }
    [Link] public UiLabel? Context { get; private set; }
    [Link] public UiSprite? Sex { get; private set; }
    [Link] public UiSprite? Vip { get; private set; }
    [Link] public UiLabel? vipLevel { get; private set; }

    public override void SetData(ChatInfo? info, int index)
    {
        base.SetData(info, index);
        Init();
    }

    public void Init()
    {
        if (data is not { } info)
        {
            return;
        }

        if (ChannelFlag is not null)
        {
            ChannelFlag.SpriteName = ChannelFlagPrefix + ((int)ClientChat.GetShowTag(info.Channel)).ToString(CultureInfo.InvariantCulture);
        }

        if (Sender is not null)
        {
            UIPanelBase.SetPlayerText(Sender, info.sender?.m_strRoleName ?? "");
        }

        if (Sex is not null)
        {
            Sex.SpriteName = SexPrefix + (info.sender?.m_nSex ?? 0).ToString(CultureInfo.InvariantCulture);
        }

        if (Context is not null)
        {
            // Players' texts print as typed: no colours or styling of their own.
            Context.SupportMarkup = false;
        }

        AppInterface.ClientHub?.CChat.MergeContent(info, Context, out _, true);
        Vip?.SceneObject.SetActive(false);
        ReCalcSize(info.ShowVip);
        SceneObject.SetActive(true);
    }

    /// <summary>Puts the text after the sender's name, and after the VIP mark when it shows.</summary>
    public void ReCalcSize(bool ShowVip)
    {
        if (Sender is null || Context is null)
        {
            return;
        }

        var at = Sender.SceneObject.Transform.LocalPosition;
        var x = at.X + Sender.Width + 2;
        if (ShowVip && Vip is not null)
        {
            x += Vip.Width + 3;
        }

        Context.SceneObject.Transform.LocalPosition = new Vector3(x, at.Y, 0);
    }

    public void HideUI() => SceneObject.SetActive(false);
}
