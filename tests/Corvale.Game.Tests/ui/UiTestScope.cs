using Corvale.Engine.Assets;
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Engine.Storage;
using Corvale.Engine.Ui;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Ui;

/// <summary>
/// A UI root with its panel, an event bus, fixed-width text, the host's built-in folder the tests put window
/// bundles and layouts in, and timers ticked every frame. The host puts everything global back after.
/// </summary>
public abstract class UiTestScope : AppTestScope, IDisposable
{
    protected UiTestScope()
    {
        TestWindows.Log.Clear();
        BundleLoader.HotPatching = static () => false;
        Events = new EventModule();
        Events.Start();
        AppInterface.EventModule = Events;
        TestWindows.Register();
        GameUi.RegisterTypes();
        Root = GameUi.EnsureRoot();
        new SceneObject("timers").AddComponent<TimerTicker>();
        AppInterface.EventModule.Subscribe(ShowMessageWaitEventArgs.EventId, (_, e) =>
        {
            var w = (ShowMessageWaitEventArgs)e;
            WaitBalance = w.IsShow ? WaitBalance + 1 : w.HideImmediate ? 0 : Math.Max(0, WaitBalance - 1);
        });
    }

    protected EventModule Events { get; }

    protected UiRoot Root { get; }

    /// <summary>Raises minus lowers of the wait mask seen so far, counted like the mask counts them.</summary>
    protected int WaitBalance { get; private set; }

    protected Transform Panel => SceneObject.FindByName(GameUi.PanelPath)!.Transform;

    /// <summary>The repository's content folder.</summary>
    protected static string ContentDir => RepositoryRoot.Combine("content");

    protected static string ContentLayout(string package, string name) =>
        File.ReadAllText(Path.Combine(ContentDir, "layouts", package, name + ".json"));

    /// <summary>Writes bundle "ui/{package}.u" with one layout per (template, json) into the built-in folder.</summary>
    protected static void WriteUiBundle(string package, params (string Template, string Json)[] templates)
    {
        var writer = new BundleWriter();
        foreach (var (template, json) in templates)
        {
            writer.Add(template, UILayoutAsset.KindName, template + ".json", System.Text.Encoding.UTF8.GetBytes(json));
        }

        var path = Path.Combine(AppPaths.BuiltInAssetsPath, "ui", package + ".u");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, writer.ToBytes());
    }

    /// <summary>A window layout: a root with a panel of the given depth and the window component.</summary>
    protected static string WindowLayout(string name, string component, int depth = 10) => $$"""
        { "name": "{{name}}", "components": [ { "type": "UiPanel", "fields": { "depth": {{depth}} } }, { "type": "{{component}}" } ],
          "children": [ { "name": "Inner", "components": [ { "type": "UiPanel", "fields": { "depth": {{depth + 1}} } } ] } ] }
        """;

    /// <summary>Places a built-in layout of the content folder where <see cref="BuiltInLayouts"/> reads it.</summary>
    protected static void InstallBuiltInLayout(string name)
    {
        var dir = Path.Combine(AppPaths.BuiltInAssetsPath, BuiltInLayouts.FolderName);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name + ".json"), ContentLayout("builtin", name));
    }

    /// <summary>Builds one overlay of the content folder under the UI panel, as the manager does.</summary>
    protected SceneObject LoadOverlay(string template) => LayoutLoader.Load(ContentLayout("ui_message", template), Panel, template)!;

    /// <summary>Delivers the queued events, as the start of the next frame does.</summary>
    protected void Drain() => Events.Update();

    /// <summary>A frame: queued events first, then the engine step (the start-up object's order).</summary>
    protected void Frame(float dt = 0.25f)
    {
        Drain();
        Loop.Step(dt);
    }

    protected void Seconds(float seconds, float dt = 0.05f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += dt)
        {
            Frame(dt);
        }
    }

    public new void Dispose()
    {
        TestWindows.Log.Clear();
        base.Dispose();
    }

    private sealed class TimerTicker : Behaviour
    {
        protected override void Update() => TimerManager.Update();
    }
}
