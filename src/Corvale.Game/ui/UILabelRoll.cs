using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>A marquee: a text wider than its clipping panel scrolls through it in a loop at 50 units a second.</summary>
public sealed partial class UILabelRoll : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UILabelRoll>("UILabelRoll")
            .Float("rollOffset", c => c.rollOffset, (c, v) => c.rollOffset = v);

    private const float Speed = 50;

    [Link] public UiPanel? panel { get; private set; }
    [Link] public UiLabel? label { get; private set; }
    public float rollOffset = 10;
    private float panelWidth;

    public float PanelWidth => panelWidth;

    protected override void Awake() => MeasurePanel();

    public void SetContent(string text)
    {
        if (label is null)
        {
            return;
        }

        // A cell fills its texts before it is shown, so the marquee may get its first text before it wakes.
        MeasurePanel();

        label.Text = text;
        float w = label.Width;
        if (w > panelWidth)
        {
            label.Transform.LocalPosition = Vector3.Zero;
            var tween = TweenPosition.Begin(label.SceneObject, w / Speed, new Vector3(-(w + panelWidth + rollOffset), 0, 0));
            tween.From = Vector3.Zero;
            tween.Style = TweenStyle.Loop;
        }
        else
        {
            label.Transform.LocalPosition = new Vector3(-panelWidth, 0, 0);
            if (label.GetComponent<TweenPosition>() is { } t)
            {
                t.Enabled = false;
            }
        }
    }

    private void MeasurePanel()
    {
        if (panel is not null)
        {
            panelWidth = panel.ClipSize.X - panel.ClipSoftness.X;
        }
    }
}
