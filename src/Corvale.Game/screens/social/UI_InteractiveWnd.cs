using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Screens.Main;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The circle of actions on a tapped character: action card, add friend, profile, kick, hand over the host,
/// private chat and gift, kept by who the target is and by the player's rights in the room. The actions are the
/// HUD manager's; the target is its <see cref="ClientHUD.CurrentInteractiveRoleID"/>.
/// </summary>
[UIWindow(UIFlag.ui_interactive)]
public sealed partial class UI_InteractiveWnd : UIPanelBase, ILayoutBound
{
    /// <summary>The keys that make no sense on oneself.</summary>
    public static readonly string[] NotOnSelf = [ClientHUD.Gift, ClientHUD.Demise, ClientHUD.GetOut, ClientHUD.MakeFriend, ClientHUD.PrivateChat];

    [Link] public HUDCircleMenu? menu { get; private set; }
    [Link] public SceneObject? Mask { get; private set; }

    /// <summary>The HUD manager; the hub's by default.</summary>
    public Func<ClientHUD?> Hud { get; set; } = static () => AppInterface.ClientHub?.CHUD;

    /// <summary>The current scene's type; the scene module's by default.</summary>
    public Func<SceneType> CurrentSceneType { get; set; } = static () => AppInterface.SceneModule?.CurrentScene?.SceneParam.type ?? SceneType.None;

    /// <summary>Whether the player hosts the current room; the room manager's own member by default.</summary>
    public Func<bool> IsHost { get; set; } = static () => AppInterface.ClientHub?.CRoom.SelfInfo?.m_bHost == true;

    public Func<uint> SelfRoleId { get; set; } = static () => AppInterface.ClientHub?.CPlayer.RoleInfo?.RoleID ?? 0;

    /// <summary>The entries the circle shows, in order.</summary>
    public List<ClientHUDData?> Shown { get; private set; } = [];

    /// <summary>The back key closes the circle as a touch beside it does; the room under it stays.</summary>
    public override SceneObject? BackButton => Mask;

    protected override void InitWndOnAwake() => MessageBoxOverlay.Bind(Mask, Close);

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_interactive;

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        if (Hud() is not { } hud)
        {
            return;
        }

        if (wndData.exData is { } data && uint.TryParse(Convert.ToString(data, CultureInfo.InvariantCulture), NumberStyles.None, CultureInfo.InvariantCulture, out var roleId))
        {
            hud.CurrentInteractiveRoleID = roleId;
        }

        // The action card and profile entries open their windows for the target; the windows live with the screens.
        hud.OnUnitClick[ClientHUD.ActionCard] = () =>
        {
            UIManager.HideUIWnd(UIFlag.ui_interactive);
            UI_ActionCardWnd.Create(hud.CurrentInteractiveRoleID);
        };
        hud.OnUnitClick[ClientHUD.PersonalInfo] = () =>
        {
            UIManager.HideUIWnd(UIFlag.ui_interactive);
            AppInterface.UIModule?.ShowPlayerInfoUI(hud.CurrentInteractiveRoleID, false);
        };

        Shown = Keep(hud.GetInterActiveList(), hud.CurrentInteractiveRoleID == SelfRoleId(), IsHost(), CurrentSceneType());
        Log.Info($"Interaction circle on role {hud.CurrentInteractiveRoleID}: {Shown.Count} entries.");
        menu?.Init(Shown, hud);
    }

    /// <summary>The shown entries: on oneself none of the social ones; kick and host hand-over only for a host in a wait scene.</summary>
    public static List<ClientHUDData?> Keep(IEnumerable<ClientHUDData> entries, bool self, bool host, SceneType scene)
    {
        var kept = new List<ClientHUDData?>();
        foreach (var entry in entries)
        {
            if (!entry.Config.f_Show)
            {
                continue;
            }

            if (self ? NotOnSelf.Contains(entry.FuncKey) : entry.FuncKey is ClientHUD.Demise or ClientHUD.GetOut && !(host && scene == SceneType.Wait))
            {
                continue;
            }

            kept.Add(entry);
        }

        return kept;
    }
}
