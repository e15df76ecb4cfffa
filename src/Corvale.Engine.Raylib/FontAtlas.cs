using System.Numerics;
using System.Text;
using Corvale.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace Corvale.Engine.Raylib;

/// <summary>
/// One font rasterized into one texture: the built-in font, or a TTF/OTF face rebuilt whenever texts ask
/// for characters it does not have yet. Measuring and drawing walk the same glyph metrics, so a measured
/// width is exactly the drawn one. Glyphs are found through a map, not raylib's linear glyph search.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel size the faces are rasterized at; drawing scales from it.</summary>
    public const int RasterSize = 32;

    private readonly byte[]? _data;
    private readonly CodepointSet _wanted = new();
    private readonly Dictionary<int, int> _indexOf = [];
    private GlyphInfo[] _glyphs = [];
    private Rectangle[] _recs = [];
    private Font _font;
    private bool _owned;
    private bool _built;
    private int _fallback;
    private int _builtWanted;

    private FontAtlas(int fontId, string name, byte[]? data)
    {
        FontId = fontId;
        Name = name;
        _data = data;
    }

    public int FontId { get; }

    public string Name { get; }

    /// <summary>The face could not be rasterized; the built-in font stands in for it.</summary>
    public bool Failed { get; private set; }

    /// <summary>Characters were asked for that the texture does not have yet.</summary>
    public bool NeedsBuild => !_built || (_data is not null && !Failed && _wanted.Count != _builtWanted);

    public int GlyphCount => _glyphs.Length;

    public uint TextureId => _font.Texture.Id;

    public CodepointSet Wanted => _wanted;

    public static FontAtlas BuiltIn() => new(0, "built-in", null);

    public static FontAtlas FromFace(int fontId, string name, byte[] data, CodepointSet? carry)
    {
        var atlas = new FontAtlas(fontId, name, data);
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
        if (_data is null)
        {
            Adopt(GetFontDefault(), owned: false);
            return;
        }

        var codepoints = _wanted.ToArray();
        _builtWanted = codepoints.Length;
        var font = LoadFontFromMemory(".ttf", _data, RasterSize, codepoints, codepoints.Length);

        // A face raylib cannot read comes back as the built-in font rather than as an error.
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == GetFontDefault().Texture.Id)
        {
            Log.Warning($"Font '{Name}' ({_data.Length} bytes) could not be loaded as TTF/OTF; using the built-in font.");
            Failed = true;
            Adopt(GetFontDefault(), owned: false);
            return;
        }

        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Adopt(font, owned: true);
    }

    private void Adopt(Font font, bool owned)
    {
        Release();
        _font = font;
        _owned = owned;
        _built = true;
        _glyphs = new GlyphInfo[font.GlyphCount];
        _recs = new Rectangle[font.GlyphCount];
        _indexOf.Clear();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            _glyphs[i] = font.Glyphs[i];
            _recs[i] = font.Recs[i];
            _indexOf.TryAdd(_glyphs[i].Value, i);
        }

        _fallback = _indexOf.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>Width of the widest line and the height of all lines, at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        var scale = size / BaseSize;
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

        var scale = size / BaseSize;
        var spacing = Spacing(size);
        var pad = (float)_font.GlyphPadding;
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

            if (cp != ' ' && cp != '\t' && cp >= 32)
            {
                var i = IndexOf(cp);
                var rec = _recs[i];
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(
                    x + (_glyphs[i].OffsetX - pad) * scale,
                    y + (_glyphs[i].OffsetY - pad) * scale,
                    src.Width * scale,
                    src.Height * scale);
                DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0, tint);
            }

            x += Advance(cp, scale, size) + spacing;
        }
    }

    private float BaseSize => _built && _font.BaseSize > 0 ? _font.BaseSize : RasterSize;

    // The built-in bitmap font is drawn with one pixel between glyphs per ten pixels of size, as raylib does.
    private float Spacing(float size) => _data is null || Failed ? size / BaseSize : 0f;

    private static float LineWidth(float sum, int glyphs, float spacing) => glyphs == 0 ? 0 : sum - spacing;

    private int IndexOf(int codepoint) => _indexOf.TryGetValue(codepoint, out var i) ? i : _fallback;

    private float Advance(int codepoint, float scale, float size)
    {
        if (_glyphs.Length == 0)
        {
            // Not rasterized yet (measured off the window thread): a plain estimate until the first build.
            return size * 0.5f;
        }

        var i = IndexOf(codepoint);
        var advance = _glyphs[i].AdvanceX;
        return (advance == 0 ? _recs[i].Width : advance) * scale;
    }

    private void Release()
    {
        if (_owned)
        {
            UnloadFont(_font);
        }

        _owned = false;
        _font = default;
    }

    public void Dispose()
    {
        Release();
        _glyphs = [];
        _recs = [];
        _built = false;
    }
}
