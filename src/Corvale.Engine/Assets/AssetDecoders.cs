namespace Corvale.Engine.Assets;

/// <summary>Turns one bundle entry into an asset. Throws on bytes it cannot read; the bundle reports that as an error.</summary>
public delegate Asset AssetDecoder(string name, string kind, byte[] bytes);

/// <summary>
/// The decoders per asset kind, by kind name. A kind without a decoder loads as raw bytes, so a bundle built
/// with a newer kind still opens on an older client.
/// </summary>
public static class AssetDecoders
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, AssetDecoder> ByKind = new(StringComparer.Ordinal);

    static AssetDecoders() => RegisterDefaults();

    public static void Register(string kind, AssetDecoder decoder)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(decoder);
        lock (Gate)
        {
            ByKind[kind] = decoder;
        }
    }

    public static bool IsRegistered(string kind)
    {
        lock (Gate)
        {
            return ByKind.ContainsKey(kind);
        }
    }

    public static Asset Decode(string name, string kind, byte[] bytes)
    {
        AssetDecoder? decoder;
        lock (Gate)
        {
            ByKind.TryGetValue(kind, out decoder);
        }

        return decoder is null ? new BytesAsset(name, kind, bytes) : decoder(name, kind, bytes);
    }

    private static void RegisterDefaults()
    {
        ByKind[AssetKinds.Bytes] = static (n, k, b) => new BytesAsset(n, k, b);
        ByKind[AssetKinds.Text] = static (n, k, b) => new TextAsset(n, k, b);
        ByKind[AssetKinds.Data] = DecodeData;
        ByKind[AssetKinds.Texture] = DecodeTexture;
        ByKind[AssetKinds.Font] = DecodeFont;
        ByKind[AssetKinds.Audio] = static (n, k, b) => new AudioClipAsset(n, k, Corvale.Engine.Audio.AudioClip.FromBytes(n, b));
        ByKind[AssetKinds.Model] = DecodeModel;
        ByKind[AssetKinds.Prefab] = DecodeModel;
        ByKind[AssetKinds.Animation] = static (n, k, b) => IsGlb(b) ? AnimationClipAsset.Decode(n, k, b) : new BytesAsset(n, k, b);
        ByKind[AssetKinds.Timeline] = TimelineAsset.Decode;
    }

    /// <summary>Templates are binary glTF files; an entry in another form stays raw bytes for whoever reads it.</summary>
    private static Asset DecodeModel(string name, string kind, byte[] bytes) =>
        IsGlb(bytes) ? ModelAsset.Decode(name, kind, bytes) : new BytesAsset(name, kind, bytes);

    private static bool IsGlb(byte[] bytes) => bytes.Length >= 12 && bytes[0] == (byte)'g' && bytes[1] == (byte)'l' && bytes[2] == (byte)'T' && bytes[3] == (byte)'F';

    private static Asset DecodeData(string name, string kind, byte[] bytes)
    {
        var text = new TextAsset(name, kind, bytes).Text;
        // Parse once here so a broken document fails at load, not later in whoever reads it.
        using (System.Text.Json.JsonDocument.Parse(text))
        {
        }

        return new DataAsset(name, kind, text);
    }

    private static Asset DecodeTexture(string name, string kind, byte[] bytes)
    {
        var data = Render.TextureRegistry.Register(name, bytes)
            ?? throw new InvalidDataException($"Texture '{name}' is not a PNG image.");
        return new TextureAsset(name, kind, data.Id, data.Width, data.Height);
    }

    private static Asset DecodeFont(string name, string kind, byte[] bytes)
    {
        if (!LooksLikeFont(bytes))
        {
            throw new InvalidDataException($"Font '{name}' is not a TrueType or OpenType face.");
        }

        return new FontAsset(name, kind, Render.FontRegistry.Register(name, bytes));
    }

    private static bool LooksLikeFont(ReadOnlySpan<byte> b) =>
        b.Length >= 12 && (b[..4].SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0])
            || b[..4].SequenceEqual("OTTO"u8) || b[..4].SequenceEqual("true"u8));
}
