using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>What the two list helpers share: the pool of cells, the refills and the coupling with the scroll bar.</summary>
public abstract partial class UIWrapContentHelperBase : Behaviour
{
    [Link(Optional = true)] public UiProgressBar? verticalScrollBar { get; private set; }
    private bool mIgnoreCallbacks;
    private bool wasInitPrefab;
    private List<SceneObject> list = [];
    private Action<UiProgressBar, float>? _onBar;

    public bool WasInitPrefab => wasInitPrefab;

    public Transform cachedTransform => Transform;

    public IReadOnlyList<SceneObject> Cells => list;

    protected abstract UIWrapContentEx? Wrap { get; }

    /// <summary>Builds the pool of cells from <paramref name="template"/>; call once.</summary>
    public abstract List<SceneObject> PrepareCell(SceneObject template);

    /// <summary>Puts the list at fraction <paramref name="v"/> of its scroll range.</summary>
    public abstract void MovePanel(float v);

    public abstract float GetCurrentScrollValue();

    /// <summary>Bar at 0; the bar moves the list and the list's glides move the bar.</summary>
    protected void HookScrollBar()
    {
        if (verticalScrollBar is null)
        {
            return;
        }

        verticalScrollBar.SetValue(0, false);
        verticalScrollBar.Changed += _onBar ??= OnScrollBar;
        if (Wrap?.CachedView is { } view)
        {
            view.OnMomentumMove = OnPanelMove;
        }
    }

    /// <summary>Makes <paramref name="count"/> active copies of <paramref name="template"/> at their places and sorts them for the wrap content.</summary>
    protected List<SceneObject> BuildPool(SceneObject template, int count, Func<int, Vector3> place)
    {
        list = [];
        for (var i = 0; i < count; i++)
        {
            var cell = SceneObject.Instantiate(template, Transform);
            cell.SetActive(true);
            cell.Transform.LocalPosition = place(i);
            list.Add(cell);
        }

        Wrap?.SortBasedOnScrollMovement();
        wasInitPrefab = true;
        return list;
    }

    /// <summary>Only the first <paramref name="lines"/> cells active (a list that fits its pool), or all.</summary>
    protected void ActivateCells(int lines)
    {
        for (var j = 0; j < list.Count; j++)
        {
            list[j].SetActive(j < lines);
        }
    }

    public void ResetPanelAndClildPos() => Wrap?.ResetPanelAndChildPos();

    public void ResetChildPositions()
    {
        Wrap?.ResetChildPos();
        UpdateAllItem();
    }

    /// <summary>Re-fills every cell where it is, so a refresh keeps the scroll position.</summary>
    public void UpdateAllItem() => Wrap?.UpdateAllItems();

    public void SetScrollBarValue(float value)
    {
        if (verticalScrollBar is not null)
        {
            verticalScrollBar.Value = value;
        }
    }

    public float ScrollBarValue() => verticalScrollBar?.Value ?? 0;

    public void SetScrollBarIsShow(bool show)
    {
        if (verticalScrollBar is not null)
        {
            verticalScrollBar.Alpha = show ? 1 : 0;
        }
    }

    private void OnScrollBar(UiProgressBar bar, float value)
    {
        if (mIgnoreCallbacks)
        {
            return;
        }

        mIgnoreCallbacks = true;
        MovePanel(value);
        mIgnoreCallbacks = false;
    }

    private void OnPanelMove()
    {
        if (mIgnoreCallbacks || verticalScrollBar is null)
        {
            return;
        }

        mIgnoreCallbacks = true;
        verticalScrollBar.Value = GetCurrentScrollValue();
        mIgnoreCallbacks = false;
    }
}
