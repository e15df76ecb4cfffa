/*
 * Shows one player in the invitation window and passes a click to the IHandler as a role id and a
 * bot flag. Show stores the role id and handler; the click bound once in Awake reads them, so a
 * row can be reused for another player.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>One row of the invitation window: the player's name, level and sex, and what a click does (or did).</summary>
public sealed class UI_Cell_Invitee : Behaviour, ILayoutBound
{
    /// <summary>
    /// Ties each layout name to its field through a getter and setter pair; a label or sprite added
    /// to the row needs an entry here to be bound by this method.
    /// </summary>
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_Invitee>("UI_Cell_Invitee")
            .Ref<UiLabel>("lblName", c => c.lblName, (c, v) => c.lblName = v)
            .Ref<UiLabel>("lblLevel", c => c.lblLevel, (c, v) => c.lblLevel = v)
            .Ref<UiSprite>("spSex", c => c.spSex, (c, v) => c.spSex = v)
            .Ref<UiLabel>("lblState", c => c.lblState, (c, v) => c.lblState = v);

    public const string InviteKey = "邀请";
    public const string InvitedKey = "已邀请";

    /// <summary>The role id the server gives its "Bot" entries; inviting one seats a bot.</summary>
    public const uint BotEntryId = 900_000;

    public interface IHandler
    {
        void OnInvite(uint roleId, bool isBot);
    }

    public UiLabel? lblName;
    public UiLabel? lblLevel;
    public UiSprite? spSex;
    public UiLabel? lblState;
    public uint roleId;
    public IHandler? wndHandler;

    /// <summary>
    /// Derived from roleId, so it is right only after Show has set it; a fresh row has role 0 and
    /// is no bot.
    /// </summary>
    public bool IsBot => roleId == BotEntryId;

    public void Show(InviteeInfo info, bool invited, IHandler handler)
    {
        roleId = info.m_nRoleID;
        wndHandler = handler;
        SceneObject.SetActive(true);
        UIPanelBase.SetPlayerText(lblName, info.m_strRoleName);
        if (lblLevel is not null)
        {
            lblLevel.Text = Utility.Text.FormatLv(info.m_nLevel);
        }

        if (spSex is not null)
        {
            // Sex 0 takes the man's sprite and colour, and any other value the woman's.
            spSex.SpriteName = info.m_nSex == 0 ? "icon_man" : "icon_woman";
            spSex.Color = info.m_nSex == 0 ? UI_Cell_RoomWait_Player.Man : UI_Cell_RoomWait_Player.Woman;
        }

        if (lblState is not null)
        {
            // Only the caption depends on invited: a row already marked as invited still calls
            // OnInvite when clicked, so the handler has to deal with repeats.
            lblState.Text = ClientText.Get(invited ? InvitedKey : InviteKey);
        }
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        wndHandler = null;
    }

    protected override void Awake() => MessageBoxOverlay.Bind(SceneObject, () => wndHandler?.OnInvite(roleId, IsBot));
}
