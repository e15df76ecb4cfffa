using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The item icons a recycled list shows, one load per icon name, kept until the list's window hides: a cell
/// refilled while scrolling takes its texture from here without allocating. <paramref name="owner"/> names the
/// window in the log.
/// </summary>
public sealed class ItemIcons(string owner)
{
    private readonly Dictionary<string, ImageAssetItem> icons = new(StringComparer.Ordinal);

    /// <summary>The icon's texture of an item, 0 while it loads or without an icon.</summary>
    public int TextureOf(Item_t_item? row) =>
        row is not null && icons.TryGetValue(row.f_IconName, out var icon) && icon.TexObject is TextureAsset tex ? tex.TextureId : 0;

    /// <summary>Starts the load of an item's icon once; <paramref name="loaded"/> runs when it arrives.</summary>
    public void Load(Item_t_item? row, Action loaded)
    {
        if (row is not { f_IconName: { Length: > 0 } name } || icons.ContainsKey(name))
        {
            return;
        }

        var icon = new ImageAssetItem(GoodsItemCtrl.IconFolder, name);
        icons[name] = icon;
        try
        {
            icon.Load(() =>
            {
                if (icon.IsLoadComplete)
                {
                    loaded();
                }
            });
        }
        catch (Exception e)
        {
            Log.Warning($"{owner}: icon {name} failed: {e.Message}");
        }
    }

    public void Clear()
    {
        foreach (var icon in icons.Values)
        {
            icon.Destroy();
        }

        icons.Clear();
    }
}
