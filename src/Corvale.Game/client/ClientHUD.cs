using System.Collections;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>
/// The data side of the main screen's menus: the click action of every function key, the interaction circle's
/// entries, the rows each menu shows, and the window to reopen after the next scene change.
/// </summary>
public sealed partial class ClientHUD : IClientSystem
{
    public const string STORE = "hud_menu_store";
    public const string BAG = "hud_menu_bag";
    public const string Room = "hud_menu_room";
    public const string Social = "hud_menu_social";
    public const string Wish = "hud_menu_wish";
    public const string TrainCamp = "hud_menu_events";
    public const string Facebook = "hud_menu_fb";
    public const string Support = "hud_menu_support";
    public const string Survey = "hud_menu_survey";
    public const string Bgm = "hud_menu_bgm";
    public const string Welfare = "hud_menu_welfare";
    public const string DressUp = "hud_menu_dressup";
    public const string ActionCard = "interactive_interactive";
    public const string MakeFriend = "interactive_add";
    public const string PersonalInfo = "interactive_player_info";
    public const string GetOut = "interactive_getout";
    public const string Demise = "interactive_demise";
    public const string PrivateChat = "interactive_private_chat";
    public const string Gift = "interactive_gift";
    public const string NotOpenKey = "功能暂未开放";

    /// <summary>The HUD templates of the main window's package, in loading order.</summary>
    public static readonly string[] TemplateNames =
    [
        "ui_menu_unit", "ui_main_bottom_right", "ui_main_top_right", "ui_main_player_info", "ui_main_chat", "ui_main_chat_unit", "ui_menu_wait",
    ];

    public enum CircleMenuType
    {
        None = -1,
        WaitRoom = 0,
    }

    /// <summary>
    /// Function key to click action. The keys whose windows live with the screens (support, music player, action
    /// cards, player info, private chat, the browser pages) are filled in by those screens when they start.
    /// </summary>
    public Dictionary<string, Action> OnUnitClick { get; } = [];

    public Dictionary<CircleMenuType, List<ClientHUDData>>? CircleMap { get; private set; }

    public UIFlag NeedOpenUI { get; set; } = UIFlag.none;

    public uint CurrentInteractiveRoleID { get; set; }

    /// <summary>The loaded HUD templates by name, filled by <see cref="LoadAsset"/>.</summary>
    public Dictionary<string, SceneObject> Prefabs { get; private set; } = [];

    /// <summary>The items holding the templates; destroyed by <see cref="Clear"/> and by the next load.</summary>
    public List<LoadingBundle> AssetItems { get; private set; } = [];

    /// <summary>The own role's level; the player manager's by default.</summary>
    public Func<int>? RoleLevel { get; set; }

    /// <summary>Opens a window; the window manager by default.</summary>
    public Action<UIFlag>? OpenWindow { get; set; }

    /// <summary>Sends a friend application (role id, sex, name); the hub's friend manager by default.</summary>
    public Action<uint, SexType, string> FriendApply { get; set; } =
        static (roleId, sex, name) => AppInterface.ClientHub!.CFriend.SendMsgFriendApply(roleId, sex, name);

    public void Init()
    {
        BindUnitLogic();
        InitData(MenuType.Interactive_Circle);
    }

    public void RegisterMessage() => AppInterface.EventModule?.Subscribe(OnSceneChangedEventArgs.EventID, OnSceneChanged);

    public void RemoveMessage() => AppInterface.EventModule?.Unsubscribe(OnSceneChangedEventArgs.EventID, OnSceneChanged);

    public void Clear()
    {
        foreach (var item in AssetItems)
        {
            item.Destroy();
        }

        AssetItems = [];
        Prefabs = [];
    }

    /// <summary>
    /// Loads the seven HUD templates one after the other, a step at a time. A template that cannot be had is
    /// logged and left out, so the main screen still opens (its missing parts are skipped).
    /// </summary>
    public IEnumerator LoadAsset()
    {
        Clear();
        AssetItems = new List<LoadingBundle>(TemplateNames.Length);
        Prefabs = new Dictionary<string, SceneObject>(TemplateNames.Length);
        foreach (var name in TemplateNames)
        {
            SceneObject? template = null;
            var done = false;
            var item = UITemplates.Load(UIFlag.ui_main.ToString(), name, t =>
            {
                template = t;
                done = true;
            });
            if (item is not null)
            {
                AssetItems.Add(item);
            }

            while (!done)
            {
                yield return null;
            }

            if (template is not null)
            {
                Prefabs[name] = template;
            }
        }
    }

    public void Update()
    {
    }

    public bool IsFunctionOpen(Item_t_hud_config row) =>
        row.f_Show && (row.f_FuncKey != Survey || Level > 3);

    public List<Item_t_hud_config> GetGroupList(MenuType type, int group)
    {
        var list = new List<Item_t_hud_config>();
        if (Config_t_hud_config.Instance is not { } table || !table.TryGetGroupConfigs((byte)type, out var rows) || rows is null)
        {
            Log.Error($"Can't find MenuType[{type} {(int)type}] Config!!!");
            return list;
        }

        foreach (var row in rows.Values)
        {
            if (IsFunctionOpen(row) && row.f_Group == group)
            {
                list.Add(row);
            }
        }

        return list;
    }

    public List<Item_t_hud_config> GetShowList(MenuType type, bool useSort, int group)
    {
        var list = GetGroupList(type, group);
        if (useSort && list.Count > 1)
        {
            list.Sort(static (a, b) => a.f_Order.CompareTo(b.f_Order));
        }

        return list;
    }

    /// <summary>The wait room's interaction circle; empty when the table shows none.</summary>
    public List<ClientHUDData> GetInterActiveList() =>
        CircleMap is not null && CircleMap.TryGetValue(CircleMenuType.WaitRoom, out var list) ? list : [];

    public void OnSceneChanged(object? sender, GameEventArgs e)
    {
        var open = NeedOpenUI;
        if (open == UIFlag.none)
        {
            return;
        }

        NeedOpenUI = UIFlag.none;
        var key = open switch
        {
            UIFlag.ui_traincamp => TrainCamp,
            UIFlag.ui_choose_room => Room,
            _ => null,
        };
        if (key is not null && OnUnitClick.TryGetValue(key, out var action))
        {
            action();
        }
    }

    private int Level => RoleLevel?.Invoke() ?? AppInterface.ClientHub?.CPlayer.RoleInfo?.RoleLevel ?? 0;

    /// <summary>The click of an entry that has no action (dressing up, the line and city buttons, the VIP badge): one log line, nothing happens.</summary>
    public static void NoAction(string what) => Log.Info($"HUD: {what} has no action; nothing happens.");

    private void Open(UIFlag flag) => Open(flag, flag, UIFlag.none);

    private void Open(UIFlag package, UIFlag flag, UIFlag pre, object? exData = null)
    {
        if (OpenWindow is { } open)
        {
            open(flag);
        }
        else
        {
            UIManager.ShowUISync(package, flag, pre, false, exData, UIFlag.none);
        }
    }

    private void BindUnitLogic()
    {
        OnUnitClick[STORE] = () => Open(UIFlag.ui_bag, UIFlag.ui_mall, UIFlag.ui_bag);
        OnUnitClick[BAG] = () => Open(UIFlag.ui_bag);
        OnUnitClick[Room] = () => Open(UIFlag.ui_choose_room);
        OnUnitClick[Social] = () => Open(UIFlag.ui_social);
        OnUnitClick[Wish] = () => Open(UIFlag.ui_lucky_surpise_club);
        OnUnitClick[TrainCamp] = () => Open(UIFlag.ui_traincamp);
        OnUnitClick[Welfare] = () => Open(UIFlag.ui_activity, UIFlag.ui_activity_compensate, UIFlag.none);

        // The support window, the music player, the browser pages, the action cards and the profiles live with the
        // screens: the main and interaction windows put those actions here.
        OnUnitClick[DressUp] = () => NoAction($"\"{DressUp}\"");
        OnUnitClick[MakeFriend] = () => Interactive(ApplyFriend);

        OnUnitClick[PrivateChat] = () => Interactive(id => Open(UIFlag.ui_chat_channel, UIFlag.ui_chat_channel, UIFlag.none, id));
        OnUnitClick[GetOut] = () => Interactive(id => AppInterface.ClientHub?.CRoom.SendMsgKickPlayer(id));
        OnUnitClick[Demise] = () => Interactive(id => AppInterface.ClientHub?.CRoom.SendMsgChangeRoomHost(id));
        OnUnitClick[Gift] = () => Interactive(_ => UIMessageMgr.ShowMessageTips(ClientText.Get(NotOpenKey)));
    }

    private void ApplyFriend(uint roleId)
    {
        if (AppInterface.ClientHub?.CRoom.CurrRoomData.GetPlayerByID(roleId) is not { } member)
        {
            UIMessageMgr.ShowMessageTips(ClientText.Get(ClientRoom.PlayerNotFoundKey));
            return;
        }

        FriendApply(member.m_nRoleID, (SexType)member.m_nSex, member.m_strRoleName);
    }

    private void Interactive(Action<uint> then)
    {
        if (OpenWindow is null)
        {
            UIManager.HideUIWnd(UIFlag.ui_interactive);
        }

        then(CurrentInteractiveRoleID);
    }

    private void InitData(MenuType menuType)
    {
        if (Config_t_hud_config.Instance is not { } table || !table.TryGetGroupConfigs((byte)menuType, out var rows) || rows is null)
        {
            return;
        }

        CircleMap = [];
        foreach (var row in rows.Values)
        {
            if (!IsFunctionOpen(row))
            {
                continue;
            }

            var group = (CircleMenuType)row.f_Group;
            if (!CircleMap.TryGetValue(group, out var list))
            {
                CircleMap[group] = list = [];
            }

            list.Add(new ClientHUDData { Config = row, MenuType = menuType, CircleType = group });
        }
    }
}
