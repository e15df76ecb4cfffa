/*
 * Fades a fixed set of widgets by a relative amount. Awake collects the widgets and their colours,
 * Prepare works out a start and end alpha for each, and Lerp and OnActionIsDone write them. The
 * two lists and two arrays share one index per widget, so they must keep the same length and
 * order.
 */
namespace Corvale.Game.Ui.Actions;

/// <summary>Fades the object's widget and the active widgets below it by <see cref="DeltaAlpha"/>.</summary>
public sealed class TweenAlphaBy : TweenActionBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        BindBase(r.Register<TweenAlphaBy>("TweenAlphaBy"))
            .Float("deltaAlpha", c => c.deltaAlpha, (c, v) => c.deltaAlpha = v);

    public float deltaAlpha;
    private readonly List<UiWidget> m_widgets = [];
    private readonly List<Color> m_colors = [];
    private float[] m_fromAlphas = [];
    private float[] m_toAlphas = [];

    public float DeltaAlpha
    {
        get => deltaAlpha;
        set => deltaAlpha = value;
    }

    protected override void Awake()
    {
        base.Awake();
        SceneObject.GetComponentsInChildren(m_widgets);
        m_colors.Clear();
        foreach (var w in m_widgets)
        {
            // This colour supplies the red, green and blue of each later write, so a tint changed
            // after Awake is overwritten by the fade.
            m_colors.Add(w.Color);
        }

        m_fromAlphas = new float[m_widgets.Count];
        m_toAlphas = new float[m_widgets.Count];
    }

    public override void Prepare()
    {
        base.Prepare();
        for (var i = 0; i < m_widgets.Count; i++)
        {
            m_fromAlphas[i] = m_widgets[i].Alpha;
            // The target is fixed here, so a later change of deltaAlpha waits for the next
            // Prepare. A start of 0.8 with a delta of 0.5 ends at 1, not 1.3.
            m_toAlphas[i] = Math.Clamp(m_fromAlphas[i] + deltaAlpha, 0, 1);
        }
    }

    public override void Lerp(float normalizedTime)
    {
        for (var i = 0; i < m_widgets.Count; i++)
        {
            m_widgets[i].Color = m_colors[i].WithAlpha(Mathematics.LerpFloat(m_fromAlphas[i], m_toAlphas[i], normalizedTime));
        }
    }

    public override void OnActionIsDone()
    {
        base.OnActionIsDone();
        for (var i = 0; i < m_widgets.Count; i++)
        {
            m_widgets[i].Color = m_colors[i].WithAlpha(m_toAlphas[i]);
        }
    }

    public override void ResetStatus()
    {
        for (var i = 0; i < m_widgets.Count; i++)
        {
            // Restores the whole colour seen in Awake, including its alpha, not the alpha read by
            // Prepare.
            m_widgets[i].Color = m_colors[i];
        }
    }
}
