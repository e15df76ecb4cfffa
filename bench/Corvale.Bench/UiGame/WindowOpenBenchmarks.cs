using BenchmarkDotNet.Attributes;
using Corvale.Engine.Assets;
using Corvale.Engine.Frame;
using Corvale.Engine.Layout;
using Corvale.Engine.Render;
using Corvale.Engine.Storage;
using Corvale.Engine.Time;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Bench.UiGame;

/// <summary>A window for the benchmark, on the bag's flag.</summary>
public sealed class BenchBagWnd : UIPanelBase
{
    protected override void SetWndFlag() => m_UIID = UIFlag.ui_bag;
}

/// <summary>
/// Opening a window whose template is held (clone of a 40-node layout, creation hook, registration, show) and
/// closing it again (hide, destroy), with one engine frame: what a player waits for between a click and the next
/// screen once the bundle is loaded. Goal: under 0.5 ms per open and close.
/// </summary>
[MemoryDiagnoser]
public class WindowOpenBenchmarks
{
    private EngineLoop _loop = null!;
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("corvale-bench-ui-").FullName;
        AppPaths.BuiltInAssetsPath = Path.Combine(_dir, "builtin");
        AppPaths.PersistentDataPath = Path.Combine(_dir, "persistent");
        BundleLoader.HotPatching = static () => false;
        TextMeasure.Current = new FixedTextMetrics(0.5f);
        _loop = new EngineLoop(new ManualClock());
        var events = new EventModule();
        events.Start();
        AppInterface.EventModule = events;
        GameUi.RegisterTypes();
        LayoutRegistry.Default.Register<BenchBagWnd>("BenchBagWnd");
        GameUi.EnsureRoot();

        var children = string.Join(",", Enumerable.Range(0, 40).Select(i =>
            $$"""{ "name": "n{{i}}", "components": [ { "type": "UiLabel", "fields": { "text": "row {{i}}", "width": 200, "height": 30, "depth": {{i}} } } ] }"""));
        var layout = $$"""{ "name": "ui_bag", "components": [ { "type": "UiPanel", "fields": { "depth": 10 } }, { "type": "BenchBagWnd" } ], "children": [ {{children}} ] }""";
        var bundle = new BundleWriter().Add("ui_bag", UILayoutAsset.KindName, "ui_bag.json", System.Text.Encoding.UTF8.GetBytes(layout)).ToBytes();
        Directory.CreateDirectory(Path.Combine(AppPaths.BuiltInAssetsPath, "ui"));
        File.WriteAllBytes(Path.Combine(AppPaths.BuiltInAssetsPath, "ui", "ui_bag.u"), bundle);

        // The first opening loads and holds the template; the measured ones clone it.
        OpenAndClose();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark]
    public void OpenAndClose()
    {
        UIManager.ShowUISync(UIFlag.ui_bag, null);
        UIManager.HideUIWnd(UIFlag.ui_bag);
        _loop.Step(1 / 60f);
    }
}
