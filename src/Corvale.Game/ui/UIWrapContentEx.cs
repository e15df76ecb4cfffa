using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>
/// The wrap content the list helpers drive. It does nothing until its helper has built the pool and sorted it:
/// the toolkit's start-up is skipped, every child (active or not) is a cell, cells keep their positions and
/// their place in the sorted list (<c>wrapIndex</c>) for good. Lines are position over item size along the
/// axis, so a vertical list's lines run 0, −1, −2 … downward. Passes run only while it is enabled.
/// </summary>
public partial class UIWrapContentEx : UiWrapContent, ILayoutBound
{
    private UiPanel? mPanel;
    private UiScrollView? mScroll;

    public UiPanel? CachedPanel => mPanel ??= SceneObject.GetComponentInParent<UiPanel>();

    public UiScrollView? CachedView => mScroll ??= CachedPanel?.GetComponent<UiScrollView>();

    // The toolkit's first pass reports every cell; the helpers fill cells themselves, and the component is
    // often disabled (so never started) before its first pass.
    public UIWrapContentEx() => FirstTime = false;

    protected override void Start() => FirstTime = false;

    protected override void OnMove(UiPanel panel)
    {
        if (Enabled)
        {
            WrapContent();
        }
    }

    public override int LineIndex(Vector3 p, bool horizontal) =>
        horizontal ? (int)MathF.Round(p.X / ItemSize) : (int)MathF.Round(p.Y / ItemSize);

    public override void SortBasedOnScrollMovement()
    {
        Bind();
        if (BoundScrollView is null)
        {
            return;
        }

        var cells = ChildList;
        cells.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            cells.Add(Transform.GetChild(i));
        }

        // Insertion sort: stable, so cells at the same place keep their child order.
        var horizontal = IsHorizontal;
        for (var i = 1; i < cells.Count; i++)
        {
            var c = cells[i];
            var j = i - 1;
            while (j >= 0 && Before(c, cells[j], horizontal))
            {
                cells[j + 1] = cells[j];
                j--;
            }

            cells[j + 1] = c;
        }
    }

    private static bool Before(Transform a, Transform b, bool horizontal) =>
        horizontal ? a.LocalPosition.X < b.LocalPosition.X : a.LocalPosition.Y > b.LocalPosition.Y;

    /// <summary>Returns the scroll view to its start and keeps it within its content.</summary>
    public void ResetChildPos()
    {
        if (CachedView is not { } view)
        {
            return;
        }

        view.ResetPosition();
        view.RestrictWithinPanel = true;
    }

    /// <summary>Scrolls back to the very start and lines every cell up from line 0, reporting each one.</summary>
    public void ResetPanelAndChildPos()
    {
        if (CachedPanel is not { } panel || CachedView is not { } view)
        {
            return;
        }

        panel.ClipOffset = Vector2.Zero;
        panel.Transform.LocalPosition = Vector3.Zero;
        view.DisableSpring();
        view.CurrentMomentum = Vector2.Zero;
        view.RestrictWithinPanel = true;
        var horizontal = IsHorizontal;
        var cells = ChildList;
        for (var i = 0; i < cells.Count; i++)
        {
            cells[i].LocalPosition = horizontal ? new Vector3(i * ItemSize, 0, 0) : new Vector3(0, -i * ItemSize, 0);
            UpdateItem(cells[i], i);
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        mPanel = null;
        mScroll = null;
    }
}
