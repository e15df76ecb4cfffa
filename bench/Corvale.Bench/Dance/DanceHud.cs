using Corvale.Engine.Layout;
using Corvale.Game.Kernel;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Bench.Dance;

/// <summary>What the mode rigs share: the dance HUD and the other windows from their layouts, and the event bus.</summary>
internal static class DanceHud
{
    /// <summary>The UI root's panel, with the game's layout types registered.</summary>
    public static Engine.Objects.Transform Panel()
    {
        GameUi.RegisterTypes();
        return GameUi.EnsureRoot().SceneObject.Find("Panel")!.Transform;
    }

    /// <summary>The dance HUD from its layout, shown as for a dance.</summary>
    public static UI_Dance Show() => Window<UI_Dance>("ui_dance", "ui_dance");

    /// <summary>A window from its layout under the UI root's panel, shown.</summary>
    public static T Window<T>(string package, string template) where T : UIPanelBase
    {
        var json = File.ReadAllText(RepositoryRoot.Combine(["content", "layouts", package, template + ".json"]));
        var window = LayoutLoader.Load(json, Panel(), template)!.GetComponent<T>()!;
        window.OnShowWnd(new UIWndData(UIFlag.none, false, null));
        return window;
    }

    /// <summary>
    /// The application's event bus, started here when there is none yet; <paramref name="made"/> tells whether this
    /// call made it, and so whether the caller runs its queue each frame (else whoever made it does).
    /// </summary>
    public static EventModule Bus(out bool made)
    {
        made = AppInterface.EventModule is not EventModule;
        if (AppInterface.EventModule is EventModule existing)
        {
            return existing;
        }

        var bus = new EventModule();
        bus.Start();
        AppInterface.EventModule = bus;
        return bus;
    }
}
