namespace Corvale.Game.Ui;

/// <summary>What one opening hands to the window: where it came from, whether it is a return, and a payload.</summary>
public sealed class UIWndData(UIFlag preUIID, bool bReturn, object? exData)
{
    public UIFlag preUIID = preUIID;
    public bool bReturn = bReturn;
    public object? exData = exData;

    public UIFlag PreUIID => preUIID;

    public bool IsReturn => bReturn;

    public object? ExData => exData;
}
