using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

/// <summary>A widget that draws a whole texture (or the part of it given by <see cref="UvRect"/>).</summary>
public sealed class UiTexture : UiWidget, IUvRect
{
    private int _textureId;
    private int _texWidth;
    private int _texHeight;
    private RenderTexture? _target;

    /// <summary>
    /// The texture id of <see cref="TextureRegistry"/>; 0 draws nothing. A render texture is shown through
    /// <see cref="RenderTarget"/>, which knows its size (the registry does not).
    /// </summary>
    public int MainTexture
    {
        get => _textureId;
        set
        {
            MarkChanged();
            if (_textureId != value)
            {
                // Another texture puts the widget elsewhere in its panel's draw order.
                TouchTree();
            }

            _target = null;
            _textureId = value;
            if (value != 0 && TextureRegistry.TryGet(value, out var data))
            {
                _texWidth = data.Width;
                _texHeight = data.Height;
            }
            else
            {
                _texWidth = _texHeight = 0;
            }
        }
    }

    /// <summary>
    /// A render texture to show: a camera's picture of a character, or the widgets a panel films; the widget then
    /// draws what was drawn into it last. Setting an image id through <see cref="MainTexture"/> (or null here) lets go of it.
    /// </summary>
    public RenderTexture? RenderTarget
    {
        get => _target;
        set
        {
            MarkChanged();
            _target = value;
            if (value is null)
            {
                MainTexture = 0;
                return;
            }

            if (_textureId != value.TextureId)
            {
                TouchTree();
            }

            _textureId = value.TextureId;
            _texWidth = value.Width;
            _texHeight = value.Height;
        }
    }

    /// <summary>Part of the texture shown, in 0..1 with the origin at the bottom left.</summary>
    public RectF UvRect
    {
        get => _uvRect;
        set => SetDrawn(ref _uvRect, value);
    }

    private RectF _uvRect = new(0, 0, 1, 1);

    protected internal override int BatchKey => _textureId;

    internal override bool RepeatsDrawItems => true;

    public void MakePixelPerfect()
    {
        if (_texWidth > 0)
        {
            Width = (int)MathF.Round(_texWidth * UvRect.Width);
            Height = (int)MathF.Round(_texHeight * UvRect.Height);
        }
    }

    protected internal override void Fill(in UiDrawContext ctx)
    {
        if (_textureId == 0)
        {
            return;
        }

        var color = FinalColor(ctx.Alpha);
        if (color.A <= 0)
        {
            return;
        }

        var uv = UvRect;
        var source = new RectF(uv.X * _texWidth, (1 - uv.Y - uv.Height) * _texHeight, uv.Width * _texWidth, uv.Height * _texHeight);
        if (!IsAxisAligned(Transform.LocalToWorld))
        {
            var (rotation, center, size) = Pose();
            var half = size * 0.5f;
            ctx.AddTexture(_textureId, source, new UiRect(center.X - half.X, center.Y - half.Y, center.X + half.X, center.Y + half.Y),
                color, rotation);
            return;
        }

        ctx.AddTexture(_textureId, source, WorldRect, color);
    }
}
