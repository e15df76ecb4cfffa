using Corvale.Game.Resources;

namespace Corvale.Game.Ui;

/// <summary>Pictures of the image bundles put into texture widgets; a missing picture leaves the widget's own.</summary>
public static class UIImages
{
    /// <summary>Loads "{folder}{name}" into <paramref name="target"/>; the item is the caller's to destroy.</summary>
    public static ImageAssetItem? Load(UiTexture? target, string folder, string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var item = new ImageAssetItem(folder, name);
        try
        {
            item.Load(() =>
            {
                if (target is { IsDestroyed: false } && item.TexObject is TextureAsset tex)
                {
                    target.MainTexture = tex.TextureId;
                }
            });
        }
        catch (Exception e)
        {
            Log.Warning($"Picture {folder}{name} failed: {e.Message}");
        }

        return item;
    }

    /// <summary>Destroys the item (when any) and clears the widget's picture.</summary>
    public static void Release(ref ImageAssetItem? item, UiTexture? target)
    {
        item?.Destroy();
        item = null;
        if (target is { IsDestroyed: false })
        {
            target.MainTexture = 0;
        }
    }
}
