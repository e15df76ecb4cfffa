/*
 * Fades a fixed set of widgets from their own alphas to one shared value. Awake records the
 * widgets and colours, Prepare reads the start alphas, and Lerp blends each towards the target.
 * Lists and array are matched by index, so a destroyed widget keeps its slot and is only passed
 * over.
 */
namespace Corvale.Game.Ui.Actions;

/// <summary>Fades the object's widget and the active widgets below it to <see cref="ToAlpha"/>; widgets destroyed since are skipped.</summary>
public sealed class TweenAlphaTo : TweenActionBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        BindBase(r.Register<TweenAlphaTo>("TweenAlphaTo"))
            .Float("toAlpha", c => c.toAlpha, (c, v) => c.toAlpha = v);

    public float toAlpha;
    private readonly List<UiWidget> m_widgets = [];
    private readonly List<Color> m_colors = [];
    private float[] m_alphas = [];

    public float ToAlpha
    {
        get => toAlpha;
        set => toAlpha = value;
    }

    protected override void Awake()
    {
        base.Awake();
        SceneObject.GetComponentsInChildren(m_widgets);
        m_colors.Clear();
        foreach (var w in m_widgets)
        {
            // Later writes take red, green and blue from this copy and change only the alpha.
            m_colors.Add(w.Color);
        }

        m_alphas = new float[m_widgets.Count];
    }

    public override void Prepare()
    {
        base.Prepare();
        for (var i = 0; i < m_widgets.Count; i++)
        {
            // The widget's truth test fails once it is destroyed; removing it from the list
            // instead would shift the indices of the others.
            if (m_widgets[i])
            {
                m_alphas[i] = m_widgets[i].Alpha;
            }
        }
    }

    public override void Lerp(float normalizedTime)
    {
        for (var i = 0; i < m_widgets.Count; i++)
        {
            if (m_widgets[i])
            {
                // The target is read on each step, so changing toAlpha during a run takes effect
                // at once. From 1 to 0.5 at time 0.5 gives 0.75.
                m_widgets[i].Color = m_colors[i].WithAlpha(Mathematics.LerpFloat(m_alphas[i], toAlpha, normalizedTime));
            }
        }
    }

    public override void OnActionIsDone()
    {
        base.OnActionIsDone();
        for (var i = 0; i < m_widgets.Count; i++)
        {
            if (m_widgets[i])
            {
                m_widgets[i].Color = m_colors[i].WithAlpha(toAlpha);
            }
        }
    }

    public override void ResetStatus()
    {
        for (var i = 0; i < m_widgets.Count; i++)
        {
            if (m_widgets[i])
            {
                // Goes back to the colour and alpha recorded in Awake, whatever Prepare read
                // since.
                m_widgets[i].Color = m_colors[i];
            }
        }
    }
}
