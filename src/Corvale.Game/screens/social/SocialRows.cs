using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The recycled lists of the screens: a list's row template comes from its window's package once,
/// the list makes its rows from it (each named by its place), and then fills and refills them.
/// </summary>
public static class SocialRows
{
    /// <summary>
    /// Loads the row template <paramref name="template"/> of <paramref name="package"/> (once, into
    /// <paramref name="asset"/>) and lets <paramref name="list"/> make its rows, whose <typeparamref name="TRow"/>
    /// go into <paramref name="rows"/>; <paramref name="ready"/> runs once the rows exist (at once when they did).
    /// </summary>
    public static void Prepare<TRow>(Behaviour owner, UIWrapContentHelperBase? list, UIFlag package, string template, ref UIPrefabAssetItem? asset, List<TRow> rows, Action ready)
        where TRow : Behaviour
    {
        if (list is null)
        {
            return;
        }

        if (list.WasInitPrefab)
        {
            ready();
            return;
        }

        var item = asset ??= new UIPrefabAssetItem(package, template);
        item.Load(() =>
        {
            if (owner.IsDestroyed || list.WasInitPrefab || item.Template is not { } prefab)
            {
                return;
            }

            var made = list.PrepareCell(prefab);
            for (var i = 0; i < made.Count; i++)
            {
                made[i].Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (made[i].GetComponent<TRow>() is { } row)
                {
                    rows.Add(row);
                }
            }

            ready();
        });
    }

    /// <summary>
    /// Fills a row's cells from entry <paramref name="first"/> on: cell i shows entry first + i while there is one
    /// (with its index and the window <paramref name="owner"/>), and the cells past the last entry hide.
    /// </summary>
    public static void Fill<TCell, TEntry, TOwner>(IReadOnlyList<TCell> cells, IReadOnlyList<TEntry> entries, int first, TOwner owner,
        Action<TCell, TEntry, int, TOwner> show, Action<TCell> hide)
    {
        for (var i = 0; i < cells.Count; i++)
        {
            var index = first + i;
            if (index < entries.Count)
            {
                show(cells[i], entries[index], index, owner);
            }
            else
            {
                hide(cells[i]);
            }
        }
    }

    /// <summary>Hides every cell of a window's lists and lets go of both row templates.</summary>
    public static void Release<TCell>(IEnumerable<TCell> cells, Action<TCell> hide, ref UIPrefabAssetItem? asset, ref UIPrefabAssetItem? tagAsset)
    {
        foreach (var cell in cells)
        {
            hide(cell);
        }

        asset?.Destroy();
        tagAsset?.Destroy();
        (asset, tagAsset) = (null, null);
    }

    /// <summary>Sizes the list for <paramref name="count"/> entries and fills every row again; <paramref name="toTop"/> scrolls back to the first.</summary>
    public static void Refill(UIWrapContentHelper? list, int count, bool toTop)
    {
        if (list is null || !list.WasInitPrefab)
        {
            return;
        }

        list.SetItemRange(count, true);
        if (toTop)
        {
            list.ResetPanelAndClildPos();
        }

        list.UpdateAllItem();
    }
}
