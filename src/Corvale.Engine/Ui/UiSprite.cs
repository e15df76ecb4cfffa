using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

public enum UiSpriteType
{
    Simple,

    /// <summary>Nine pieces: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Shows <see cref="UiSprite.FillAmount"/> of the sprite, for progress.</summary>
    Filled,
}

public enum UiFillDirection
{
    Horizontal,
    Vertical,
}

/// <summary>A widget that draws one sprite of an atlas, simple, sliced or partly filled.</summary>
public sealed class UiSprite : UiWidget, IUvRect
{
    private float _fill = 1f;
    private UiAtlas? _atlas;
    private string _spriteName = "";
    private UiSpriteType _type;
    private UiFillDirection _fillDirection;
    private bool _invertFill;
    private RectF _uvRect = new(0, 0, 1, 1);

    // What the last draw version check saw of state that changes without a setter of this widget.
    private UiSpriteData? _drawnSprite;
    private int _drawnTexture;

    public UiAtlas? Atlas
    {
        get => _atlas;
        set
        {
            // Another texture puts the widget elsewhere in its panel's draw order.
            if (!ReferenceEquals(_atlas, value))
            {
                TouchTree();
            }

            SetDrawn(ref _atlas, value);
        }
    }

    public string SpriteName
    {
        get => _spriteName;
        set => SetDrawn(ref _spriteName, value);
    }

    public UiSpriteType Type
    {
        get => _type;
        set => SetDrawn(ref _type, value);
    }

    public UiFillDirection FillDirection
    {
        get => _fillDirection;
        set => SetDrawn(ref _fillDirection, value);
    }

    /// <summary>Fill from the right (horizontal) or top (vertical) instead.</summary>
    public bool InvertFill
    {
        get => _invertFill;
        set => SetDrawn(ref _invertFill, value);
    }

    public float FillAmount
    {
        get => _fill;
        set => SetDrawn(ref _fill, float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f));
    }

    public UiSpriteData? Sprite => _sprite.Get(Atlas, SpriteName);

    /// <summary>
    /// The part of the sprite drawn, in 0..1 of the sprite from its bottom-left corner: one cell of a sprite sheet.
    /// An atlas does not repeat, so the offset counts modulo 1; a sliced sprite always draws whole.
    /// </summary>
    public RectF UvRect
    {
        get => _uvRect;
        set => SetDrawn(ref _uvRect, value);
    }

    private UiSpriteLookup _sprite;

    protected internal override int BatchKey => Atlas?.TextureId ?? 0;

    internal override bool RepeatsDrawItems => true;

    internal override int DrawVersion
    {
        get
        {
            // The atlas may gain the sprite, or its texture, after the widget was set up.
            var sprite = Sprite;
            var texture = _atlas?.TextureId ?? 0;
            if (!ReferenceEquals(sprite, _drawnSprite) || texture != _drawnTexture)
            {
                _drawnSprite = sprite;
                _drawnTexture = texture;
                MarkChanged();
            }

            return base.DrawVersion;
        }
    }

    /// <summary>Sizes the widget to the sprite's pixels.</summary>
    public void MakePixelPerfect()
    {
        if (Sprite is { } s)
        {
            Width = (int)MathF.Round(s.Rect.Width);
            Height = (int)MathF.Round(s.Rect.Height);
        }
    }

    protected internal override void Fill(in UiDrawContext ctx)
    {
        var atlas = Atlas;
        var sprite = Sprite;
        if (atlas is null || sprite is null)
        {
            return;
        }

        var color = FinalColor(ctx.Alpha);
        if (color.A <= 0)
        {
            return;
        }

        var m = Transform.LocalToWorld;
        var local = LocalRect;
        var src = Cell(sprite.Rect);
        switch (Type)
        {
            case UiSpriteType.Sliced when sprite.HasBorder:
                FillSliced(ctx, atlas.TextureId, sprite, local, m, color);
                return;
            case UiSpriteType.Filled:
                if (_fill <= 0)
                {
                    return;
                }

                (local, src) = Cut(local, src);
                ctx.AddTexture(atlas.TextureId, src, UiRect.Transform(local, m), color);
                return;
        }

        if (!IsAxisAligned(m))
        {
            // Rotated quads are described by their unrotated rectangle around the same centre.
            var (rotation, center, size) = Pose();
            var half = size * 0.5f;
            ctx.AddTexture(atlas.TextureId, src, new UiRect(center.X - half.X, center.Y - half.Y, center.X + half.X, center.Y + half.Y),
                color, rotation);
            return;
        }

        ctx.AddTexture(atlas.TextureId, src, UiRect.Transform(local, m), color);
    }

    private RectF Cell(RectF s)
    {
        var uv = UvRect;
        if (uv is { X: 0, Y: 0, Width: 1, Height: 1 })
        {
            return s;
        }

        var x = uv.X - MathF.Floor(uv.X);
        var y = uv.Y - MathF.Floor(uv.Y);
        var w = Math.Clamp(uv.Width, 0, 1 - x);
        var h = Math.Clamp(uv.Height, 0, 1 - y);

        // Texture rows run top down: the cell's bottom edge is (1 - y) of the sprite's height from its top.
        return new RectF(s.X + x * s.Width, s.Y + (1 - y - h) * s.Height, w * s.Width, h * s.Height);
    }

    private (UiRect Local, RectF Source) Cut(UiRect r, RectF s)
    {
        var f = _fill;
        if (FillDirection == UiFillDirection.Horizontal)
        {
            var w = r.Width * f;
            var sw = s.Width * f;
            return InvertFill
                ? (r with { XMin = r.XMax - w }, new RectF(s.Right - sw, s.Y, sw, s.Height))
                : (r with { XMax = r.XMin + w }, new RectF(s.X, s.Y, sw, s.Height));
        }

        // Texture rows run top down while UI space runs bottom up: the bottom of the quad is the source's bottom.
        var h = r.Height * f;
        var sh = s.Height * f;
        return InvertFill
            ? (r with { YMin = r.YMax - h }, new RectF(s.X, s.Y, s.Width, sh))
            : (r with { YMax = r.YMin + h }, new RectF(s.X, s.Bottom - sh, s.Width, sh));
    }

    private static void FillSliced(in UiDrawContext ctx, int texture, UiSpriteData sprite, UiRect r, in Matrix4x4 m, Color color)
    {
        float l = sprite.BorderLeft, b = sprite.BorderBottom, rt = sprite.BorderRight, t = sprite.BorderTop;

        // A widget smaller than its borders shrinks them in proportion, so the pieces never overlap.
        if (l + rt > r.Width && l + rt > 0)
        {
            var k = r.Width / (l + rt);
            l *= k;
            rt *= k;
        }

        if (b + t > r.Height && b + t > 0)
        {
            var k = r.Height / (b + t);
            b *= k;
            t *= k;
        }

        var s = sprite.Rect;
        Span<float> dx = [r.XMin, r.XMin + l, r.XMax - rt, r.XMax];
        Span<float> dy = [r.YMin, r.YMin + b, r.YMax - t, r.YMax];
        Span<float> sx = [s.X, s.X + sprite.BorderLeft, s.Right - sprite.BorderRight, s.Right];

        // Source rows: the top of the texture rect is the top of the sprite.
        Span<float> sy = [s.Bottom, s.Bottom - sprite.BorderBottom, s.Y + sprite.BorderTop, s.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var dw = dx[col + 1] - dx[col];
                var dh = dy[row + 1] - dy[row];
                if (dw <= 0 || dh <= 0)
                {
                    continue;
                }

                var src = new RectF(sx[col], sy[row + 1], sx[col + 1] - sx[col], sy[row] - sy[row + 1]);
                var dest = new UiRect(dx[col], dy[row], dx[col + 1], dy[row + 1]);
                ctx.AddTexture(texture, src, UiRect.Transform(dest, m), color);
            }
        }
    }
}
