using Corvale.Game.Resources;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// One picture of a room window (a background, a stage, mode, song or head icon): loaded from its image folder
/// and put on its texture when it arrives; loading another or releasing forgets the last one, so a late
/// arrival never lands on a texture that has moved on. A window works without its pictures. A copied cell gets its
/// own: shared with the template's other copies, one row hiding its cell would drop another row's picture on its way.
/// </summary>
public sealed class WindowImage : IFreshOnCopy
{
    private ImageAssetItem? item;

    public bool IsLoaded => item is not null;

    public object FreshCopy() => new WindowImage();

    public void Load(string folder, string name, UiTexture? target)
    {
        Release(target);
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        var asset = item = new ImageAssetItem(folder, name);
        try
        {
            asset.Load(() =>
            {
                if (ReferenceEquals(item, asset) && target is not null && asset.TexObject is TextureAsset tex)
                {
                    target.MainTexture = tex.TextureId;
                }
            });
        }
        catch (Exception ex)
        {
            Log.Warning($"Picture {folder}/{name} unavailable: {ex.Message}");
        }
    }

    public void Release(UiTexture? target)
    {
        item?.Destroy();
        item = null;
        if (target is not null)
        {
            target.MainTexture = 0;
        }
    }
}
