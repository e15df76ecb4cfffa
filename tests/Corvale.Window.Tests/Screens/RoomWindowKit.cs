using System.Globalization;
using System.Text.Json;
using Corvale.Engine.Assets;
using Corvale.Engine.Storage;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Resources;
using static Corvale.Window.Tests.Executable.ExecutableTests;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// What the room windows' picture tests share: the windows' own bundles written from content/layouts, an
/// unconnected network whose queued requests the test reads, the tips shown, and the display pointer and
/// keyboard driven through xdotool.
/// </summary>
internal sealed class RoomWindowKit
{
    private readonly WindowScene _scene;
    private int _seen;

    public RoomWindowKit(WindowScene scene)
    {
        _scene = scene;
        BundleLoader.HotPatching = static () => false;
        var network = new NetworkModule();
        AppInterface.NetworkModule = network;
        network.Start();
        scene.Events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => Tips.Add(((ShowMessageTipsEventArgs)e).Content));
    }

    public List<string> Tips { get; } = [];

    public string Window { get; private set; } = "";

    /// <summary>Writes bundle "ui/{package}.u" with the content layouts of the templates, as the content build packs it.</summary>
    public static void WriteBundle(string package, params string[] templates)
    {
        var writer = new BundleWriter();
        foreach (var template in templates)
        {
            writer.Add(template, UILayoutAsset.KindName, template + ".json", File.ReadAllBytes(WindowScene.ContentPath("layouts", package, template + ".json")));
        }

        var path = Path.Combine(AppPaths.BuiltInAssetsPath, "ui", package + ".u");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, writer.ToBytes());
    }

    /// <summary>The sensitive words of the content's table.</summary>
    public static void UseSensitiveTable()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(WindowScene.ContentPath("tables", "t_sensitive.json")));
        Config_t_sensitive.Instance = Config_t_sensitive.FromRows(doc.RootElement.EnumerateArray()
            .Select(r => new Item_t_sensitive { f_key = r.GetProperty("f_key").GetString()! }).ToArray());
    }

    /// <summary>The requests queued since the last call, oldest first.</summary>
    public List<GameMsgBase> Sent()
    {
        var all = NetworkManager.Instance.net.QueuedRequests;
        var fresh = all.Skip(_seen).ToList();
        _seen = all.Length;
        return fresh;
    }

    public void GoLive() => Window = _scene.GoLive();

    public void Click(int ux, int uy)
    {
        Move(ux, uy);
        Xdotool("mousedown", "1");
        _scene.Pump();
        Xdotool("mouseup", "1");
        _scene.Pump();
    }

    private void Move(int ux, int uy)
    {
        var (x, y) = WindowPicture.Screen(ux, uy);
        Xdotool("mousemove", "--window", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        _scene.Pump();
    }

    /// <summary>Clicks a text field and types into it as a keyboard would, a frame after each key.</summary>
    public void TypeInto(int ux, int uy, string text)
    {
        Click(ux, uy);
        foreach (var c in text)
        {
            Xdotool("type", c.ToString());
            _scene.Pump(1);
        }

        _scene.Pump();
    }
}
