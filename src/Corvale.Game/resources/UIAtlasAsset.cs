using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvale.Game.Resources;

/// <summary>
/// A UI atlas stored in a bundle as one entry of kind <see cref="AtlasKind"/>: the atlas description of the toolkit
/// with its page image as base64 PNG under "page", so the sprites and their texture always travel together.
/// </summary>
public sealed class UIAtlasAsset : Asset
{
    public const string AtlasKind = "atlas";

    private UIAtlasAsset(string name, UiAtlas atlas)
        : base(name, AtlasKind)
    {
        Atlas = atlas;
    }

    public UiAtlas Atlas { get; }

    /// <summary>Makes bundles decode atlas entries; safe to call more than once.</summary>
    public static void RegisterDecoder()
    {
        if (!AssetDecoders.IsRegistered(AtlasKind))
        {
            AssetDecoders.Register(AtlasKind, Decode);
        }
    }

    /// <summary>The entry bytes of an atlas: its description with the page added.</summary>
    public static byte[] Encode(byte[] pagePng, string spritesJson)
    {
        var node = JsonNode.Parse(spritesJson)?.AsObject() ?? throw new ArgumentException("The atlas description is not an object.");
        node["page"] = Convert.ToBase64String(pagePng);
        return Encoding.UTF8.GetBytes(node.ToJsonString());
    }

    public override void Release()
    {
        if (Atlas.TextureId != 0)
        {
            TextureRegistry.Release(Atlas.TextureId);
            Atlas.TextureId = 0;
        }
    }

    private static Asset Decode(string name, string kind, byte[] bytes)
    {
        var json = new TextAsset(name, kind, bytes).Text;
        string? page;
        using (var doc = JsonDocument.Parse(json))
        {
            page = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("page", out var p)
                ? p.GetString()
                : null;
        }

        if (string.IsNullOrEmpty(page))
        {
            throw new InvalidDataException($"Atlas '{name}' has no page image.");
        }

        var texture = TextureRegistry.Register(name, Convert.FromBase64String(page))
            ?? throw new InvalidDataException($"Atlas '{name}': the page is not a PNG image.");
        var atlas = UiAtlas.FromJson(name, texture.Id, json);
        if (atlas is null)
        {
            TextureRegistry.Release(texture.Id);
            throw new InvalidDataException($"Atlas '{name}' has a broken description.");
        }

        return new UIAtlasAsset(name, atlas);
    }
}
