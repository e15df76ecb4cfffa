using Corvale.Engine.Diagnostics;
using StbImageSharp;

namespace Corvale.Engine.Render;

/// <summary>One picture to place in an atlas: a registered texture (0 for none) drawn multiplied by a tint.</summary>
public readonly record struct AtlasSource(int TextureId, Color Tint);

/// <summary>
/// A square texture assembled from other textures: each distinct picture (same texture name and tint) gets one
/// rectangle, packed with no spacing, and is drawn there multiplied by its tint. A source without a readable
/// texture becomes a small block of its tint. The texture is the smallest power-of-two square up to
/// <see cref="Size"/> that holds the pictures at their own size (a wearer's few small pictures need a corner of
/// the largest, which would still cost its whole memory); when they do not fit even the largest, all of them are
/// halved until they do. The atlas keeps its texture id, so later packs draw over the same texture.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    public const int DefaultSize = 1024;

    /// <summary>Pixels of the block that stands for a source without a texture.</summary>
    public const int PlainSize = 4;

    private readonly string _name;
    private readonly RectanglePacker _packer;
    private readonly Dictionary<string, int> _firstByKey = new(StringComparer.Ordinal);

    public TextureAtlas(string name, int size = DefaultSize)
    {
        _name = name;
        Size = size;
        _packer = new RectanglePacker(size, size);
    }

    /// <summary>The largest side the texture may take.</summary>
    public int Size { get; }

    /// <summary>The side of the texture of the last pack, in pixels; 0 before the first pack.</summary>
    public int Side { get; private set; }

    /// <summary>The registered atlas texture; 0 before the first pack.</summary>
    public int TextureId { get; private set; }

    /// <summary>How many times the pictures were halved to fit at the last pack (0 when they fitted as they are).</summary>
    public int Halvings { get; private set; }

    /// <summary>RGBA bytes of the last pack, <see cref="Side"/> pixels square, rows from the top.</summary>
    public byte[] Pixels { get; private set; } = [];

    /// <summary>
    /// Packs and draws the sources; returns one rectangle per source, normalised to 0..1 of the atlas (of
    /// <see cref="Side"/> pixels), origin top left. A source whose picture appeared before gets the same rectangle.
    /// </summary>
    public RectF[] Pack(IReadOnlyList<AtlasSource> sources)
    {
        _firstByKey.Clear();
        var pictures = new List<(int Index, int Width, int Height, byte[] Rgba)>();
        var firstOf = new int[sources.Count];
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            var key = KeyOf(source, out var registered);
            if (_firstByKey.TryGetValue(key, out var first))
            {
                firstOf[i] = first;
                continue;
            }

            _firstByKey[key] = i;
            firstOf[i] = i;
            var (width, height, rgba) = Picture(source, registered);
            pictures.Add((i, width, height, rgba));
        }

        var side = SmallestSide(pictures);
        Halvings = 0;
        while (true)
        {
            _packer.Reset(side, side);
            foreach (var p in pictures)
            {
                _packer.Insert(p.Index, Halved(p.Width), Halved(p.Height));
            }

            if (_packer.Pack())
            {
                break;
            }

            if (side < Size)
            {
                side = Math.Min(Size, side * 2);
                continue;
            }

            if (1 << Halvings >= Size)
            {
                // Not even one pixel each: every source shows the atlas's first pixel.
                Log.Error($"Atlas '{_name}': {pictures.Count} pictures cannot be placed in {Size}x{Size}.");
                pictures.Clear();
                break;
            }

            Halvings++;
        }

        Side = side;
        var pixels = new byte[side * side * 4];
        var placed = new Dictionary<int, PackedRect>();

        if (Halvings > 0)
        {
            Log.Warning($"Atlas '{_name}': {pictures.Count} pictures do not fit {Size}x{Size}; they are drawn at 1/{1 << Halvings} size.");
        }

        foreach (var p in pictures)
        {
            _packer.TryGet(p.Index, out var rect);
            placed[p.Index] = rect;
            GraphicsBlit(pixels, side, rect, p.Width, p.Height, p.Rgba, sources[p.Index].Tint);
        }

        var rects = new RectF[sources.Count];
        for (var i = 0; i < sources.Count; i++)
        {
            var r = placed.GetValueOrDefault(firstOf[i]);
            rects[i] = new RectF((float)r.X / side, (float)r.Y / side, (float)r.Width / side, (float)r.Height / side);
        }

        Pixels = pixels;
        var png = PngWriter.Encode(side, side, pixels);
        if (TextureId == 0)
        {
            TextureId = TextureRegistry.ReserveId();
        }

        TextureRegistry.Update(TextureId, _name, png);
        return rects;
    }

    public void Dispose()
    {
        if (TextureId != 0)
        {
            TextureRegistry.Release(TextureId);
            TextureId = 0;
        }
    }

    /// <summary>The smallest power-of-two side (up to <see cref="Size"/>) that the pictures' widest, tallest and area allow.</summary>
    private int SmallestSide(List<(int Index, int Width, int Height, byte[] Rgba)> pictures)
    {
        long area = 0;
        var widest = PlainSize;
        foreach (var p in pictures)
        {
            area += (long)p.Width * p.Height;
            widest = Math.Max(widest, Math.Max(p.Width, p.Height));
        }

        var side = PlainSize;
        while (side < Size && (side < widest || (long)side * side < area))
        {
            side *= 2;
        }

        return Math.Min(side, Size);
    }

    private int Halved(int pixels) => Math.Max(1, (pixels + (1 << Halvings) - 1) >> Halvings);

    private static string KeyOf(AtlasSource source, out TextureData? registered)
    {
        registered = source.TextureId != 0 && TextureRegistry.TryGet(source.TextureId, out var data) ? data : null;
        var tint = $"{Byte(source.Tint.R):x2}{Byte(source.Tint.G):x2}{Byte(source.Tint.B):x2}{Byte(source.Tint.A):x2}";
        return registered is null ? "#" + tint : registered.Name + "#" + tint;
    }

    private (int Width, int Height, byte[] Rgba) Picture(AtlasSource source, TextureData? registered)
    {
        if (registered is not null)
        {
            try
            {
                var image = ImageResult.FromMemory(registered.Encoded, ColorComponents.RedGreenBlueAlpha);
                return (image.Width, image.Height, image.Data);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
            {
                Log.Warning($"Atlas '{_name}': texture '{registered.Name}' (id {source.TextureId}) cannot be read ({e.Message}); its part shows its colour.");
            }
        }
        else if (source.TextureId != 0)
        {
            Log.Warning($"Atlas '{_name}': texture id {source.TextureId} is not registered; its part shows its colour.");
        }

        var plain = new byte[PlainSize * PlainSize * 4];
        Array.Fill(plain, (byte)255);
        return (PlainSize, PlainSize, plain);
    }

    /// <summary>
    /// Draws the picture into one rectangle of the atlas, scaled by nearest pixel and multiplied by the tint; the
    /// rest of the atlas stays as it is.
    /// </summary>
    private static void GraphicsBlit(byte[] target, int side, PackedRect rect, int width, int height, byte[] rgba, Color tint)
    {
        Span<float> t = [tint.R, tint.G, tint.B, tint.A];
        for (var y = 0; y < rect.Height; y++)
        {
            var sy = (int)((long)y * height / rect.Height);
            for (var x = 0; x < rect.Width; x++)
            {
                var sx = (int)((long)x * width / rect.Width);
                var from = (sy * width + sx) * 4;
                var to = ((rect.Y + y) * side + rect.X + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    target[to + c] = (byte)Math.Clamp(MathF.Round(rgba[from + c] * t[c]), 0, 255);
                }
            }
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
