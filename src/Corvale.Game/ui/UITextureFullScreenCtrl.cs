namespace Corvale.Game.Ui;

/// <summary>
/// Stretches a picture over the screen along the direction the UI root fits, 2 units past each edge, keeping its
/// proportions: across the full width when the root fits the width, else across the full height.
/// </summary>
public sealed partial class UITextureFullScreenCtrl : Behaviour, ILayoutBound
{
    /// <summary>How far the picture reaches past the screen's edges, so no seam shows.</summary>
    public const float Margin = 2;

    /// <summary>The picture; its own node's widget when the layout names none.</summary>
    [Link(Optional = true)] public UiWidget? widget { get; private set; }

    protected override void Start()
    {
        widget ??= SceneObject.GetComponent<UiWidget>();
        if (widget is not { } picture)
        {
            Enabled = false;
            return;
        }

        picture.AnchorUpdate = UiAnchorUpdate.OnStart;
        if (picture.Root is not { } root)
        {
            return;
        }

        if (picture.Height > 0)
        {
            picture.AspectRatio = (float)picture.Width / picture.Height;
        }

        var target = picture.LeftAnchor.Target;
        if (root.FitWidth)
        {
            picture.KeepAspect = UiAspect.BasedOnHeight;
            picture.SetAnchor(target, 0, -Margin, 0, Margin);
        }
        else
        {
            picture.KeepAspect = UiAspect.BasedOnWidth;
            picture.SetAnchor(target, -Margin, 0, Margin, 0);
        }

        picture.UpdateAnchors();
    }
}
