namespace Corvale.Game.Ui;

/// <summary>
/// Keeps an effect's materials drawing right after the widgets of its panel: the panel's render-queue pass hands
/// it a base queue, and it renumbers its material groups from base + 1 upward, keeping groups that shared a queue
/// together and in their order. A repeat call with the same base changes nothing.
/// </summary>
public class UIParticlesEffectAutoSort : Behaviour
{
    public UIPanelRenderQueue? panel;
    public readonly List<Material> mats = [];
    public int beginRenderQ = -1;
    public int totalRenderQ;

    protected override void Start() => Collect();

    /// <summary>Finds the panel above, takes the materials of every renderer below (inactive ones too) and registers.</summary>
    public void Collect()
    {
        // The nearest window panel carries the render-queue side; a bare render-queue object serves on its own.
        panel = SceneObject.GetComponentInParent<UiPanel>() is { } uiPanel ? UIPanelRenderQueue.Of(uiPanel)
            : SceneObject.GetComponentInParent<UIPanelRenderQueue>();
        if (panel is null)
        {
            Enabled = false;
            return;
        }

        mats.Clear();
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>(true))
        {
            foreach (var material in MaterialsOf(renderer))
            {
                if (material is not null)
                {
                    mats.Add(material);
                }
            }
        }

        // A stable order, so equal queues keep the order they were found in.
        var sorted = mats.OrderBy(m => m.RenderQueue).ToList();
        mats.Clear();
        mats.AddRange(sorted);
        if (!panel.uiEffectList.Contains(this))
        {
            panel.uiEffectList.Add(this);
        }
    }

    /// <summary>The materials this sorter renumbers: the shared ones.</summary>
    protected virtual IEnumerable<Material?> MaterialsOf(Renderer renderer) => renderer.SharedMaterials;

    /// <summary>Renumbers from <paramref name="rq"/> and returns how many queues it takes, the free base included.</summary>
    public int UpdateRendererQueue(int rq)
    {
        if (panel is null || mats.Count == 0)
        {
            return 0;
        }

        if (rq == beginRenderQ)
        {
            return totalRenderQ;
        }

        beginRenderQ = rq;
        var last = -1;
        var groups = 0;
        foreach (var material in mats)
        {
            if (material.RenderQueue != last)
            {
                last = material.RenderQueue;
                groups++;
            }

            material.RenderQueue = rq + groups;
        }

        totalRenderQ = groups + 1;
        return totalRenderQ;
    }

    protected override void OnDestroy() => panel?.uiEffectList.Remove(this);
}
