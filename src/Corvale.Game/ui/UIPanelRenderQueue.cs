namespace Corvale.Game.Ui;

/// <summary>How a panel takes its render queues in the per-frame pass.</summary>
public enum UIPanelRenderQueueMode
{
    Automatic,
    StartAt,
    Explicit,
}

/// <summary>
/// The render-queue side of a window panel: its mode, starting queue and number of draw calls, and the effect
/// sorters registered on it. <see cref="RunPass"/> is the toolkit's once-per-frame pass over the panels in order.
/// </summary>
public sealed class UIPanelRenderQueue : Behaviour
{
    public const int FirstQueue = 3000;

    private static int lastPassFrame = -1;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineLoop, Action<IReadOnlyList<UiPanel>>> PassHandlers = new();

    static UIPanelRenderQueue() => ResettableState.Register(static () => lastPassFrame = -1);

    public readonly List<UIParticlesEffectAutoSort> uiEffectList = [];

    public UIPanelRenderQueueMode RenderQueueMode { get; set; }

    public int StartingRenderQueue { get; set; } = FirstQueue;

    /// <summary>How many draw calls the panel's widgets make; the backend's widget batches.</summary>
    public int DrawCallCount { get; set; }

    /// <summary>The render-queue side of <paramref name="panel"/>, added the first time it is asked for.</summary>
    public static UIPanelRenderQueue Of(UiPanel panel) =>
        panel.SceneObject.GetComponent<UIPanelRenderQueue>() ?? panel.SceneObject.AddComponent<UIPanelRenderQueue>();

    /// <summary>Assigns the queues of <paramref name="panels"/> in order and asks the sorters of the automatic ones.</summary>
    public static void RunPass(IReadOnlyList<UIPanelRenderQueue> panels)
    {
        var rq = FirstQueue;
        for (var i = 0; i < panels.Count; i++)
        {
            rq = panels[i].Take(rq);
        }
    }

    /// <summary>
    /// The pass over the UI system's panels in drawing order, with their draw calls as the system counted them.
    /// A panel without a render-queue side is automatic and has no sorters: it only moves the queue on.
    /// </summary>
    public static void RunPass(IReadOnlyList<UiPanel> panels)
    {
        var rq = FirstQueue;
        for (var i = 0; i < panels.Count; i++)
        {
            var panel = panels[i];
            if (panel.SceneObject.GetComponent<UIPanelRenderQueue>() is { } side)
            {
                side.DrawCallCount = panel.DrawCallCount;
                rq = side.Take(rq);
            }
            else
            {
                rq += panel.DrawCallCount;
            }
        }
    }

    /// <summary>Runs the pass once a frame after the UI system of <paramref name="loop"/> has laid out its panels.</summary>
    public static void Install(EngineLoop loop)
    {
        // One handler per loop, so installing again replaces it rather than adding another.
        var handler = PassHandlers.GetValue(loop, static l => panels => RunPassOnce(l.Time.FrameCount, panels));
        var system = UiSystem.For(loop);
        system.PanelsUpdated -= handler;
        system.PanelsUpdated += handler;
    }

    /// <summary>This panel's step of the pass from queue <paramref name="rq"/>; returns where the next panel starts.</summary>
    private int Take(int rq)
    {
        switch (RenderQueueMode)
        {
            case UIPanelRenderQueueMode.Automatic:
                StartingRenderQueue = rq;
                var baseQueue = rq + DrawCallCount;
                var widest = 0;
                foreach (var sorter in uiEffectList)
                {
                    widest = Math.Max(widest, sorter.UpdateRendererQueue(baseQueue));
                }

                return baseQueue + widest;
            case UIPanelRenderQueueMode.StartAt when DrawCallCount > 0:
                return Math.Max(rq, StartingRenderQueue + DrawCallCount);
            case UIPanelRenderQueueMode.Explicit when DrawCallCount > 0:
                return Math.Max(rq, StartingRenderQueue + 1);
            default:
                return rq;
        }
    }

    /// <summary>The pass at most once a frame, however many panels ask.</summary>
    public static bool RunPassOnce(int frame, IReadOnlyList<UIPanelRenderQueue> panels)
    {
        if (!FirstAskIn(frame))
        {
            return false;
        }

        RunPass(panels);
        return true;
    }

    /// <inheritdoc cref="RunPassOnce(int, IReadOnlyList{UIPanelRenderQueue})"/>
    public static bool RunPassOnce(int frame, IReadOnlyList<UiPanel> panels)
    {
        if (!FirstAskIn(frame))
        {
            return false;
        }

        RunPass(panels);
        return true;
    }

    private static bool FirstAskIn(int frame)
    {
        if (frame == lastPassFrame)
        {
            return false;
        }

        lastPassFrame = frame;
        return true;
    }
}
