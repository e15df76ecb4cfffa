using System.Numerics;
using Corvale.Engine.Render;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Draws a render list in order. The scissor changes only when an item's clip differs from the one before,
/// so runs of items under one panel stay in one batch. Rotations are degrees clockwise about the centre of
/// the item's rectangle. A render target holds its picture with its colours multiplied by their alpha: drawn
/// into a cleared target, each item covers what is below by its alpha in colour and in alpha alike, and a
/// target is shown with that in mind. A filtered or scaled-down picture then keeps its edges' colours (with
/// straight alpha an edge half covered would come out dark and faint).
/// </summary>
internal sealed class RenderListDrawer(TextureCache textures, FontCache fonts)
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private (int X, int Y, int W, int H)? _scissor;
    private bool _intoTarget;

    /// <summary>Render targets that 2D items may show by their texture id.</summary>
    public RenderTargetCache? Targets { get; init; }

    /// <summary>Draws the list; <paramref name="intoTarget"/> when the current target is a render target's picture.</summary>
    public void Draw(RenderList list, bool intoTarget = false)
    {
        _scissor = null;
        _intoTarget = intoTarget;
        RestoreBlend();
        fonts.Prepare(list.Items);
        foreach (ref readonly var item in list.Items)
        {
            var clip = ScissorFor(item.Clip);
            if (clip is { W: <= 0 } or { H: <= 0 })
            {
                continue;
            }

            SetScissor(clip);
            if (item.Kind == DrawKind.Quads)
            {
                DrawQuads(item, list.Vertices);
                continue;
            }

            DrawItem(item);
        }

        SetScissor(null);
        if (_intoTarget)
        {
            _intoTarget = false;
            EndBlendMode();
        }
    }

    private void RestoreBlend()
    {
        if (_intoTarget)
        {
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            BeginBlendMode(BlendMode.CustomSeparate);
        }
        else
        {
            EndBlendMode();
        }
    }

    /// <summary>The whole pixels a clip rectangle covers; null for no clipping (an empty width).</summary>
    internal static (int X, int Y, int W, int H)? ScissorFor(RectF clip)
    {
        if (clip.Width <= 0)
        {
            return null;
        }

        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var w = (int)MathF.Ceiling(clip.Right) - x;
        var h = (int)MathF.Ceiling(clip.Bottom) - y;
        return (x, y, Math.Max(0, w), Math.Max(0, h));
    }

    private void SetScissor((int X, int Y, int W, int H)? clip)
    {
        if (clip == _scissor)
        {
            return;
        }

        if (_scissor is not null)
        {
            EndScissorMode();
        }

        if (clip is { } c)
        {
            BeginScissorMode(c.X, c.Y, c.W, c.H);
        }

        _scissor = clip;
    }

    private void DrawItem(in DrawItem item)
    {
        var color = item.Color.ToRay();
        switch (item.Kind)
        {
            case DrawKind.Rect:
                if (item.Rotation == 0)
                {
                    DrawRectangleRec(ToRect(item.Rect), color);
                }
                else
                {
                    var (dest, origin) = AboutCentre(item.Rect);
                    DrawRectanglePro(dest, origin, item.Rotation, color);
                }

                break;

            case DrawKind.RectOutline:
                DrawRectangleLinesEx(ToRect(item.Rect), item.Thickness > 0 ? item.Thickness : 1f, color);
                break;

            case DrawKind.Texture:
                var flipped = false;
                if (!textures.TryGet(item.TextureId, out var texture))
                {
                    if (Targets is null || !Targets.TryGetTexture(item.TextureId, out texture))
                    {
                        return;
                    }

                    flipped = true;
                }

                var source = item.Source.Width == 0 && item.Source.Height == 0
                    ? new Rectangle(0, 0, texture.Width, texture.Height)
                    : ToRect(item.Source);
                if (flipped)
                {
                    // A render target's rows are bottom first: read it upwards.
                    source = new Rectangle(source.X, texture.Height - source.Y - source.Height, source.Width, -source.Height);
                }

                var (to, pivot) = AboutCentre(item.Rect);
                if (!flipped)
                {
                    DrawTexturePro(texture, source, to, pivot, item.Rotation, color);
                    break;
                }

                // A target's colours are already multiplied by their alpha; so is the tint's.
                var a = color.A / 255f;
                var tint = new Raylib_cs.Color((byte)MathF.Round(color.R * a), (byte)MathF.Round(color.G * a), (byte)MathF.Round(color.B * a), color.A);
                BeginBlendMode(BlendMode.AlphaPremultiply);
                DrawTexturePro(texture, source, to, pivot, item.Rotation, tint);
                RestoreBlend();
                break;

            case DrawKind.Text:
                if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0)
                {
                    return;
                }

                fonts.Draw(item.Text, item.FontId, new Vector2(item.Rect.X, item.Rect.Y), item.FontSize, color);
                break;

            case DrawKind.Line:
                DrawLineEx(item.From, item.To, item.Thickness > 0 ? item.Thickness : 1f, color);
                break;

            default:
                break;
        }
    }

    private const int RlQuads = 0x0007;

    /// <summary>
    /// Textured quads from the list's corners, in batches rlgl splits when they fill up. Each quad is sent in the
    /// turning order the 2D batch draws its own quads in, so none is culled as a back face.
    /// </summary>
    private void DrawQuads(in DrawItem item, ReadOnlySpan<StripVertex> vertices)
    {
        var corners = vertices.Slice(item.VertexStart, item.VertexCount);
        if (corners.Length < 4)
        {
            return;
        }

        var textureId = textures.TryGet(item.TextureId, out var texture) ? texture.Id : Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(RlQuads);
        for (var q = 0; q + 4 <= corners.Length; q += 4)
        {
            var a = corners[q].Position;
            var turn = ((corners[q + 1].Position.X - a.X) * (corners[q + 2].Position.Y - a.Y))
                - ((corners[q + 1].Position.Y - a.Y) * (corners[q + 2].Position.X - a.X));
            if (turn <= 0)
            {
                for (var k = 0; k < 4; k++)
                {
                    Corner(corners[q + k]);
                }
            }
            else
            {
                Corner(corners[q]);
                Corner(corners[q + 3]);
                Corner(corners[q + 2]);
                Corner(corners[q + 1]);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(in StripVertex v)
    {
        var c = v.Color.ToRay();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static (Rectangle Dest, Vector2 Origin) AboutCentre(RectF r)
    {
        var origin = new Vector2(r.Width / 2, r.Height / 2);
        return (new Rectangle(r.X + origin.X, r.Y + origin.Y, r.Width, r.Height), origin);
    }
}
