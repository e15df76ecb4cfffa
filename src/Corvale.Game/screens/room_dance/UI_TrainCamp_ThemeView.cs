/*
 * Shows the camp's themes by pairing cells and table rows by index on the first Show. Later calls
 * only activate root, so the cells keep the first handler.
 */
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>The camp's first view: one cell per theme of the theme table, filled once.</summary>
public sealed partial class UI_TrainCamp_ThemeView : Behaviour, ILayoutBound
{
    [Link] public SceneObject? root { get; private set; }
    [Link] public List<UI_Cell_Theme?> themeArray { get; private set; } = [];
    public bool isInit;

    public void Show(UI_Cell_Theme.IHandler handler)
    {
        root?.SetActive(true);
        if (isInit)
        {
            return;
        }

        isInit = true;
        var rows = Config_t_traincamp_theme.Instance?.Array ?? [];
        // Stops at the shorter side: with 6 cells and 4 rows, cells 4 and 5 stay untouched.
        for (var i = 0; i < themeArray.Count && i < rows.Length; i++)
        {
            themeArray[i]?.Show(rows[i], handler);
        }
    }

    public void Hide() => root?.SetActive(false);
}
