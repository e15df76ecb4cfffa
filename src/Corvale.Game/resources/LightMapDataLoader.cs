using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>
/// Applies a scene's baked lightmaps and fog, and counts for the whole process how many live applications
/// use each lightmap entry, so that shared lightmap textures are cleared only when the last scene using
/// them goes away.
/// </summary>
public sealed class LightMapDataLoader : Behaviour
{
    private static readonly Dictionary<CustomLightmapData, int> referenceCount = new(ReferenceEqualityComparer.Instance);

    static LightMapDataLoader() => ResettableState.Register(Clear);

    private readonly HashSet<CustomLightmapData> lightmapDatas = new(ReferenceEqualityComparer.Instance);
    private LightmapDataAsset? asset;

    /// <summary>The lower-cased scene name.</summary>
    public string LightmapAssetName = "";

    public LightmapAssetItem? AssetItem;

    /// <summary>The object under which the receiving renderers lie.</summary>
    public SceneObject? RRoot;

    public LightmapDataAsset? Asset
    {
        get => asset;
        set => asset = value;
    }

    /// <summary>Live applications of <paramref name="entry"/> in the process (0 when none).</summary>
    public static int ReferenceCountOf(CustomLightmapData entry) => referenceCount.GetValueOrDefault(entry);

    public static int ReferencedEntries => referenceCount.Count;

    /// <summary>Empties the process-wide counts.</summary>
    public static void Clear() => referenceCount.Clear();

    /// <summary>Starts loading the lightmaps of scene <paramref name="assetName"/> for the renderers under <paramref name="rendersRoot"/>.</summary>
    public void Load(SceneObject? rendersRoot, string assetName)
    {
        RRoot = rendersRoot;
        LightmapAssetName = assetName.ToLowerInvariant();
        AssetItem?.Destroy();
        var item = new LightmapAssetItem(LightmapAssetName + Utility.Constant.SceneLightmapAssetSuffix);
        AssetItem = item;
        item.Load(() =>
        {
            if (AssetItem != item || IsDestroyed)
            {
                return;
            }

            asset = item.Data as LightmapDataAsset;
            Init(RRoot is null ? [] : [.. RRoot.GetComponentsInChildren<LightmapRequire>()]);
        });
    }

    /// <summary>Applies the data asset set through <see cref="Asset"/> to the markers under the object named by the first "_" piece of this object's name.</summary>
    public void Init()
    {
        var rootName = SceneObject.Name.Split('_')[0];
        var root = SceneObject.FindByName(rootName);
        Init(root is null ? [] : [.. root.GetComponentsInChildren<LightmapRequire>()]);
    }

    /// <summary>Applies the data asset to <paramref name="requires"/>: one engine lightmap record per map entry, and the fog.</summary>
    public void Init(LightmapRequire[] requires)
    {
        if (asset is null)
        {
            return;
        }

        var maps = asset.Maps;
        var lightmaps = new List<LightmapData>(maps.Length);
        foreach (var map in maps)
        {
            var entry = map.CLightmapData ??= new CustomLightmapData();
            lightmaps.Add(entry.GetLightmapData());
            lightmapDatas.Add(entry);

            // Data that does not match the scene loses that renderer's lightmap, not the whole scene's.
            var renderer = map.Index >= 0 && map.Index < requires.Length ? requires[map.Index].GetComponent<MeshRenderer>() : null;
            if (renderer is null)
            {
                Log.Warning($"Lightmap '{LightmapAssetName}': entry {lightmaps.Count - 1} names marker {map.Index}, "
                    + $"but {requires.Length} markers were found or the marker has no mesh renderer.");
            }
            else
            {
                renderer.LightmapIndex = lightmaps.Count - 1;
                renderer.LightmapScaleOffset = map.ScaleOffset;
            }

            referenceCount[entry] = referenceCount.GetValueOrDefault(entry) + 1;
        }

        LightmapSettings.Lightmaps = [.. lightmaps];

        var settings = asset.Settings;
        RenderSettings.Fog = settings.UseFog;
        RenderSettings.FogColor = settings.FogColor;
        RenderSettings.FogMode = settings.FogMode;
        RenderSettings.FogStartDistance = settings.FogStartDistance;
        RenderSettings.FogEndDistance = settings.FogEndDistance;
    }

    protected override void OnDestroy()
    {
        foreach (var entry in lightmapDatas)
        {
            if (!referenceCount.TryGetValue(entry, out var count))
            {
                continue;
            }

            count--;
            if (count > 0)
            {
                referenceCount[entry] = count;
                continue;
            }

            referenceCount.Remove(entry);
            var current = LightmapSettings.Lightmaps;
            foreach (var record in current)
            {
                if (entry.Equals(record))
                {
                    record.LightmapColor = null;
                    record.LightmapDir = null;
                    record.ShadowMask = null;
                }
            }

            LightmapSettings.Lightmaps = current;
        }

        lightmapDatas.Clear();
        AssetItem?.Destroy();
        AssetItem = null;
    }
}
