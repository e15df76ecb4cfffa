/*
 * Supplies windows for the window-manager tests and registers them under the type names that
 * layouts use. RecordingWnd turns its lifecycle hooks into lines of one shared static log, and the
 * sealed windows differ mainly in the UIFlag they set. Three of them add a behaviour: late
 * readiness, a red dot, or a back button. Register has to run before a layout naming these windows
 * is loaded from the default registry.
 */
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Ui;

/// <summary>Windows for the manager tests; each writes its lifecycle into <see cref="Log"/>.</summary>
public static class TestWindows
{
    /// <summary>
    /// Shared by the windows and never cleared here, so a test that compares the whole log must
    /// empty it first.
    /// </summary>
    public static readonly List<string> Log = [];

    public static void Register()
    {
        var r = LayoutRegistry.Default;
        // The default registry outlives a single test. TestBagWnd is registered first and stands
        // for the whole set, so a repeated call changes nothing.
        if (r.Find("TestBagWnd") is not null)
        {
            return;
        }

        r.Register<TestBagWnd>("TestBagWnd");
        r.Register<TestMallWnd>("TestMallWnd");
        r.Register<TestLoginWnd>("TestLoginWnd");
        r.Register<TestCreateRoleWnd>("TestCreateRoleWnd");
        r.Register<TestDeferredWnd>("TestDeferredWnd");
        r.Register<TestRedDotWnd>("TestRedDotWnd");
        r.Register<TestBackWnd>("TestBackWnd");
    }
}

public abstract class RecordingWnd : UIPanelBase
{
    public object? LastPayload;

    protected override void InitWndOnAwake() => TestWindows.Log.Add($"awake {UIID}");

    public override void OnShowWnd(UIWndData wndData)
    {
        // The base call comes first, so whatever it logs on the way stands before the "show" line.
        base.OnShowWnd(wndData);
        LastPayload = wndData.ExData;
        TestWindows.Log.Add($"show {UIID}");
    }

    public override void OnReadShow() => TestWindows.Log.Add($"ready {UIID}");

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        TestWindows.Log.Add($"hide {UIID}");
    }
}

public sealed class TestBagWnd : RecordingWnd
{
    protected override void SetWndFlag() => m_UIID = UIFlag.ui_bag;
}

public sealed class TestMallWnd : RecordingWnd
{
    protected override void SetWndFlag() => m_UIID = UIFlag.ui_mall;
}

public sealed class TestLoginWnd : RecordingWnd
{
    protected override void SetWndFlag() => m_UIID = UIFlag.ui_login;
}

public sealed class TestCreateRoleWnd : RecordingWnd
{
    protected override void SetWndFlag() => m_UIID = UIFlag.ui_create_role;
}

/// <summary>Waits for its data: invisible until the test sets <see cref="UIPanelBase.ReadyShow"/>.</summary>
public sealed class TestDeferredWnd : RecordingWnd
{
    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        // Cleared after the base call, so the window ends its showing not ready whatever the base
        // did; the "show" line is still written.
        ReadyShow = false;
    }

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_player_info;
}

/// <summary>Carries one red dot on its root, shown while <see cref="Condition"/> holds.</summary>
public sealed class TestRedDotWnd : RecordingWnd, ILittleRedPointable
{
    /// <summary>
    /// Static because the dot's lambda captures nothing. It keeps its value between tests, so a
    /// test that sets it should set it back.
    /// </summary>
    public static bool Condition;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_shopping_cart;

    /// <summary>
    /// The null entry makes readers of the sequence cope with a missing dot.
    /// </summary>
    public IEnumerable<LittleRedPoint?>? GetLittleRedPoint() => [new LittleRedPoint(SceneObject, new System.Numerics.Vector3(-5, -10, 0), static () => Condition), null];
}

/// <summary>A window with a back button of its own ("Back"), whose click it writes into the log.</summary>
public sealed class TestBackWnd : RecordingWnd
{
    public SceneObject? back;

    public override SceneObject? BackButton => back;

    protected override void InitWndOnAwake()
    {
        base.InitWndOnAwake();
        // Created during awake, so BackButton is null before that. The click only logs and does
        // not close the window.
        back = new SceneObject("Back");
        back.Transform.SetParent(Transform, false);
        UiEventListener.Get(back).ClickHandler = _ => TestWindows.Log.Add($"back {UIID}");
    }

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_help;
}
