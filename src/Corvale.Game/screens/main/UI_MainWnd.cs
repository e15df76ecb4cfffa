/*
 * Fills the capital screen with HUD panels copied from the templates in CHUD.Prefabs.
 * InitWndOnAwake fetches CRoom and CHUD from the client hub and wires the clicks, so it has to run
 * before the first InitPanel or there are no templates to copy. OnShowWnd then calls InitPanel,
 * which places the panels, initialises them and writes the city label, and OnHideWnd drops the
 * references again. Clicks on HUD units reach this code through the table CHUD.OnUnitClick, which
 * BindScreenActions fills.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>
/// The screen of the capital: the player card, the top-right and bottom-right function menus and the chat
/// line, each a copy of its HUD template under its anchor, built afresh on every showing; and the city label.
/// </summary>
[UIWindow(UIFlag.ui_main)]
public sealed partial class UI_MainWnd : UIPanelBase, ILayoutBound
{
    public const string CityFormat = "City{0}";

    /// <summary>The survey form's address, to which the own role id is appended; a setting of the build.</summary>
    public static string surveyAddress = "https://survey.corvale.example/form?sojumpparm=";

    static UI_MainWnd()
    {
        // Static field initialisers run before this body, so the captured value is the address the
        // class started with, and a reset puts that one back whatever was assigned later.
        var built = surveyAddress;
        ResettableState.Register(() => surveyAddress = built);
    }

    [Link] public SceneObject? PlayerInfoRoot { get; private set; }
    [Link] public SceneObject? ChatRoot { get; private set; }
    [Link] public SceneObject? QuestInfoRoot { get; private set; }
    [Link] public SceneObject? BgmPanelRoot { get; private set; }
    [Link] public SceneObject? TopRightRoot { get; private set; }
    [Link] public SceneObject? BottomRightRoot { get; private set; }
    [Link] public SceneObject? OtherRoot { get; private set; }
    [Link] public SceneObject? ChangeLine { get; private set; }
    [Link] public SceneObject? ChangeCity { get; private set; }
    [Link] public UiLabel? LineLabel { get; private set; }
    [Link] public UiLabel? CityLabel { get; private set; }
    public HUDTopRight? TopRightPanel;
    public HUDPlayerInfo? PlayerInfoPanel;
    public HUDBottomRight? BottomRightPanel;
    public HUDChat? ChatPanel;
    /// <summary>
    /// Both templates are looked up again by InitPanel; they are the prefabs themselves, not placed
    /// copies.
    /// </summary>
    public SceneObject? ChatUnit;
    public SceneObject? TemplateUnit;
    public ClientRoom? CRoom;
    public ClientHUD? CHUD;

    /// <summary>The survey link of a role: the form's address with the role id in decimal digits.</summary>
    public static string SurveyLink(uint roleID) => surveyAddress + roleID.ToString(CultureInfo.InvariantCulture);

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        InitPanel();
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        // The next showing places new copies, so the references to this showing's panels and
        // templates are let go here. CRoom and CHUD stay, because only InitWndOnAwake sets them.
        TopRightPanel = null;
        PlayerInfoPanel = null;
        BottomRightPanel = null;
        ChatPanel = null;
        ChatUnit = null;
        TemplateUnit = null;
    }

    protected override void InitWndOnAwake()
    {
        var hub = AppInterface.ClientHub;
        CRoom = hub?.CRoom;
        CHUD = hub?.CHUD;
        MessageBoxOverlay.Bind(ChangeLine, OnChangeLineBtnClick);
        MessageBoxOverlay.Bind(ChangeCity, OnChangeCityBtnClick);
        BindScreenActions(CHUD);
    }

    protected override void RegisterMessage()
    {
        base.RegisterMessage();
        AppInterface.EventModule?.Subscribe(CreateRoomSucEventArgs.EventId, RequestCreateRoomSuc);
    }

    /// <summary>
    /// Must name the same event id and handler as RegisterMessage, otherwise the subscription would
    /// outlive the window's registration.
    /// </summary>
    protected override void RemoveMessage()
    {
        base.RemoveMessage();
        AppInterface.EventModule?.Unsubscribe(CreateRoomSucEventArgs.EventId, RequestCreateRoomSuc);
    }

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_main;

    /// <summary>The HUD actions whose windows or pages live with the screens.</summary>
    private static void BindScreenActions(ClientHUD? hud)
    {
        // Without a HUD there is no table to fill, and the window still opens.
        if (hud is null)
        {
            return;
        }

        // Assigning by key replaces an earlier entry, so binding again does not make one click run
        // an action twice.
        hud.OnUnitClick[ClientHUD.Support] = UI_SupportWnd.Create;
        hud.OnUnitClick[ClientHUD.Bgm] = UI_MusicPlayerWnd.CreateWnd;
        hud.OnUnitClick[ClientHUD.Facebook] = static () =>
        {
            // Cleared before the page is looked up, so the click counts as the first one even when
            // the package names no page.
            SettingManager.Instance.IsFirstClickFaceBook = false;
            var page = PackageConfig.Singleton.currentPackageInfo?.facebookPage;
            if (string.IsNullOrEmpty(page))
            {
                Log.Warning("HUD: the package names no page to open.");
                return;
            }

            PlatformLinks.OpenURL(page);
        };
        hud.OnUnitClick[ClientHUD.Survey] = static () =>
        {
            SettingManager.Instance.IsFirstClickSurvey = false;
            // The role is read at the click, not at binding, so the link carries the role id
            // current at that moment; with no hub or role info it ends in 0.
            PlatformLinks.OpenURL(SurveyLink(AppInterface.ClientHub?.CPlayer.RoleInfo?.RoleID ?? 0));
        };
    }

    private static void OnChangeLineBtnClick() => ClientHUD.NoAction("the line button");

    private static void OnChangeCityBtnClick() => ClientHUD.NoAction("the city button");

    private void RequestCreateRoomSuc(object? sender, GameEventArgs e)
    {
    }

    private void InitPanel()
    {
        // With no HUD the table is empty: both templates become null, each Place call logs a
        // warning and returns null, and the panels stay null.
        var prefabs = CHUD?.Prefabs ?? [];
        TemplateUnit = prefabs.GetValueOrDefault("ui_menu_unit");
        ChatUnit = prefabs.GetValueOrDefault("ui_main_chat_unit");
        TopRightPanel = Place(prefabs, "ui_main_top_right", TopRightRoot)?.GetComponent<HUDTopRight>();
        PlayerInfoPanel = Place(prefabs, "ui_main_player_info", PlayerInfoRoot)?.GetComponent<HUDPlayerInfo>();
        BottomRightPanel = Place(prefabs, "ui_main_bottom_right", BottomRightRoot)?.GetComponent<HUDBottomRight>();
        ChatPanel = Place(prefabs, "ui_main_chat", ChatRoot)?.GetComponent<HUDChat>();
        // The two menus receive TemplateUnit, so it has to be looked up before these calls. A
        // panel that was not placed, or whose copy lacks the component, is skipped.
        PlayerInfoPanel?.Init();
        TopRightPanel?.Init(TemplateUnit);
        BottomRightPanel?.Init(TemplateUnit);
        if (CityLabel is not null)
        {
            // Room number 3 gives "City3"; without a room object the label reads "City0".
            CityLabel.Text = string.Format(CultureInfo.InvariantCulture, CityFormat, CRoom?.CurrRoomData.RoomNumb ?? 0);
        }
    }

    /// <summary>
    /// Copies the named template under its anchor and returns the copy. A missing anchor or
    /// template costs only that one panel: the warning names it, and the null result passes through
    /// the caller's null-conditional GetComponent.
    /// </summary>
    private static SceneObject? Place(Dictionary<string, SceneObject> prefabs, string name, SceneObject? root)
    {
        if (root is null || !prefabs.TryGetValue(name, out var template))
        {
            Log.Warning($"Main window: no {name} to place.");
            return null;
        }

        var obj = UiTools.AddChild(root, template);
        // The copy is switched on explicitly, so its visibility does not depend on the template's
        // own active state.
        obj.SetActive(true);
        return obj;
    }
}
