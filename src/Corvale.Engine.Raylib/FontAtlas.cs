using System.Numerics;
using System.Text;
using Corvale.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace Corvale.Engine.Raylib;

/// <summary>
/// One font rasterized into one texture: the built-in font, or a TTF/OTF face rebuilt whenever texts ask
/// for characters it does not have yet. Measuring and drawing walk the same glyph table, so a measured
/// width is exactly the drawn one. Glyphs are found through a map, not raylib's linear glyph search.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel size the faces are rasterized at; drawing scales from it.</summary>
    public const int RasterSize = 32;

    // A transparent border around each glyph keeps filtering from picking up its neighbours.
    private const int Padding = 2;

    private readonly byte[]? _data;
    private readonly CodepointSet _wanted = new();
    private readonly Dictionary<int, int> _indexOf = [];
    private Glyph[] _glyphs = [];
    private Texture2D _texture;
    private bool _ownsTexture;
    private bool _built;
    private int _fallback;
    private int _builtWanted;
    private float _baseSize = RasterSize;

    private FontAtlas(string name, byte[]? data)
    {
        Name = name;
        _data = data;
    }

    /// <summary>Where a glyph sits on the atlas, where it is drawn relative to the pen, and how far the pen moves.</summary>
    private readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY, float Advance, bool Inked);

    public string Name { get; }

    /// <summary>The face could not be rasterized; the built-in font stands in for it.</summary>
    public bool Failed { get; private set; }

    /// <summary>Characters were asked for that the texture does not have yet.</summary>
    public bool NeedsBuild => !_built || (_data is not null && !Failed && _wanted.Count != _builtWanted);

    public int GlyphCount => _glyphs.Length;

    public CodepointSet Wanted => _wanted;

    public static FontAtlas BuiltIn() => new("built-in", null);

    public static FontAtlas FromFace(string name, byte[] data, CodepointSet? carry)
    {
        var atlas = new FontAtlas(name, data);
        if (carry is not null)
        {
            atlas._wanted.AddAll(carry);
        }

        return atlas;
    }

    /// <summary>Notes the characters of <paramref name="text"/>; they are rasterized at the next build.</summary>
    public void Want(ReadOnlySpan<char> text)
    {
        if (_data is not null && !Failed)
        {
            _wanted.AddFrom(text);
        }
    }

    /// <summary>Rasterizes the wanted characters. Window thread only.</summary>
    public void Build()
    {
        if (_data is null || Failed)
        {
            AdoptBuiltIn();
            return;
        }

        if (!FontFileCheck.IsUsable(_data, out var reason))
        {
            Log.Warning($"Font '{Name}' ({_data.Length} bytes) cannot be used: {reason}; using the built-in font.");
            Failed = true;
            AdoptBuiltIn();
            return;
        }

        var codepoints = _wanted.ToArray();
        _builtWanted = codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* bytes = _data)
        fixed (int* cps = codepoints)
        {
            glyphs = LoadFontData(bytes, _data.Length, RasterSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            Log.Warning($"Font '{Name}' ({_data.Length} bytes) could not be loaded as TTF/OTF; using the built-in font.");
            Failed = true;
            AdoptBuiltIn();
            return;
        }

        try
        {
            AdoptFace(glyphs, codepoints);
        }
        finally
        {
            UnloadFontData(glyphs, codepoints.Length);
        }
    }

    private void AdoptFace(GlyphInfo* glyphs, int[] codepoints)
    {
        var count = codepoints.Length;
        var sizes = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            sizes[i] = image.Data is null || image.Format != PixelFormat.UncompressedGrayscale ? (0, 0) : (image.Width, image.Height);
        }

        var (width, height, positions) = GlyphPacker.Pack(sizes, Padding);

        // Gray and alpha per pixel: white ink whose alpha is the glyph's coverage.
        var pixels = new byte[width * height * 2];
        for (var p = 0; p < pixels.Length; p += 2)
        {
            pixels[p] = 255;
        }

        var table = new Glyph[count];
        for (var i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            var (cellX, cellY) = positions[i];
            var coverage = (byte*)glyphs[i].Image.Data;
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    pixels[((cellY + Padding + y) * width + cellX + Padding + x) * 2 + 1] = coverage[y * w + x];
                }
            }

            // A combining mark has no advance of its own: it is drawn over the letter before it.
            var advance = glyphs[i].AdvanceX != 0 || IsMark(codepoints[i]) ? glyphs[i].AdvanceX : w;
            table[i] = new Glyph(
                new Rectangle(cellX, cellY, w + 2 * Padding, h + 2 * Padding),
                glyphs[i].OffsetX - Padding,
                glyphs[i].OffsetY - Padding,
                advance,
                w > 0 && h > 0);
        }

        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var atlas = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = LoadTextureFromImage(atlas);
        }

        if (texture.Id == 0)
        {
            Log.Warning($"Font '{Name}': the glyph atlas ({width}x{height}) could not be uploaded; using the built-in font.");
            Failed = true;
            AdoptBuiltIn();
            return;
        }

        SetTextureFilter(texture, TextureFilter.Bilinear);
        Release();
        _texture = texture;
        _ownsTexture = true;
        _baseSize = RasterSize;
        Index(table, codepoints);
    }

    private void AdoptBuiltIn()
    {
        var font = GetFontDefault();
        var pad = (float)font.GlyphPadding;
        var table = new Glyph[font.GlyphCount];
        var codepoints = new int[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var rec = font.Recs[i];
            codepoints[i] = g.Value;
            table[i] = new Glyph(
                new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                g.OffsetX - pad,
                g.OffsetY - pad,
                g.AdvanceX != 0 ? g.AdvanceX : rec.Width,
                rec.Width > 0 && rec.Height > 0);
        }

        Release();
        _texture = font.Texture;
        _ownsTexture = false;
        _baseSize = font.BaseSize > 0 ? font.BaseSize : 10;
        Index(table, codepoints);
    }

    private void Index(Glyph[] table, int[] codepoints)
    {
        _glyphs = table;
        _indexOf.Clear();
        for (var i = 0; i < codepoints.Length; i++)
        {
            _indexOf.TryAdd(codepoints[i], i);
        }

        _fallback = _indexOf.TryGetValue('?', out var q) ? q : 0;
        _built = true;
    }

    /// <summary>Width of the widest line and the height of all lines, at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        var scale = size / _baseSize;
        var spacing = Spacing(size);
        float widest = 0, line = 0;
        var lines = 1;
        var glyphsOnLine = 0;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out var rune, out var used);
            text = text[used..];
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, LineWidth(line, glyphsOnLine, spacing));
                line = 0;
                glyphsOnLine = 0;
                lines++;
                continue;
            }

            line += Advance(rune.Value, scale, size) + spacing;
            glyphsOnLine++;
        }

        widest = MathF.Max(widest, LineWidth(line, glyphsOnLine, spacing));
        return new Vector2(widest, lines * size);
    }

    /// <summary>Draws <paramref name="text"/> with its top left at <paramref name="position"/>. Window thread only.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, RayColor tint)
    {
        if (_glyphs.Length == 0)
        {
            return;
        }

        if (Corvale.Engine.Render.PreBaseVowels.Any(text))
        {
            text = Corvale.Engine.Render.PreBaseVowels.ToDrawOrder(text);
        }

        var scale = size / _baseSize;
        var spacing = Spacing(size);
        var x = position.X;
        var y = position.Y;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out var rune, out var used);
            text = text[used..];
            var cp = rune.Value;
            if (cp == '\n')
            {
                x = position.X;
                y += size;
                continue;
            }

            var g = _glyphs[IndexOf(cp)];
            if (cp != ' ' && g.Inked)
            {
                var dst = new Rectangle(x + g.OffsetX * scale, y + g.OffsetY * scale, g.Source.Width * scale, g.Source.Height * scale);
                DrawTexturePro(_texture, g.Source, dst, Vector2.Zero, 0, tint);
            }

            x += g.Advance * scale + spacing;
        }
    }

    // The built-in bitmap font is drawn with one pixel between glyphs per ten pixels of size, as raylib does.
    private float Spacing(float size) => _data is null || Failed ? size / _baseSize : 0f;

    private static float LineWidth(float sum, int glyphs, float spacing) => glyphs == 0 ? 0 : sum - spacing;

    private static bool IsMark(int codepoint) =>
        Rune.IsValid(codepoint) && Rune.GetUnicodeCategory(new Rune(codepoint)) is System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.EnclosingMark;

    private int IndexOf(int codepoint) => _indexOf.TryGetValue(codepoint, out var i) ? i : _fallback;

    private float Advance(int codepoint, float scale, float size) =>
        // Not rasterized yet (measured off the window thread): a plain estimate until the first build.
        _glyphs.Length == 0 ? size * 0.5f : _glyphs[IndexOf(codepoint)].Advance * scale;

    private void Release()
    {
        if (_ownsTexture)
        {
            // Quads already queued this frame still point at the old texture: draw them before it goes.
            Rlgl.DrawRenderBatchActive();
            UnloadTexture(_texture);
        }

        _ownsTexture = false;
        _texture = default;
    }

    public void Dispose()
    {
        Release();
        _glyphs = [];
        _built = false;
    }
}
