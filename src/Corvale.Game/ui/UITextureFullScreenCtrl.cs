namespace Corvale.Game.Ui;

/// <summary>
/// Stretches a picture over the screen along the direction the UI root fits, 2 units past each edge, keeping its
/// proportions: across the full width when the root fits the width, else across the full height.
/// </summary>
public sealed class UITextureFullScreenCtrl : Behaviour, ILayoutBound
{
    /// <summary>How far the picture reaches past the screen's edges, so no seam shows.</summary>
    public const float Margin = 2;

    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UITextureFullScreenCtrl>("UITextureFullScreenCtrl")
            .Ref<UiWidget>("widget", c => c.m_Widget, (c, v) => c.m_Widget = v);

    public UiWidget? m_Widget;

    protected override void Start()
    {
        m_Widget ??= SceneObject.GetComponent<UiWidget>();
        if (m_Widget is not { } widget)
        {
            Enabled = false;
            return;
        }

        widget.AnchorUpdate = UiAnchorUpdate.OnStart;
        if (widget.Root is not { } root)
        {
            return;
        }

        if (widget.Height > 0)
        {
            widget.AspectRatio = (float)widget.Width / widget.Height;
        }

        var target = widget.LeftAnchor.Target;
        if (root.FitWidth)
        {
            widget.KeepAspect = UiAspect.BasedOnHeight;
            widget.SetAnchor(target, 0, -Margin, 0, Margin);
        }
        else
        {
            widget.KeepAspect = UiAspect.BasedOnWidth;
            widget.SetAnchor(target, -Margin, 0, Margin, 0);
        }

        widget.UpdateAnchors();
    }
}
