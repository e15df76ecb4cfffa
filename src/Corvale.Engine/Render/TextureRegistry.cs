using System.Buffers.Binary;

namespace Corvale.Engine.Render;

/// <summary>An image known to the engine: encoded bytes (PNG) and its pixel size, read from the header.</summary>
public sealed record TextureData(int Id, string Name, byte[] Encoded, int Width, int Height);

/// <summary>
/// Images by id for the render list. The core only reads sizes; the backend decodes and uploads the bytes
/// the first time an id is drawn and frees them when the id is released.
/// </summary>
public static class TextureRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<int, TextureData> ById = [];
    private static int _next = 1;

    /// <summary>Raised when an id is released, so the backend frees its copy.</summary>
    public static event Action<int>? Released;

    /// <summary>
    /// The backend's decoder for images that are drawn soon, run on the thread that asks; null while the backend
    /// decodes only at the first draw. The first draw of an image decoded ahead only uploads it.
    /// </summary>
    public static Action<TextureData>? AheadDecoder { get; set; }

    /// <summary>Has the backend decode the image of <paramref name="id"/> now, on this thread, ahead of its first draw.</summary>
    public static void DecodeAhead(int id)
    {
        if (AheadDecoder is { } decode && TryGet(id, out var data))
        {
            decode(data);
        }
    }

    /// <summary>Registers PNG bytes. Returns null (and registers nothing) when they are not a PNG.</summary>
    public static TextureData? Register(string name, byte[] png)
    {
        if (!TryReadPngSize(png, out var width, out var height))
        {
            return null;
        }

        lock (Gate)
        {
            var data = new TextureData(_next++, name, png, width, height);
            ById[data.Id] = data;
            return data;
        }
    }

    /// <summary>An id that no registered image uses, for textures the backend makes itself (render targets).</summary>
    public static int ReserveId()
    {
        lock (Gate)
        {
            return _next++;
        }
    }

    /// <summary>
    /// Replaces the bytes of a registered id (or registers them under a reserved one), and tells the backend
    /// to drop its copy so the next draw uploads the new image. False when the bytes are not a PNG.
    /// </summary>
    public static bool Update(int id, string name, byte[] png)
    {
        if (!TryReadPngSize(png, out var width, out var height))
        {
            return false;
        }

        lock (Gate)
        {
            ById[id] = new TextureData(id, name, png, width, height);
        }

        Released?.Invoke(id);
        return true;
    }

    public static bool TryGet(int id, out TextureData data)
    {
        lock (Gate)
        {
            return ById.TryGetValue(id, out data!);
        }
    }

    public static void Release(int id)
    {
        bool removed;
        lock (Gate)
        {
            removed = ById.Remove(id);
        }

        if (removed)
        {
            Released?.Invoke(id);
        }
    }

    /// <summary>Reads width and height from a PNG's IHDR chunk.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png[..8].SequenceEqual(signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }

        width = (int)BinaryPrimitives.ReadUInt32BigEndian(png.Slice(16, 4));
        height = (int)BinaryPrimitives.ReadUInt32BigEndian(png.Slice(20, 4));
        return width > 0 && height > 0;
    }
}
