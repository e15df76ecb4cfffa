/*
 * Swaps a sprite's atlas for the one of the same name in the current language's bundle, and puts
 * back the atlas held at Awake when the language is Chinese. Awake records the sprite and its
 * atlas, then calls ApplyLanguage, which takes the atlas from the cache or starts a load that ends
 * in OnBundle. The bundle path, built from language and atlas name, keys the cache, the held
 * requests and the set of running loads alike.
 */
using System.Globalization;

namespace Corvale.Game.Resources;

/// <summary>Shows its sprite with the current language's version of the sprite's atlas.</summary>
public sealed class LocalizedAtlasLoader : Behaviour
{
    public const string PathFormat = "localize/uiatlas/{0}/{1}.u";

    private UiSprite? m_sprite;
    private UiAtlas? m_oldAtlas;
    private readonly Dictionary<string, UiAtlas> m_cache = new(StringComparer.Ordinal);

    // Every bundle this behaviour holds a reference to, loaded or still loading, so destroying it gives
    // all of them back (a path whose bundle lacked the atlas is never cached, and would otherwise leak).
    private readonly Dictionary<string, AssetRequest> m_requests = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_loading = new(StringComparer.Ordinal);

    static LocalizedAtlasLoader() => UIAtlasAsset.RegisterDecoder();

    public static string BundlePath(Language language, string atlasName) =>
        string.Format(CultureInfo.InvariantCulture, PathFormat, language.ToString().ToLowerInvariant(), atlasName);

    public void ApplyLanguage()
    {
        var language = LanguageSetting.CurrentLanguage;
        if (language == Language.Chinese)
        {
            if (m_oldAtlas is not null && m_sprite)
            {
                m_sprite!.Atlas = m_oldAtlas;
                m_sprite.MakePixelPerfect();
            }

            return;
        }

        // A sprite without an atlas gives no name to build a path from; SharedAtlasLoader calls
        // again once it has filled one in.
        if (!m_sprite || m_sprite!.Atlas is not { } atlas)
        {
            return;
        }

        var atlasName = atlas.Name;
        var path = BundlePath(language, atlasName);
        if (m_cache.TryGetValue(path, out var cached))
        {
            m_sprite.Atlas = cached;
            m_sprite.MakePixelPerfect();
            return;
        }

        // Hidden until OnBundle reports, which shows it again on failure too, then with the atlas
        // it had.
        m_sprite.Enabled = false;
        if (!m_loading.Add(path))
        {
            return;
        }

        var request = BundleLoader.Instance.LoadAssetBundle(path, r => OnBundle(path, atlasName, r), true, false);
        // A load that reports back before returning has already removed the path, and OnBundle has
        // settled m_requests; storing here would bring back an entry it dropped.
        if (m_loading.Contains(path))
        {
            m_requests[path] = request;
        }
    }

    protected override void Awake()
    {
        m_sprite = GetComponent<UiSprite>();
        m_oldAtlas = m_sprite?.Atlas;
        ApplyLanguage();
    }

    protected override void OnDestroy()
    {
        foreach (var request in m_requests.Values)
        {
            BundleLoader.Instance.DeleteAssetBundle(request);
        }

        m_requests.Clear();
        m_loading.Clear();
        m_cache.Clear();
    }

    private void OnBundle(string path, string atlasName, AssetRequest? request)
    {
        // OnDestroy has already given back the requests, so a late report must not record one
        // again.
        if (IsDestroyed)
        {
            return;
        }

        m_loading.Remove(path);
        if (m_sprite)
        {
            m_sprite!.Enabled = true;
        }

        if (request is null)
        {
            // The loader has dropped the failed request and logged it; there is no reference left to give back.
            m_requests.Remove(path);
            return;
        }

        m_requests[path] = request;
        if (request.Load(atlasName, UIAtlasAsset.AtlasKind) is not UIAtlasAsset asset)
        {
            Log.Warning("Cann't find UIAtlas: " + path, m_sprite);
            // Dropped from the map before it is given back, so OnDestroy does not release it a
            // second time.
            m_requests.Remove(path);
            BundleLoader.Instance.DeleteAssetBundle(request);
            return;
        }

        if (m_sprite && m_sprite!.Atlas is not null)
        {
            m_sprite.Atlas = asset.Atlas;
            m_sprite.MakePixelPerfect();
        }

        m_cache[path] = asset.Atlas;
    }
}
