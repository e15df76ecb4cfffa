namespace Corvale.Game.Resources;

/// <summary>
/// Loads the current language's version of a texture into the texture widget on its object, or else into the
/// main texture of its renderer's shared material.
/// </summary>
public sealed class LocalizedTextureLoader : Behaviour
{
    /// <summary>The texture's folder and name, set with the object before it becomes active.</summary>
    public string m_subFolder = "";

    public string m_name = "";

    private ImageAssetItem? m_asset;

    protected override void Awake()
    {
        Action<int>? apply = null;
        if (GetComponent<UiTexture>() is { } widget)
        {
            apply = id =>
            {
                if (widget)
                {
                    widget.MainTexture = id;
                }
            };
        }
        else if (GetComponent<Renderer>()?.SharedMaterial is { } material)
        {
            apply = id => material.MainTextureId = id;
        }

        if (apply is null)
        {
            return;
        }

        // A texture that fails to load leaves the target as it was.
        var asset = m_asset = new ImageAssetItem(m_subFolder, m_name, true, true);
        asset.Load(() =>
        {
            if (asset.TexObject is TextureAsset texture)
            {
                apply(texture.TextureId);
            }
        });
    }

    protected override void OnDestroy()
    {
        m_asset?.Destroy();
        m_asset = null;
    }
}
