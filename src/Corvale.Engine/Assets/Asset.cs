namespace Corvale.Engine.Assets;

/// <summary>Something taken from a bundle: its name and kind, and what its decoder made of the entry.</summary>
public class Asset(string name, string kind)
{
    public string Name { get; } = name;

    public string Kind { get; } = kind;

    /// <summary>Frees what the asset holds outside the managed heap (textures). Called when its bundle unloads with assets.</summary>
    public virtual void Release()
    {
    }

    public override string ToString() => $"{Name} ({Kind})";
}

/// <summary>The entry's bytes as they are.</summary>
public sealed class BytesAsset(string name, string kind, byte[] bytes) : Asset(name, kind)
{
    public byte[] Bytes { get; } = bytes;
}

/// <summary>A UTF-8 text.</summary>
public sealed class TextAsset(string name, string kind, byte[] bytes) : Asset(name, kind)
{
    public byte[] Bytes { get; } = bytes;

    public string Text { get; } = DecodeUtf8(bytes);

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }

        return System.Text.Encoding.UTF8.GetString(span);
    }
}

/// <summary>A JSON document (data assets, tables, layouts, atlas rectangles). The text is kept for typed reading.</summary>
public sealed class DataAsset(string name, string kind, string json) : Asset(name, kind)
{
    public string Json { get; } = json;

    public T? Deserialize<T>(System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) =>
        System.Text.Json.JsonSerializer.Deserialize(Json, type);
}

/// <summary>An image registered with the texture registry.</summary>
public sealed class TextureAsset(string name, string kind, int textureId, int width, int height) : Asset(name, kind)
{
    public int TextureId { get; private set; } = textureId;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public override void Release()
    {
        if (TextureId != 0)
        {
            Render.TextureRegistry.Release(TextureId);
            TextureId = 0;
        }
    }
}

/// <summary>A font face registered with the font registry.</summary>
public sealed class FontAsset(string name, string kind, int fontId) : Asset(name, kind)
{
    public int FontId { get; } = fontId;
}

/// <summary>A sound; long sounds stream from the bundle bytes as they play, short ones are decoded once.</summary>
public sealed class AudioClipAsset(string name, string kind, Corvale.Engine.Audio.AudioClip clip) : Asset(name, kind)
{
    public Corvale.Engine.Audio.AudioClip Clip { get; } = clip;
}
