namespace Corvale.Game.Ui.Actions;

/// <summary>Fades the object's own widget from the alpha it had when created to <see cref="ToAlpha"/>.</summary>
public sealed class TweenWidgetAlphaTo : TweenActionBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        BindBase(r.Register<TweenWidgetAlphaTo>("TweenWidgetAlphaTo"))
            .Float("toAlpha", c => c.toAlpha, (c, v) => c.toAlpha = v);

    public float toAlpha;
    private UiWidget? m_UIWidget;
    private float fromAlpha;

    public float ToAlpha
    {
        get => toAlpha;
        set => toAlpha = value;
    }

    protected override void Awake()
    {
        base.Awake();
        m_UIWidget = GetComponent<UiWidget>();
        fromAlpha = m_UIWidget?.Alpha ?? 1f;
    }

    public override void Prepare()
    {
        base.Prepare();
        SetAlpha(fromAlpha);
    }

    public override void Lerp(float normalizedTime) => SetAlpha(Mathematics.LerpFloat(fromAlpha, toAlpha, normalizedTime));

    // The done step writes nothing more: the alpha stays at the last step's value.
    public override void ResetStatus() => SetAlpha(fromAlpha);

    private void SetAlpha(float a)
    {
        if (m_UIWidget)
        {
            m_UIWidget!.Alpha = a;
        }
    }
}
