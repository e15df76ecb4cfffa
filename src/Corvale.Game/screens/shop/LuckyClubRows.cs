using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>The recycled lists of the lucky club's windows: a row template of the club's package, loaded once, makes a list's rows.</summary>
internal static class LuckyClubRows
{
    /// <summary>
    /// Loads <paramref name="template"/> (kept in <paramref name="asset"/> until the window hides) and, once it is in
    /// and the window still stands, makes the list's rows, keeps those of <typeparamref name="TRow"/> and calls
    /// <paramref name="ready"/>; a list whose rows are made already is left alone.
    /// </summary>
    public static void Prepare<TRow>(UIPanelBase owner, UIWrapContentHelper? list, ref UIPrefabAssetItem? asset, string template, List<TRow> rows, Action ready)
        where TRow : Behaviour
    {
        if (list is null || list.WasInitPrefab)
        {
            return;
        }

        var item = asset ??= new UIPrefabAssetItem(UIFlag.ui_lucky_surpise_club.ToString(), template);
        item.Load(() =>
        {
            if (owner.IsDestroyed || list.WasInitPrefab || item.Template is not { } prefab)
            {
                return;
            }

            foreach (var row in list.PrepareCell(prefab))
            {
                if (row.GetComponent<TRow>() is { } made)
                {
                    rows.Add(made);
                }
            }

            ready();
        });
    }
}
