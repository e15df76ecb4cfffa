using Corvale.Game.Resources;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The icon picture of a creation cell, from "ItemIcon/". A picture arriving for an icon since replaced is dropped.
/// </summary>
public sealed class CellIcon(UiTexture? icon)
{
    private ImageAssetItem? asset;

    public void Load(string iconName)
    {
        Clean();
        if (string.IsNullOrEmpty(iconName))
        {
            return;
        }

        var item = new ImageAssetItem("ItemIcon/", iconName);
        asset = item;
        item.Load(() =>
        {
            if (asset == item && icon is not null && item.TexObject is TextureAsset texture)
            {
                icon.MainTexture = texture.TextureId;
            }
        });
    }

    public void Clean()
    {
        asset?.Destroy();
        asset = null;
        if (icon is not null)
        {
            icon.MainTexture = 0;
        }
    }
}
