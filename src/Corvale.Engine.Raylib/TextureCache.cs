using System.Collections.Concurrent;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Render;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Texture2D = Raylib_cs.Texture2D;

namespace Corvale.Engine.Raylib;

/// <summary>
/// GPU copies of the registry's images: decoded (unless decoded ahead) and uploaded the first time an id is drawn,
/// freed when the id is released. Releases may come from any thread; they are applied on the window thread.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    // Images decoded ahead on other threads, with the bytes each came from, until their first draw or release.
    private static readonly Dictionary<int, (byte[] Encoded, Image Image)> DecodedAhead = [];

    private readonly Dictionary<int, Texture2D> _loaded = [];
    private readonly HashSet<int> _broken = [];
    private readonly ConcurrentQueue<int> _released = new();

    public TextureCache() => TextureRegistry.Released += OnReleased;

    public int LoadedCount => _loaded.Count;

    /// <summary>Bytes of the textures freed so far (width x height x 4 each).</summary>
    public long FreedBytes { get; private set; }

    /// <summary>
    /// Makes the registry's decode-ahead decode here, on the thread that asks (even before the window exists): decoding
    /// needs no GL context, so only the upload is left to the first draw. Bytes that do not decode are left to the
    /// first draw, which reports them.
    /// </summary>
    public static void InstallAheadDecoder()
    {
        if (TextureRegistry.AheadDecoder is not null)
        {
            return;
        }

        TextureRegistry.Released += static id =>
        {
            if (Take(id, null) is { } image)
            {
                UnloadImage(image);
            }
        };
        TextureRegistry.AheadDecoder = static data =>
        {
            lock (DecodedAhead)
            {
                if (DecodedAhead.ContainsKey(data.Id))
                {
                    return;
                }
            }

            var image = LoadImageFromMemory(".png", data.Encoded);
            if (image.Width <= 0 || image.Height <= 0)
            {
                UnloadImage(image);
                return;
            }

            lock (DecodedAhead)
            {
                // Released or given new bytes while it was decoding, or decoded meanwhile elsewhere: of no use.
                if (!TextureRegistry.TryGet(data.Id, out var now) || !ReferenceEquals(now.Encoded, data.Encoded)
                    || !DecodedAhead.TryAdd(data.Id, (data.Encoded, image)))
                {
                    UnloadImage(image);
                }
            }
        };
    }

    /// <summary>Takes the image decoded ahead for <paramref name="id"/> from <paramref name="encoded"/> (any bytes when null), freeing one from other bytes.</summary>
    private static Image? Take(int id, byte[]? encoded)
    {
        lock (DecodedAhead)
        {
            if (!DecodedAhead.Remove(id, out var ahead))
            {
                return null;
            }

            if (encoded is null || ReferenceEquals(ahead.Encoded, encoded))
            {
                return ahead.Image;
            }

            UnloadImage(ahead.Image);
            return null;
        }
    }

    /// <summary>The texture for <paramref name="id"/>, or false when the id is unknown or its bytes do not decode.</summary>
    public bool TryGet(int id, out Texture2D texture)
    {
        if (_loaded.TryGetValue(id, out texture))
        {
            return true;
        }

        if (_broken.Contains(id) || !TextureRegistry.TryGet(id, out var data))
        {
            return false;
        }

        var image = Take(id, data.Encoded) ?? LoadImageFromMemory(".png", data.Encoded);
        if (image.Width <= 0 || image.Height <= 0)
        {
            UnloadImage(image);
            Log.Warning($"Texture '{data.Name}' (id {id}) could not be decoded; it is not drawn.");
            _broken.Add(id);
            return false;
        }

        texture = LoadTextureFromImage(image);
        UnloadImage(image);
        if (texture.Id == 0)
        {
            Log.Warning($"Texture '{data.Name}' (id {id}) could not be uploaded; it is not drawn.");
            _broken.Add(id);
            return false;
        }

        SetTextureFilter(texture, TextureFilter.Bilinear);
        _loaded[id] = texture;
        return true;
    }

    /// <summary>Frees the textures of ids released since the last call. Window thread only.</summary>
    public void ApplyReleases()
    {
        while (_released.TryDequeue(out var id))
        {
            _broken.Remove(id);
            if (_loaded.Remove(id, out var texture))
            {
                UnloadTexture(texture);
                FreedBytes += (long)texture.Width * texture.Height * 4;
            }
        }
    }

    private void OnReleased(int id) => _released.Enqueue(id);

    public void Dispose()
    {
        TextureRegistry.Released -= OnReleased;
        foreach (var texture in _loaded.Values)
        {
            UnloadTexture(texture);
        }

        _loaded.Clear();
    }
}
