using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net;
using Corvale.Game.Resources;
using Corvale.Game.Tests.Ui;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Screens.Main;

/// <summary>The UI scope with an unconnected network and the client hub, and the HUD templates of the content folder.</summary>
public abstract class HudTestScope : UiTestScope
{
    protected HudTestScope()
    {
        var network = new NetworkModule();
        AppInterface.NetworkModule = network;
        network.Start();
        var client = new ClientModule();
        AppInterface.ClientModule = client;
        client.Start();
        var dot = LayoutLoader.LoadTemplate(File.ReadAllText(Path.Combine(ContentDir, "layouts", "common", "red_point.json")), "red_point")!;
        LittleRedPointWidget.SetTemplate(dot.GetComponent<LittleRedPointWidget>());
        UITemplates.Source = (package, template, done) =>
        {
            done(Template(package, template));
            return null;
        };
    }

    protected static ClientSystemManager Hub => AppInterface.ClientHub!;

    protected static Item_t_hud_config Row(string key, byte menu, byte order, byte type = 0, int group = -1, bool show = true) =>
        new() { f_FuncKey = key, f_MenuType = menu, f_Order = order, f_Type = type, f_Group = group, f_Show = show, f_FuncName_old = key, f_Color = "#FF0000" };

    /// <summary>Uses these rows as the HUD table and builds the hub's managers again on them.</summary>
    protected static void UseRows(params Item_t_hud_config[] rows)
    {
        Config_t_hud_config.Instance = Config_t_hud_config.FromRows(rows);
        Hub.ClearAllData();
        Hub.Init();
    }

    /// <summary>A template of the content folder, as its package bundle holds it; null when there is none.</summary>
    protected static SceneObject? Template(string package, string template)
    {
        var path = Path.Combine(ContentDir, "layouts", package, template + ".json");
        return File.Exists(path) ? LayoutLoader.LoadTemplate(File.ReadAllText(path), template) : null;
    }

    /// <summary>A copy of a HUD template under the UI panel, with its creation hooks run.</summary>
    protected SceneObject Place(string template)
    {
        var obj = UiTools.AddChild(Panel.SceneObject, Template(UIFlag.ui_main.ToString(), template)!);
        obj.SetActive(true);
        return obj;
    }
}
