using System.Collections;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>
/// The one-line chat panel of the main window and the wait room: it shows the newest public line, opens the chat
/// window when touched, slides out of the way with its button, shows the big-horn panel when a big-horn line
/// comes, and carries a red dot while private lines are unread.
/// </summary>
public sealed partial class HUDChat : Behaviour, ILayoutBound, ILittleRedPointable
{
    public const string TemplateName = "ui_main_chat";
    public const string UnitTemplateName = "ui_main_chat_unit";
    public const float SlideTime = 0.33f;
    public static readonly Vector3 HiddenOffset = new(0, -120, 0);
    public static readonly Vector3 DotOffset = new(20, 18, 0);

    [Link] public SceneObject? ChatRoot { get; private set; }
    [Link(Optional = true)] public SceneObject? DFSSV { get; private set; }
    [Link(Optional = true)] public SceneObject? Drag { get; private set; }
    [Link] public SceneObject? HornPanel { get; private set; }
    [Link] public SceneObject? ChatNode { get; private set; }
    [Link] public SceneObject? BtnHide { get; private set; }
    [Link] public SceneObject? BtnBGM { get; private set; }
    [Link(Optional = true)] public SceneObject? BtnChannelFilter { get; private set; }
    [Link] public SceneObject? NeedMove { get; private set; }
    [Link] public SceneObject? RedRoot { get; private set; }
    public HUDChatUnit? UnitTemp;
    public DFSItemCtrl? ChatUnit;
    public List<ChatInfo>? ChatInfoList;
    public Queue<HUDChatUnit> chatItemPools = new();
    public ClientChat? CChat;
    public ClientHUD? CHUD;
    public bool IsSelfHiding;

    /// <summary>Opens a window by its flag; the window manager by default, which opens only the windows the game holds.</summary>
    public static Action<UIFlag> OpenWindow { get; set; } = ShowWindow;

    static HUDChat() => ResettableState.Register(static () => OpenWindow = ShowWindow);

    /// <summary>A copy of the HUD template "ui_main_chat" under <paramref name="root"/>; none (and a log line) without the template or the root.</summary>
    public static HUDChat? PlaceUnder(SceneObject? root, string screen)
    {
        if (root is null || AppInterface.ClientHub?.CHUD.Prefabs.GetValueOrDefault(TemplateName) is not { } template)
        {
            Log.Warning($"{screen}: no {TemplateName} to place.");
            return null;
        }

        var obj = UiTools.AddChild(root, template);
        obj.SetActive(true);
        return obj.GetComponent<HUDChat>();
    }

    public static void OnPanelClick() => OpenWindow(UIFlag.ui_chat_channel);

    public static void OnBGMClick() => OpenWindow(UIFlag.ui_music_player);

    public bool HasNewWhisper() => CChat?.HasUnreadMsg() ?? false;

    public IEnumerable<LittleRedPoint?>? GetLittleRedPoint()
    {
        if (RedRoot is not null)
        {
            yield return new LittleRedPoint(RedRoot, DotOffset, HasNewWhisper);
        }
    }

    /// <summary>Takes the chat and HUD managers and makes the panel's one cell from the HUD's cell template.</summary>
    public IEnumerator InitPanel()
    {
        var hub = AppInterface.ClientHub;
        CChat = hub?.CChat;
        CHUD = hub?.CHUD;
        UnitTemp = CHUD?.Prefabs.GetValueOrDefault(UnitTemplateName)?.GetComponent<HUDChatUnit>();
        if (UnitTemp is null)
        {
            Log.Warning($"HUD chat: no {UnitTemplateName}; the chat line stays empty.");
            yield break;
        }

        var unit = GetChatItemCtrl();
        ChatUnit = unit;
        if (unit is not null)
        {
            chatItemPools.Enqueue(unit);
            unit.SceneObject.SetActive(false);
        }
    }

    public void RefreshChatShow()
    {
        ClearAllData();
        OnInitItem(ChatUnit, ChatInfoList is { Count: > 0 } list ? list[^1] : null, 0);
    }

    /// <summary>The public lines of the Total list: every line but system and announcement lines, in order.</summary>
    public void ClearAllData()
    {
        ChatInfoList ??= [];
        ChatInfoList.Clear();
        if (CChat?.GetInfoListByTag(EChatShowTag.Total, 0) is not { } total)
        {
            return;
        }

        foreach (var info in total)
        {
            if (!ClientChat.IsAdminChannel(info.Channel))
            {
                ChatInfoList.Add(info);
            }
        }
    }

    public static void OnInitItem(DFSItemCtrl? item, ChatInfo? data, int index)
    {
        if (data is not null && item is HUDChatUnit unit)
        {
            unit.SetData(data, index);
        }
    }

    public HUDChatUnit? GetChatItemCtrl()
    {
        if (chatItemPools.Count > 0)
        {
            return chatItemPools.Dequeue();
        }

        if (UnitTemp is null)
        {
            return null;
        }

        var obj = UiTools.AddChild(ChatNode ?? SceneObject, UnitTemp.SceneObject);
        return obj.GetComponent<HUDChatUnit>();
    }

    public void RecycleChatInfoCell(DFSItemCtrl? ctrl)
    {
        if (ctrl is null)
        {
            return;
        }

        ctrl.Transform.SetParent(Transform, false);
        ctrl.Transform.LocalPosition = Vector3.Zero;
        if (ctrl is HUDChatUnit unit)
        {
            unit.HideUI();
            chatItemPools.Enqueue(unit);
        }
    }

    public void RecycleAllChatInfoCell(List<DFSItemCtrl> list)
    {
        foreach (var ctrl in list)
        {
            if (ctrl is HUDChatUnit unit)
            {
                unit.HideUI();
                RecycleChatInfoCell(unit);
            }
        }

        list.Clear();
    }

    /// <summary>With a whisper unread the button opens the chat window; otherwise it slides the panel away or back.</summary>
    public void OnBtnHideClick()
    {
        if (HasNewWhisper())
        {
            OnPanelClick();
            return;
        }

        IsSelfHiding = !IsSelfHiding;
        if (NeedMove is not null)
        {
            TweenPosition.Begin(NeedMove, SlideTime, IsSelfHiding ? HiddenOffset : Vector3.Zero);
        }

        if (BtnHide is not null)
        {
            TweenRotation.Begin(BtnHide, SlideTime, new Vector3(0, 0, IsSelfHiding ? 180 : 0));
        }
    }

    protected override void Start()
    {
        Bind(ChatRoot, OnPanelClick);
        Bind(BtnHide, OnBtnHideClick);
        Bind(BtnBGM, OnBGMClick);
        StartRoutine(InitPanel());
        LittleRedPointManager.Singleton.Register(this);
    }

    protected override void OnEnable()
    {
        var events = AppInterface.EventModule;
        events?.Subscribe(ChatRefreshEventArgs.EventID, OnRefreshChat);
        events?.Subscribe(ChatHornPushEventArgs.EventID, OnHornPush);
    }

    protected override void OnDisable()
    {
        var events = AppInterface.EventModule;
        events?.Unsubscribe(ChatRefreshEventArgs.EventID, OnRefreshChat);
        events?.Unsubscribe(ChatHornPushEventArgs.EventID, OnHornPush);
    }

    private void OnRefreshChat(object? sender, GameEventArgs e)
    {
        if (e is ChatRefreshEventArgs { Info: { } info } && info.Channel != EChatChannel.System)
        {
            RefreshChatShow();
        }
    }

    private void OnHornPush(object? sender, GameEventArgs e)
    {
        if (e is ChatHornPushEventArgs { Info: not null } && HornPanel is { ActiveSelf: false })
        {
            HornPanel.SetActive(true);
        }
    }

    private static void Bind(SceneObject? obj, Action click)
    {
        if (obj is not null)
        {
            UiEventListener.Get(obj).ClickHandler = _ => click();
        }
    }

    /// <summary>Opens the chat window or the music player.</summary>
    public static void ShowWindow(UIFlag flag) => UIManager.ShowUISync(flag, flag, UIFlag.none, false, null, UIFlag.none);
}
