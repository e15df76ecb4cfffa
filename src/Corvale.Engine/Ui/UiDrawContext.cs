using System.Numerics;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

/// <summary>What a widget needs to add its draw items: the list, its root's screen mapping, clip and alpha.</summary>
public readonly struct UiDrawContext
{
    public UiDrawContext(RenderList list, UiRoot root, RectF clip, float alpha)
    {
        List = list;
        Root = root;
        Clip = clip;
        Alpha = alpha;
        Scale = root.Scale;
        var (w, h) = root.ScreenSize;
        HalfScreen = new Vector2(w * 0.5f, h * 0.5f);
    }

    /// <summary>A context that draws into a render texture of <paramref name="width"/> x <paramref name="height"/> pixels, centred on <paramref name="origin"/>.</summary>
    public UiDrawContext(RenderList list, UiRoot root, Vector2 origin, int width, int height, float alpha)
    {
        List = list;
        Root = root;
        Clip = default;
        Alpha = alpha;
        Scale = 1;
        Origin = origin;
        HalfScreen = new Vector2(width * 0.5f, height * 0.5f);
    }

    private UiDrawContext(in UiDrawContext other, float alpha)
    {
        this = other;
        Alpha = alpha;
    }

    /// <summary>The same context with another inherited alpha.</summary>
    public UiDrawContext WithAlpha(float alpha) => new(this, alpha);

    public RenderList List { get; }

    /// <summary>True when a widget filled in <paramref name="other"/> adds the same items as in this context.</summary>
    internal bool SameAs(in UiDrawContext other) =>
        ReferenceEquals(List, other.List) && ReferenceEquals(Root, other.Root) && Clip == other.Clip && Alpha == other.Alpha
        && Scale == other.Scale && HalfScreen == other.HalfScreen && Origin == other.Origin;

    public UiRoot Root { get; }

    /// <summary>The scissor rectangle in screen pixels; a zero width means none.</summary>
    public RectF Clip { get; }

    /// <summary>The alpha inherited from the panels and widgets above the widget.</summary>
    public float Alpha { get; }

    public float Scale { get; }

    public Vector2 HalfScreen { get; }

    /// <summary>The UI point drawn at the centre: the screen's centre, or the filming panel's position.</summary>
    public Vector2 Origin { get; }

    public Vector2 ToScreen(Vector2 world) => new(HalfScreen.X + (world.X - Origin.X) * Scale, HalfScreen.Y - (world.Y - Origin.Y) * Scale);

    public RectF ToScreen(UiRect r) =>
        new(HalfScreen.X + (r.XMin - Origin.X) * Scale, HalfScreen.Y - (r.YMax - Origin.Y) * Scale, r.Width * Scale, r.Height * Scale);

    public void AddTexture(int textureId, RectF source, UiRect world, Color color, float rotation = 0)
    {
        ref var item = ref List.Add();
        item.Kind = DrawKind.Texture;
        item.TextureId = textureId;
        item.Source = source;
        item.Rect = ToScreen(world);
        item.Color = color;
        item.Rotation = rotation;
        item.Clip = Clip;
    }

    public void AddRect(UiRect world, Color color)
    {
        ref var item = ref List.Add();
        item.Kind = DrawKind.Rect;
        item.Rect = ToScreen(world);
        item.Color = color;
        item.Clip = Clip;
    }

    /// <summary>Text whose top-left corner is at <paramref name="topLeft"/> (UI space) at a size in UI units.</summary>
    public void AddText(string text, Vector2 topLeft, float size, int fontId, Color color)
    {
        ref var item = ref List.Add();
        item.Kind = DrawKind.Text;
        item.Text = text;
        var p = ToScreen(topLeft);
        item.Rect = new RectF(p.X, p.Y, 0, 0);
        item.FontSize = size * Scale;
        item.FontId = fontId;
        item.Color = color;
        item.Clip = Clip;
    }
}
