using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>The camp's first view: one cell per theme of the theme table, filled once.</summary>
public sealed class UI_TrainCamp_ThemeView : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_TrainCamp_ThemeView>("UI_TrainCamp_ThemeView")
            .Ref<SceneObject>("root", c => c.root, (c, v) => c.root = v)
            .RefList<UI_Cell_Theme>("themeArray", c => c.themeArray);

    public SceneObject? root;
    public List<UI_Cell_Theme?> themeArray = [];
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
        for (var i = 0; i < themeArray.Count && i < rows.Length; i++)
        {
            themeArray[i]?.Show(rows[i], handler);
        }
    }

    public void Hide() => root?.SetActive(false);
}
