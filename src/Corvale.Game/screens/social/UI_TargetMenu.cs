using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The small menu beside the head of another player's chat line: whisper to the player, add him as a friend
/// (only shown while he is none), and his profile. A touch outside it closes it.
/// </summary>
public sealed partial class UI_TargetMenu : Behaviour, ILayoutBound
{
    [Link] public SceneObject? GotWhisper { get; private set; }
    [Link] public SceneObject? GotFriend { get; private set; }
    [Link] public SceneObject? PersonalInfo { get; private set; }
    [Link] public SceneObject? Mask { get; private set; }
    public UI_ChatChannelWnd? Parent;

    /// <summary>The player the menu was shown for.</summary>
    public PlayerBaseInfo? RoleSnap { get; private set; }

    protected override void Awake()
    {
        Bind(GotWhisper, TalkTo);
        Bind(GotFriend, OnAddFriendClick);
        Bind(PersonalInfo, OnGetPersonalClick);
        Bind(Mask, OnMaskClick);
    }

    /// <summary>Shows the menu at <paramref name="pos"/> (world space) for <paramref name="role"/>.</summary>
    public void Show(Vector3 pos, PlayerBaseInfo role, UI_ChatChannelWnd? wnd)
    {
        Transform.Position = pos;
        Parent = wnd;
        RoleSnap = role;
        var friends = wnd?.CChat?.Friends ?? AppInterface.ClientHub?.CChat.Friends;
        GotFriend?.SetActive(friends?.IsFriend(role.m_nRoleID) != true);
        SceneObject.SetActive(true);
    }

    public void TalkTo()
    {
        Parent?.WhisperTo(RoleSnap);
        Hide();
    }

    /// <summary>Applies for the player's friendship through the friend manager.</summary>
    public void OnAddFriendClick()
    {
        if (RoleSnap is { } role)
        {
            AppInterface.ClientHub?.CHUD.FriendApply(role.m_nRoleID, (SexType)role.m_nSex, role.m_strRoleName);
        }

        Hide();
    }

    /// <summary>Opens the player's profile.</summary>
    public void OnGetPersonalClick()
    {
        if (RoleSnap is { } role)
        {
            UI_OtherPlayerInfo.Create(role.m_nRoleID);
        }

        Hide();
    }

    public void OnMaskClick() => Hide();

    public void Hide() => SceneObject.SetActive(false);

    private static void Bind(SceneObject? obj, Action click)
    {
        if (obj is not null)
        {
            UiEventListener.Get(obj).ClickHandler = _ => click();
        }
    }
}
