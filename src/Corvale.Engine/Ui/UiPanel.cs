using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

public enum UiClipping
{
    None,

    /// <summary>Hard clip to the clip region.</summary>
    Clip,

    /// <summary>Clip with soft edges; drawn as a hard clip, the softness only narrows what counts as inside.</summary>
    SoftClip,
}

/// <summary>
/// Groups the widgets below it: they are drawn in the panel's depth order and cut to its clip region.
/// Scrolling moves the panel and its clip offset together, so the region stays put on screen.
/// </summary>
public sealed class UiPanel : Behaviour
{
    private Vector2 _clipOffset;
    private int _depth;
    private float _alpha = 1f;
    private Render.RenderTexture? _target;

    // The UI pass keeps the panels' depths, alphas and textures from its walk of the tree: a change makes it walk again.

    /// <summary>Drawing order among panels: higher depths draw later, on top.</summary>
    public int Depth
    {
        get => _depth;
        set => HierarchyVersion.Set(ref _depth, value);
    }

    public float Alpha
    {
        get => _alpha;
        set => HierarchyVersion.Set(ref _alpha, value);
    }

    /// <summary>
    /// How many draw calls the panel's own widgets made in this frame's layout pass: one per run of widgets, in
    /// drawing order, that share a texture. Nested panels count their own.
    /// </summary>
    public int DrawCallCount { get; internal set; }

    /// <summary>
    /// When set, the panel and everything below it draw into this texture instead of the screen, as a camera of
    /// their own would film them: the panel's position is the texture's centre, one UI unit one pixel. Such widgets
    /// take no touches; show the texture with a <see cref="UiTexture"/>.
    /// </summary>
    public Render.RenderTexture? TargetTexture
    {
        get => _target;
        set => HierarchyVersion.Set(ref _target, value);
    }

    public UiClipping Clipping { get; set; }

    /// <summary>Centre of the clip region in panel space (before the clip offset).</summary>
    public Vector2 ClipCenter { get; set; }

    /// <summary>Size of the clip region in UI units.</summary>
    public Vector2 ClipSize { get; set; } = new(300, 200);

    public Vector2 ClipSoftness { get; set; }

    /// <summary>Raised when the clip offset moves; one handler, set (not added) by its user.</summary>
    public Action<UiPanel>? OnClipMove { get; set; }

    public Vector2 ClipOffset
    {
        get => _clipOffset;
        set
        {
            if (_clipOffset == value)
            {
                return;
            }

            _clipOffset = value;
            OnClipMove?.Invoke(this);
        }
    }

    public bool HasClipping => Clipping != UiClipping.None;

    public float ClipWidth => ClipSize.X;

    public float ClipHeight => ClipSize.Y;

    /// <summary>The clip region in panel space, with the offset applied.</summary>
    public UiRect LocalClipRect
    {
        get
        {
            var c = ClipCenter + _clipOffset;
            var h = ClipSize * 0.5f;
            return new UiRect(c.X - h.X, c.Y - h.Y, c.X + h.X, c.Y + h.Y);
        }
    }

    /// <summary>The visible region in panel space: the clip region less the softness; the screen without clipping.</summary>
    public UiRect LocalViewRect
    {
        get
        {
            if (!HasClipping)
            {
                var world = UiRoot.Of(Transform)?.ScreenRect ?? new UiRect(-640, -360, 640, 360);
                var inv = Inverse();
                return UiRect.Transform(world, inv);
            }

            var r = LocalClipRect;
            var s = Clipping == UiClipping.SoftClip ? ClipSoftness : Vector2.Zero;
            return new UiRect(r.XMin + s.X, r.YMin + s.Y, r.XMax - s.X, r.YMax - s.Y);
        }
    }

    /// <summary>The clip region (or the screen) in UI world space.</summary>
    public UiRect WorldClipRect =>
        HasClipping ? UiRect.Transform(LocalClipRect, Transform.LocalToWorld)
            : UiRoot.Of(Transform)?.ScreenRect ?? new UiRect(-640, -360, 640, 360);

    /// <summary>World corners of the clip region: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] WorldCorners
    {
        get
        {
            var r = WorldClipRect;
            return [new(r.XMin, r.YMin, 0), new(r.XMin, r.YMax, 0), new(r.XMax, r.YMax, 0), new(r.XMax, r.YMin, 0)];
        }
    }

    /// <summary>Corners of the clip region in panel space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] LocalCorners
    {
        get
        {
            var r = HasClipping ? LocalClipRect : LocalViewRect;
            return [new(r.XMin, r.YMin, 0), new(r.XMin, r.YMax, 0), new(r.XMax, r.YMax, 0), new(r.XMax, r.YMin, 0)];
        }
    }

    /// <summary>True when any part of the widget lies inside the visible region.</summary>
    public bool IsVisible(UiWidget widget)
    {
        if (!HasClipping)
        {
            return true;
        }

        var view = UiRect.Transform(LocalViewRect, Transform.LocalToWorld);
        return view.Overlaps(widget.WorldRect);
    }

    private Matrix4x4 Inverse()
    {
        Matrix4x4.Invert(Transform.LocalToWorld, out var inv);
        return inv;
    }

    /// <summary>The nearest panel at or above <paramref name="t"/>.</summary>
    public static UiPanel? Find(Transform t) => t.SceneObject.GetComponentInParent<UiPanel>();
}
