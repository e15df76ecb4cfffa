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

    static UIPanelRenderQueue() => ResettableState.Register(static () => lastPassFrame = -1);

    public readonly List<UIParticlesEffectAutoSort> uiEffectList = [];

    public UIPanelRenderQueueMode RenderQueueMode { get; set; }

    public int StartingRenderQueue { get; set; } = FirstQueue;

    /// <summary>How many draw calls the panel's widgets make; the backend's widget batches.</summary>
    public int DrawCallCount { get; set; }

    /// <summary>Assigns the queues of <paramref name="panels"/> in order and asks the sorters of the automatic ones.</summary>
    public static void RunPass(IReadOnlyList<UIPanelRenderQueue> panels)
    {
        var rq = FirstQueue;
        for (var i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            switch (p.RenderQueueMode)
            {
                case UIPanelRenderQueueMode.Automatic:
                    p.StartingRenderQueue = rq;
                    var baseQueue = rq + p.DrawCallCount;
                    var widest = 0;
                    foreach (var sorter in p.uiEffectList)
                    {
                        widest = Math.Max(widest, sorter.UpdateRendererQueue(baseQueue));
                    }

                    rq = baseQueue + widest;
                    break;
                case UIPanelRenderQueueMode.StartAt when p.DrawCallCount > 0:
                    rq = Math.Max(rq, p.StartingRenderQueue + p.DrawCallCount);
                    break;
                case UIPanelRenderQueueMode.Explicit when p.DrawCallCount > 0:
                    rq = Math.Max(rq, p.StartingRenderQueue + 1);
                    break;
            }
        }
    }

    /// <summary>The pass at most once a frame, however many panels ask.</summary>
    public static bool RunPassOnce(int frame, IReadOnlyList<UIPanelRenderQueue> panels)
    {
        if (frame == lastPassFrame)
        {
            return false;
        }

        lastPassFrame = frame;
        RunPass(panels);
        return true;
    }
}
