using System.Numerics;

namespace Corvale.Engine.Render;

/// <summary>An RGBA colour with components 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    /// <summary>Parses "RRGGBB" or "RRGGBBAA", with or without a leading '#'.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = White;
        if (text.Length > 0 && text[0] == '#')
        {
            text = text[1..];
        }

        if (text.Length != 6 && text.Length != 8)
        {
            return false;
        }

        Span<byte> v = stackalloc byte[4];
        v[3] = 255;
        for (var i = 0; i < text.Length / 2; i++)
        {
            if (!byte.TryParse(text.Slice(i * 2, 2), System.Globalization.NumberStyles.HexNumber,
                    System.Globalization.CultureInfo.InvariantCulture, out v[i]))
            {
                return false;
            }
        }

        color = FromBytes(v[0], v[1], v[2], v[3]);
        return true;
    }
}

/// <summary>A rectangle in screen pixels, origin top left.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < Right && p.Y < Bottom;

    public RectF Intersect(RectF o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        var r = MathF.Min(Right, o.Right);
        var b = MathF.Min(Bottom, o.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

public enum DrawKind : byte
{
    Rect,
    RectOutline,
    Texture,
    Text,
    Line,

    /// <summary>Textured quads whose corners are the list's <see cref="RenderList.Vertices"/> from <see cref="DrawItem.VertexStart"/>.</summary>
    Quads,
}

/// <summary>
/// One 2D draw command. Textures are named by an id the backend resolves; <see cref="Clip"/> is the
/// scissor rectangle (an empty width means no clipping).
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public RectF Rect;
    public RectF Source;
    public RectF Clip;
    public Color Color;
    public int TextureId;
    public float Rotation;
    public float FontSize;
    public int FontId;
    public string? Text;
    public Vector2 From;
    public Vector2 To;
    public float Thickness;

    /// <summary>The first corner of a <see cref="DrawKind.Quads"/> item in the list's vertices, and how many (four a quad).</summary>
    public int VertexStart;
    public int VertexCount;
}

/// <summary>
/// What the backend draws this frame: first the 2D items of each render texture (<see cref="ForTarget"/>) into
/// it, then the cameras' 3D views (by depth), then 2D items in order, on top of the clear colour. A texture drawn
/// into this frame can be shown by a 2D item of the screen through its <see cref="RenderTexture.TextureId"/>.
/// </summary>
public sealed class RenderList
{
    private DrawItem[] _items = new DrawItem[256];
    private StripVertex[] _vertices = new StripVertex[1024];
    private int _vertexCount;
    private int _openQuads = -1;
    private readonly List<CameraView> _views = [];
    private readonly List<(RenderTexture Target, RenderList Items)> _targets = [];
    private int _viewCount;
    private int _targetCount;

    public Color ClearColor { get; set; } = Color.FromBytes(24, 24, 32);

    public int Count
    {
        get => _count;
        private set
        {
            _count = value;
            if (value > _written)
            {
                _written = value;
            }
        }
    }

    private int _count;

    // How far this frame wrote into the items: dropping an item (EndQuads) lowers the count but not this.
    private int _written;

    /// <summary>Counts the clears: which frame the list is filling.</summary>
    public int Frame { get; private set; }

    /// <summary>
    /// Keeps, as this frame's next <paramref name="count"/> items, the ones that stood at <paramref name="start"/>
    /// at the end of <paramref name="frame"/>, when that was the last frame and they are still there (this frame
    /// has written nothing from there on yet, and the last frame wrote them last). False when they are not.
    /// </summary>
    public bool KeepFromLastFrame(int start, int count, int frame)
    {
        if (frame != Frame - 1 || start != _count || _written != _count || start + count > _items.Length)
        {
            return false;
        }

        Count = start + count;
        return true;
    }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    /// <summary>The corners of this frame's <see cref="DrawKind.Quads"/> items.</summary>
    public ReadOnlySpan<StripVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>The 3D views of this frame, in drawing order.</summary>
    public ReadOnlySpan<CameraView> Views => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_views)[.._viewCount];

    /// <summary>The render textures drawn into this frame with their 2D items, in the order first asked for.</summary>
    public ReadOnlySpan<(RenderTexture Target, RenderList Items)> Targets =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_targets)[.._targetCount];

    public void Clear()
    {
        _count = 0;
        _written = 0;
        Frame++;
        _vertexCount = 0;
        _openQuads = -1;
        _viewCount = 0;
        for (var i = 0; i < _targetCount; i++)
        {
            _targets[i].Items.Clear();
        }

        _targetCount = 0;
    }

    /// <summary>
    /// The 2D items drawn into <paramref name="target"/> this frame, in its own pixels (origin top left), on a clear
    /// of <see cref="ClearColor"/> (transparent unless set). The lists are reused from frame to frame.
    /// </summary>
    public RenderList ForTarget(RenderTexture target)
    {
        for (var i = 0; i < _targetCount; i++)
        {
            if (ReferenceEquals(_targets[i].Target, target))
            {
                return _targets[i].Items;
            }
        }

        if (_targetCount == _targets.Count)
        {
            _targets.Add((target, new RenderList { ClearColor = Color.Clear }));
        }
        else
        {
            var items = _targets[_targetCount].Items;
            if (!ReferenceEquals(_targets[_targetCount].Target, target))
            {
                // What it holds from last frame was drawn into another texture: nothing of it may be kept.
                items.Frame++;
            }

            _targets[_targetCount] = (target, items);
            items.ClearColor = Color.Clear;
        }

        return _targets[_targetCount++].Items;
    }

    /// <summary>A cleared view appended after the others; views are reused from frame to frame.</summary>
    public CameraView AddView()
    {
        if (_viewCount == _views.Count)
        {
            _views.Add(new CameraView());
        }

        var view = _views[_viewCount++];
        view.Reset();
        return view;
    }

    public ref DrawItem Add()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        ref var item = ref _items[Count++];
        item = default;
        return ref item;
    }

    /// <summary>Appends items kept from an earlier frame (none of them <see cref="DrawKind.Quads"/>, whose corners are not kept).</summary>
    public void Append(ReadOnlySpan<DrawItem> items)
    {
        if (Count + items.Length > _items.Length)
        {
            Array.Resize(ref _items, Math.Max(Count + items.Length, _items.Length * 2));
        }

        items.CopyTo(_items.AsSpan(Count));
        Count += items.Length;
    }

    public void AddRect(RectF rect, Color color, RectF clip = default)
    {
        ref var item = ref Add();
        item.Kind = DrawKind.Rect;
        item.Rect = rect;
        item.Color = color;
        item.Clip = clip;
    }

    public void AddText(string text, Vector2 position, float size, Color color, int fontId = 0, RectF clip = default)
    {
        ref var item = ref Add();
        item.Kind = DrawKind.Text;
        item.Text = text;
        item.Rect = new RectF(position.X, position.Y, 0, 0);
        item.FontSize = size;
        item.Color = color;
        item.FontId = fontId;
        item.Clip = clip;
    }

    public void AddTexture(int textureId, RectF source, RectF dest, Color tint, float rotation = 0, RectF clip = default)
    {
        ref var item = ref Add();
        item.Kind = DrawKind.Texture;
        item.TextureId = textureId;
        item.Source = source;
        item.Rect = dest;
        item.Color = tint;
        item.Rotation = rotation;
        item.Clip = clip;
    }

    /// <summary>
    /// Adds a <see cref="DrawKind.Quads"/> item of at most <paramref name="maxQuads"/> quads and hands out their
    /// corners to fill; <see cref="EndQuads"/> then says how many were filled. The corner buffer grows with the
    /// largest frame and is reused afterwards.
    /// </summary>
    public Span<StripVertex> BeginQuads(int textureId, int maxQuads, RectF clip = default)
    {
        var needed = _vertexCount + (Math.Max(0, maxQuads) * 4);
        if (needed > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(needed, _vertices.Length * 2));
        }

        ref var item = ref Add();
        item.Kind = DrawKind.Quads;
        item.TextureId = textureId;
        item.Color = Color.White;
        item.Clip = clip;
        item.VertexStart = _vertexCount;
        _openQuads = Count - 1;
        return _vertices.AsSpan(_vertexCount, Math.Max(0, maxQuads) * 4);
    }

    /// <summary>Closes the item <see cref="BeginQuads"/> opened with the <paramref name="quads"/> it filled; none drops it.</summary>
    public void EndQuads(int quads)
    {
        if (_openQuads < 0)
        {
            return;
        }

        if (quads <= 0 && _openQuads == Count - 1)
        {
            Count--;
        }
        else
        {
            _items[_openQuads].VertexCount = quads * 4;
            _vertexCount += quads * 4;
        }

        _openQuads = -1;
    }

    public void AddLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        ref var item = ref Add();
        item.Kind = DrawKind.Line;
        item.From = from;
        item.To = to;
        item.Thickness = thickness;
        item.Color = color;
    }
}
