using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>
/// A scene's baked lightmaps and fog. In a bundle it is a JSON entry of kind "LightmapDataAsset" that names
/// its textures, which are texture entries of the same bundle:
/// <code>
/// { "maps": [ { "index": 0, "scaleOffset": [1, 1, 0, 0], "color": "stage_lm0", "dir": "stage_dir0", "shadowMask": "" } ],
///   "settings": { "useFog": true, "fogColor": "8090A0FF", "fogMode": "Linear", "fogStart": 10, "fogEnd": 80 } }
/// </code>
/// Each map entry gets a lightmap record of its own; entries that name the same texture share one texture object.
/// </summary>
public sealed partial class LightmapDataAsset(string name, string kind) : Asset(name, kind)
{
    private MapSpec[] _specs = [];
    private bool _resolved;

    public MeshLightmapData[] Maps = [];

    public CustomRenderSettings Settings = new();

    /// <summary>Registers the decoder of the kind with the bundle reader.</summary>
    public static void RegisterDecoder()
    {
        if (!AssetDecoders.IsRegistered(LightmapAssetItem.DataKind))
        {
            AssetDecoders.Register(LightmapAssetItem.DataKind, Decode);
        }
    }

    /// <summary>Reads the JSON entry; the textures are looked up later with <see cref="Resolve"/>.</summary>
    public static LightmapDataAsset Decode(string name, string kind, byte[] bytes)
    {
        Document doc;
        try
        {
            doc = JsonSerializer.Deserialize(new TextAsset(name, kind, bytes).Text, DocumentJson.Default.Document)
                ?? throw new InvalidDataException($"Lightmap data '{name}' is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Lightmap data '{name}' is not valid: {e.Message}", e);
        }

        var asset = new LightmapDataAsset(name, kind) { _specs = doc.Maps ?? [] };
        var s = doc.Settings;
        if (s is not null)
        {
            asset.Settings = new CustomRenderSettings
            {
                UseFog = s.UseFog,
                FogColor = s.FogColor is { } hex && Color.TryParseHex(hex, out var c) ? c : Color.White,
                FogMode = s.FogMode,
                FogStartDistance = s.FogStart,
                FogEndDistance = s.FogEnd,
            };
        }

        asset.Maps = [.. asset._specs.Select(m => new MeshLightmapData
        {
            Index = m.Index,
            ScaleOffset = m.ScaleOffset is { Length: 4 } so ? new Vector4(so[0], so[1], so[2], so[3]) : new Vector4(1, 1, 0, 0),
            CLightmapData = new CustomLightmapData(),
        })];
        return asset;
    }

    /// <summary>
    /// Fills the entries' textures from <paramref name="textures"/> (by name) once; later calls change nothing,
    /// so every user of the asset shares the same entries and textures.
    /// </summary>
    public void Resolve(Func<string, TextureAsset?> textures)
    {
        if (_resolved)
        {
            return;
        }

        _resolved = true;
        var made = new Dictionary<string, Texture2D?>(StringComparer.Ordinal);
        Texture2D? Get(string? textureName)
        {
            if (string.IsNullOrEmpty(textureName))
            {
                return null;
            }

            if (!made.TryGetValue(textureName, out var texture))
            {
                var found = textures(textureName);
                if (found is null)
                {
                    Log.Warning($"Lightmap data '{Name}' names the texture '{textureName}', which its bundle lacks.");
                }

                texture = found is null ? null : Texture2D.FromRegistry(found.TextureId, found.Name, found.Width, found.Height);
                made[textureName] = texture;
            }

            return texture;
        }

        for (var i = 0; i < Maps.Length && i < _specs.Length; i++)
        {
            var entry = Maps[i].CLightmapData ??= new CustomLightmapData();
            entry.LightmapColor = Get(_specs[i].Color);
            entry.LightmapDir = Get(_specs[i].Dir);
            entry.ShadowMask = Get(_specs[i].ShadowMask);
        }
    }

    /// <summary>The entry's reader, written at build time: names in any case, the fog mode by name.</summary>
    [JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, UseStringEnumConverter = true)]
    [JsonSerializable(typeof(Document))]
    private sealed partial class DocumentJson : JsonSerializerContext;

    private sealed class Document
    {
        public MapSpec[]? Maps { get; set; }

        public SettingsSpec? Settings { get; set; }
    }

    private sealed class MapSpec
    {
        public int Index { get; set; }

        public float[]? ScaleOffset { get; set; }

        public string? Color { get; set; }

        public string? Dir { get; set; }

        public string? ShadowMask { get; set; }
    }

    private sealed class SettingsSpec
    {
        public bool UseFog { get; set; }

        public string? FogColor { get; set; }

        public FogMode FogMode { get; set; } = FogMode.Linear;

        public float FogStart { get; set; }

        public float FogEnd { get; set; }
    }
}
