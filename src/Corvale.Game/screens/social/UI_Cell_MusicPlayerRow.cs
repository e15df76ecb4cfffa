using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One row of the music player's recycled list: its cells show consecutive songs, those past the list's end hidden.</summary>
public sealed partial class UI_Cell_MusicPlayerRow : Behaviour, ILayoutBound
{
    [Link] public List<UI_Cell_MusicPlayerItem?> arrayItems { get; private set; } = [];

    public void InitData(int first, int last, List<SongItemData> list, UI_MusicPlayerWnd wnd)
    {
        for (var i = 0; i < arrayItems.Count; i++)
        {
            if (arrayItems[i] is not { } cell)
            {
                continue;
            }

            if (first + i <= last && first + i < list.Count)
            {
                cell.ShowUI(list[first + i], wnd.OnItemSongClick);
            }
            else
            {
                cell.HideUI();
            }
        }
    }

    /// <summary>Registers the row's cells with the window, which marks and hides them all.</summary>
    public void SaveCellSongItem(UI_MusicPlayerWnd wnd)
    {
        foreach (var cell in arrayItems)
        {
            if (cell is not null)
            {
                wnd.AddSongItem(cell);
            }
        }
    }
}
