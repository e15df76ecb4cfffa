/*
 * Sets up the static client state that window tests draw on, and hands back the hub they drive.
 * Start comes first, since Role needs the hub it returns; InstallPackage only writes a bundle file
 * and has to run before the window in that package is opened. The modules, tables, texts and
 * template source are static, so they outlast the scene and a later Start replaces them.
 */
using System.Text;
using Corvale.Engine.Assets;
using Corvale.Engine.Storage;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Resources;
using Corvale.Game.Ui;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// What the main screen and the camp need around a window scene: the client hub on an unconnected network,
/// the sample tables and English texts of the content folder, the HUD templates, the own role, and window
/// packages written as bundles into the host's built-in folder, so the window manager opens them for real.
/// </summary>
internal static class HudScreens
{
    public static ClientSystemManager Start(WindowScene scene)
    {
        var network = new NetworkModule();
        AppInterface.NetworkModule = network;
        network.Start();
        var client = new ClientModule();
        AppInterface.ClientModule = client;
        foreach (var table in new[] { "t_traincamp_theme", "t_traincamp_album", "t_traincamp_music", "t_traincamp_assist", "t_music", "t_item", "t_head_icon" })
        {
            Load(table);
        }

        Config_t_hud_config.Instance = Config_t_hud_config.FromJson(Table("t_hud_config"));
        // The second file's header line is cut off, so the joined text has one header followed by
        // the rows of both. This needs a line break at the end of tables.csv, or its last row
        // would run into the first row of localization.csv.
        var texts = Encoding.UTF8.GetBytes(File.ReadAllText(WindowScene.ContentPath("texts", "tables.csv")) + File.ReadAllText(WindowScene.ContentPath("texts", "localization.csv")).Split('\n', 2)[1]);
        Localization.LoadFunction = _ => texts;
        Localization.Language = "English";
        client.Start();
        // Answers at once instead of loading in the background: done is called before the function
        // returns, with null when the layout file does not exist.
        UITemplates.Source = (package, template, done) =>
        {
            var path = WindowScene.ContentPath("layouts", package, template + ".json");
            done(File.Exists(path) ? Engine.Layout.LayoutLoader.LoadTemplate(File.ReadAllText(path), template) : null);
            return null;
        };
        SettingManager.Instance.IsFirstOpenTrainCampHelp = false;
        var dot = Engine.Layout.LayoutLoader.LoadTemplate(File.ReadAllText(WindowScene.ContentPath("layouts", "common", "red_point.json")), "red_point")!;
        LittleRedPointWidget.SetTemplate(dot.GetComponent<LittleRedPointWidget>());
        BundleLoader.HotPatching = static () => false;
        var hub = AppInterface.ClientHub!;
        // Runs the loading routine to its end by hand, without drawing a frame, so the HUD's
        // assets are loaded when the hub is returned. What the routine yields is ignored, so it
        // must not wait for a later frame.
        var load = hub.CHUD.LoadAsset();
        while (load.MoveNext())
        {
        }

        return hub;
    }

    /// <summary>The own role, as the server's role data brings it.</summary>
    public static void Role(ClientSystemManager hub, string name, ushort level)
    {
        // Role id 42 is what tests use for the player's own seat in a room; another id here would
        // make the player a stranger there.
        var role = new RoleRecord { RoleId = 42, Sex = 0, Name = name, Level = level, Gold = 10, Gem = 5, Labels = 10203 };
        // The local server's own code builds the frame and the client's decoder reads it, so the
        // role passes through the real wire format.
        hub.CPlayer.OnRoleData(WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(RoleService.RoleData(role, 1_700_000_000)));
    }

    /// <summary>Writes "ui/{package}.u" with every layout of content/layouts/{package} into the built-in folder.</summary>
    public static void InstallPackage(string package)
    {
        var writer = new BundleWriter();
        // Ordinal order keeps the bundle's entries in the same sequence on every machine.
        foreach (var file in Directory.GetFiles(WindowScene.ContentPath("layouts", package), "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            writer.Add(name, UILayoutAsset.KindName, name + ".json", File.ReadAllBytes(file));
        }

        var path = Path.Combine(AppPaths.BuiltInAssetsPath, "ui", package + ".u");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Overwrites a bundle left by an earlier call, so installing a package twice does no harm.
        File.WriteAllBytes(path, writer.ToBytes());
    }

    private static string Table(string name) => File.ReadAllText(WindowScene.ContentPath("tables", name + ".json"));

    private static void Load(string table)
    {
        // A name without a case is passed over silently, so a new table needs a case here as well
        // as an entry in Start's list.
        switch (table)
        {
            case "t_traincamp_theme": Config_t_traincamp_theme.Instance = Config_t_traincamp_theme.FromJson(Table(table)); break;
            case "t_traincamp_album": Config_t_traincamp_album.Instance = Config_t_traincamp_album.FromJson(Table(table)); break;
            case "t_traincamp_music": Config_t_traincamp_music.Instance = Config_t_traincamp_music.FromJson(Table(table)); break;
            case "t_traincamp_assist": Config_t_traincamp_assist.Instance = Config_t_traincamp_assist.FromJson(Table(table)); break;
            case "t_music": Config_t_music.Instance = Config_t_music.FromJson(Table(table)); break;
            case "t_item": Config_t_item.Instance = Config_t_item.FromJson(Table(table)); break;
            case "t_head_icon": Config_t_head_icon.Instance = Config_t_head_icon.FromJson(Table(table)); break;
        }
    }
}
