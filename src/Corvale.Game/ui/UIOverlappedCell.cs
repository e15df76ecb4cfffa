namespace Corvale.Game.Ui;

/// <summary>Base of the cells of a <see cref="UIOverlappedGrid"/>: the grid tells each cell when it is created, shown, selected, refreshed and hidden.</summary>
public abstract class UIOverlappedCell : Behaviour
{
    protected UIOverlappedGrid? mParentGrid;
    protected int mCellIndex;

    public abstract void OnCellCreate(UIOverlappedGrid parent, int nCellIndex);

    public abstract void OnCellSelect(int nCellIndex);

    public abstract void OnCellRefresh(int nCellIndex);

    public abstract void OnCellShow(int nCellIndex);

    public abstract void OnCellHide();
}
