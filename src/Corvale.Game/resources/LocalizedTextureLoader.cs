namespace Corvale.Game;

/// <summary>Loads the current language's version of a texture into the texture widget on its object.</summary>
public sealed class LocalizedTextureLoader : Behaviour
{
    /// <summary>The texture's folder and name, set with the object before it becomes active.</summary>
    public string m_subFolder = "";

    public string m_name = "";

    private ImageAssetItem? m_asset;

    protected override void Awake()
    {
        // Scene renderers with materials are not part of the engine yet; only texture widgets take one.
        var target = GetComponent<UiTexture>();
        if (target is null)
        {
            return;
        }

        var asset = m_asset = new ImageAssetItem(m_subFolder, m_name, true, true);
        asset.Load(() =>
        {
            if (asset.TexObject is TextureAsset texture && target)
            {
                target.MainTexture = texture.TextureId;
            }
        });
    }

    protected override void OnDestroy()
    {
        m_asset?.Destroy();
        m_asset = null;
    }
}
