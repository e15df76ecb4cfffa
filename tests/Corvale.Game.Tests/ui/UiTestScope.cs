using Corvale.Engine.Assets;
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Storage;
using Corvale.Engine.Ui;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Tests.App;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.ui;

/// <summary>
/// A UI root with its panel, an event bus, fixed-width text, a built-in folder the tests put window bundles and
/// layouts in, and timers ticked every frame. Everything global it touches is reset before and after.
/// </summary>
public abstract class UiTestScope : AppTestScope, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-ui-").FullName;
    private readonly string _savedBuiltIn = AppPaths.BuiltInAssetsPath;
    private readonly string _savedPersistent = AppPaths.PersistentDataPath;
    private readonly Func<bool> _savedHotPatching = BundleLoader.HotPatching;
    private readonly ITextMetrics _savedMetrics = TextMeasure.Current;

    protected UiTestScope()
    {
        ResetUi();
        AppPaths.BuiltInAssetsPath = Path.Combine(_dir, "builtin");
        AppPaths.PersistentDataPath = Path.Combine(_dir, "persistent");
        Directory.CreateDirectory(AppPaths.BuiltInAssetsPath);
        BundleLoader.HotPatching = static () => false;
        TextMeasure.Current = new FixedTextMetrics(0.5f);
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

    /// <summary>The repository's content folder, found above the test binaries.</summary>
    protected static string ContentDir
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Corvale.slnx")))
                {
                    return Path.Combine(d.FullName, "content");
                }
            }

            throw new InvalidOperationException("content folder not found");
        }
    }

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
        ResetUi();
        AppPaths.BuiltInAssetsPath = _savedBuiltIn;
        AppPaths.PersistentDataPath = _savedPersistent;
        BundleLoader.HotPatching = _savedHotPatching;
        TextMeasure.Current = _savedMetrics;
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }

        base.Dispose();
    }

    private static void ResetUi()
    {
        UIManager.ResetForTests();
        BundleLoader.ResetForTests();
        BundleDownloader.ResetForTests();
        UI_DownloadBundleWnd.SourceFactory = static () => new BundleDownloaderSource();
        TestWindows.Log.Clear();
        LittleRedPointManager.ResetForTests();
        LittleRedPointWidget.ResetForTests();
        UICheckBox.ResetForTests();
    }

    private sealed class TimerTicker : Behaviour
    {
        protected override void Update() => TimerManager.Update();
    }
}
