namespace Corvale.Game.Ui;

/// <summary>
/// Fits the UI root to the screen's shape: a screen wider than the design fits the height (the sides show more),
/// a narrower one fits the width (top and bottom show more), so the design is never cut.
/// </summary>
public sealed partial class UIRootAutoScale : Behaviour, ILayoutBound
{
    protected override void Start()
    {
        if (SceneObject.GetComponent<UiRoot>() is { } root)
        {
            Fit(root);
        }
    }

    /// <summary>Sets the root's fit flags for the current screen size.</summary>
    public static void Fit(UiRoot root)
    {
        var (w, h) = root.ScreenSize;
        var screen = (float)w / h;
        var design = root.ManualHeight > 0 ? (float)root.ManualWidth / root.ManualHeight : screen;
        var fitHeight = screen >= design;
        root.FitHeight = fitHeight;
        root.FitWidth = !fitHeight;
    }
}
