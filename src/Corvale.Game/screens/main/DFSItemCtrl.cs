using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>The base of a chat list cell: the line it shows, its widget, and its object named by the line's index.</summary>
public partial class DFSItemCtrl : Behaviour
{
    public ChatInfo? data;
    [Link(Optional = true)] public UiWidget? widget { get; private set; }

    public ChatInfo? Data => data;

    public virtual void SetData(ChatInfo? info, int index)
    {
        if (info is null)
        {
            return;
        }

        data = info;
        RefreshItemName(index);
    }

    public virtual float GetContentHeight() => 0;

    protected void RefreshItemName(int index) => SceneObject.Name = index.ToString(CultureInfo.InvariantCulture);
}
