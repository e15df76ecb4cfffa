namespace Corvale.Engine.Render;

/// <summary>
/// An image the game reads and writes by pixel. <see cref="Apply"/> hands the pixels to the texture registry,
/// so 2D items draw it by <see cref="TextureId"/>. Pixel rows run from the top. A texture that wraps a
/// bundle image has no readable pixels.
/// </summary>
public sealed class Texture2D
{
    private readonly byte[]? _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = true)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        }

        Width = width;
        Height = height;
        Format = format;
        MipChain = mipChain;
        _pixels = new byte[width * height * 4];
        if (format == TextureFormat.RGB24)
        {
            for (var i = 3; i < _pixels.Length; i += 4)
            {
                _pixels[i] = 255;
            }
        }
    }

    private Texture2D(string name, int textureId, int width, int height)
    {
        Name = name;
        TextureId = textureId;
        Width = width;
        Height = height;
        Format = TextureFormat.RGBA32;
    }

    /// <summary>A texture for an image already in the registry (a bundle texture).</summary>
    public static Texture2D FromRegistry(int textureId, string name, int width, int height) =>
        new(name, textureId, width, height);

    public string Name { get; set; } = "";

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    public bool MipChain { get; }

    public bool IsReadable => _pixels is not null;

    /// <summary>0 until the first <see cref="Apply"/> of a made texture.</summary>
    public int TextureId { get; private set; }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        var p = Pixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public void SetPixel(int x, int y, Color color) => Write(Index(x, y), color);

    /// <summary>All pixels, rows from the top.</summary>
    public Color[] GetPixels()
    {
        var p = Pixels;
        var result = new Color[Width * Height];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = Color.FromBytes(p[i * 4], p[i * 4 + 1], p[i * 4 + 2], p[i * 4 + 3]);
        }

        return result;
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != Width * Height)
        {
            throw new ArgumentException($"{colors.Length} colours for a {Width}x{Height} texture.", nameof(colors));
        }

        _ = Pixels;
        for (var i = 0; i < colors.Length; i++)
        {
            Write(i * 4, colors[i]);
        }
    }

    /// <summary>The raw RGBA bytes, rows from the top.</summary>
    public ReadOnlySpan<byte> GetRawData() => Pixels;

    /// <summary>
    /// Copies the <paramref name="source"/> rectangle (pixels, origin top left) of the current target
    /// (<see cref="RenderTexture.Active"/>, or the screen) to (<paramref name="destX"/>, <paramref name="destY"/>).
    /// Parts outside either image are skipped.
    /// </summary>
    public void ReadPixels(RectF source, int destX, int destY)
    {
        var device = RenderDevice.Current
            ?? throw new InvalidOperationException("No render device to read pixels from.");
        var p = Pixels;
        var x = (int)source.X;
        var y = (int)source.Y;
        var w = (int)source.Width;
        var h = (int)source.Height;
        if (w <= 0 || h <= 0)
        {
            return;
        }

        var read = device.ReadPixels(RenderTexture.Active, x, y, w, h);
        if (read.Length < w * h * 4)
        {
            throw new InvalidOperationException($"The device returned {read.Length} bytes for {w}x{h} pixels.");
        }

        for (var row = 0; row < h; row++)
        {
            var ty = destY + row;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }

            for (var col = 0; col < w; col++)
            {
                var tx = destX + col;
                if (tx < 0 || tx >= Width)
                {
                    continue;
                }

                var from = (row * w + col) * 4;
                var to = (ty * Width + tx) * 4;
                p[to] = read[from];
                p[to + 1] = read[from + 1];
                p[to + 2] = read[from + 2];
                p[to + 3] = Format == TextureFormat.RGB24 ? (byte)255 : read[from + 3];
            }
        }
    }

    /// <summary>Publishes the pixels to the registry; the backend uploads them at the next draw.</summary>
    public void Apply()
    {
        var png = PngWriter.Encode(Width, Height, Pixels);
        if (TextureId == 0)
        {
            TextureId = TextureRegistry.ReserveId();
        }

        TextureRegistry.Update(TextureId, Name, png);
    }

    /// <summary>Frees the registry's copy of a made texture.</summary>
    public void Destroy()
    {
        if (_pixels is not null && TextureId != 0)
        {
            TextureRegistry.Release(TextureId);
            TextureId = 0;
        }
    }

    private byte[] Pixels => _pixels ?? throw new InvalidOperationException($"Texture '{Name}' is not readable.");

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}.");
        }

        return (y * Width + x) * 4;
    }

    private void Write(int i, Color c)
    {
        var p = Pixels;
        p[i] = ToByte(c.R);
        p[i + 1] = ToByte(c.G);
        p[i + 2] = ToByte(c.B);
        p[i + 3] = Format == TextureFormat.RGB24 ? (byte)255 : ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public override string ToString() => $"Texture2D '{Name}' {Width}x{Height}";
}
