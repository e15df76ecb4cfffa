using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

/// <summary>
/// Base of everything drawn in the UI: a rectangle of whole-pixel size around a pivot, with depth inside its
/// panel, a colour and alpha, and optional anchors that tie its edges to other rectangles.
/// </summary>
public abstract class UiWidget : Behaviour
{
    private int _width = 100;
    private int _height = 100;
    private Color _color = Color.White;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private int _drawVersion;
    private int _depth;
    private UiAnchorUpdate _anchorUpdate = UiAnchorUpdate.OnStart;
    private bool _anchorsApplied;
    private UiAnchor _left = new();
    private UiAnchor _right = new();
    private UiAnchor _bottom = new();
    private UiAnchor _top = new();

    /// <summary>Drawing order inside the panel: higher depths draw later, on top.</summary>
    public int Depth
    {
        get => _depth;
        // The UI pass keeps its draw order until the tree changes: a new depth counts as a change of this subtree.
        set
        {
            if (_depth != value)
            {
                _depth = value;
                TouchTree();
            }
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            if (value == _color)
            {
                return;
            }

            // The alpha fades what is drawn below the widget too, which the UI pass works out as it walks the tree.
            if (value.A != _color.A)
            {
                TouchTree();
            }

            _color = value;
            MarkChanged();
        }
    }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>(0, 0) is the bottom-left corner, (0.5, 0.5) the centre, (0, 1) the top-left corner.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => SetDrawn(ref _pivot, value);
    }

    public int Width
    {
        get => _width;
        set
        {
            value = Math.Max(MinWidth, value);
            if (_width != value)
            {
                _width = value;
                MarkChanged();
                OnSizeChanged();
            }
        }
    }

    public int Height
    {
        get => _height;
        set
        {
            value = Math.Max(MinHeight, value);
            if (_height != value)
            {
                _height = value;
                MarkChanged();
                OnSizeChanged();
            }
        }
    }

    protected virtual int MinWidth => 2;

    protected virtual int MinHeight => 2;

    public UiAnchor LeftAnchor => _left;

    public UiAnchor RightAnchor => _right;

    public UiAnchor BottomAnchor => _bottom;

    public UiAnchor TopAnchor => _top;

    public UiAnchorUpdate AnchorUpdate
    {
        get => _anchorUpdate;
        // The UI pass lists the widgets whose anchors are due as it walks the tree.
        set => HierarchyVersion.Set(ref _anchorUpdate, value);
    }

    public UiAspect KeepAspect
    {
        get => _keepAspect;
        set => HierarchyVersion.Set(ref _keepAspect, value);
    }

    /// <summary>Width over height, used by <see cref="KeepAspect"/>.</summary>
    public float AspectRatio
    {
        get => _aspectRatio;
        set => HierarchyVersion.Set(ref _aspectRatio, value);
    }

    private UiAspect _keepAspect;
    private float _aspectRatio = 1f;

    /// <summary>The UI root this widget is drawn under, or null.</summary>
    public UiRoot? Root => UiRoot.Of(Transform);

    public bool IsAnchored => _left.IsSet || _right.IsSet || _bottom.IsSet || _top.IsSet;

    /// <summary>The rectangle in the widget's own space, placed around the pivot.</summary>
    public UiRect LocalRect
    {
        get
        {
            var x = -Pivot.X * _width;
            var y = -Pivot.Y * _height;
            return new UiRect(x, y, x + _width, y + _height);
        }
    }

    /// <summary>The widget's bounds in UI world space.</summary>
    public UiRect WorldRect => UiRect.Transform(LocalRect, Transform.LocalToWorld);

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] WorldCorners
    {
        get
        {
            var r = LocalRect;
            var m = Transform.LocalToWorld;
            return
            [
                Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m), Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m),
                Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m), Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m),
            ];
        }
    }

    /// <summary>Colour with the panel chain's alpha applied.</summary>
    public Color FinalColor(float panelAlpha) => Color.WithAlpha(Color.A * panelAlpha);

    /// <summary>
    /// Moves whenever what the widget draws may have changed, other than by its transform or its panel: the UI pass
    /// repeats last frame's items of a <see cref="RepeatsDrawItems"/> widget while it holds. A widget that draws from
    /// state with no setter of its own (an atlas's sprites, the fonts) checks that state here.
    /// </summary>
    internal virtual int DrawVersion => _drawVersion;

    /// <summary>
    /// True when the widget's draw items depend only on its own setters (counted by <see cref="DrawVersion"/>), its
    /// transform and its draw context, so they can be repeated while none of these change.
    /// </summary>
    internal virtual bool RepeatsDrawItems => false;

    internal UiDrawCache DrawCache;

    /// <summary>Raised when the widget's draw version moves: its panel's flag, set by the UI pass.</summary>
    internal ChangeFlag? ChangeFlag;

    /// <summary>Says that what the widget draws changed: the next frame fills its draw items again.</summary>
    /// <summary>Sets a field the widget draws from, marking the widget changed when the value is another.</summary>
    protected void SetDrawn<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkChanged();
        }
    }

    protected void MarkChanged()
    {
        _drawVersion++;
        ChangeFlag?.Raise();
    }

    /// <summary>Key that groups widgets drawing from one texture, so equal depths batch together.</summary>
    protected internal virtual int BatchKey => 0;

    /// <summary>Ties all four edges to <paramref name="target"/> with pixel offsets from its edges.</summary>
    public void SetAnchor(Transform? target, float left, float bottom, float right, float top)
    {
        _left.Set(target, 0, left);
        _bottom.Set(target, 0, bottom);
        _right.Set(target, 1, right);
        _top.Set(target, 1, top);
        ResetAnchors();
    }

    public void ClearAnchors() => SetAnchor(null, 0, 0, 0, 0);

    /// <summary>Applies the anchors now (OnStart anchors apply once on their own).</summary>
    public void UpdateAnchors()
    {
        _anchorsApplied = true;
        if (!IsAnchored)
        {
            return;
        }

        var parent = Transform.Parent;
        Matrix4x4 toLocal = Matrix4x4.Identity;
        if (parent is not null)
        {
            Matrix4x4.Invert(parent.LocalToWorld, out toLocal);
        }

        var pos = Transform.LocalPosition;
        float w = _width, h = _height;
        float? l = Edge(_left, true, toLocal), r = Edge(_right, true, toLocal);
        float? b = Edge(_bottom, false, toLocal), t = Edge(_top, false, toLocal);

        if (l is { } lv && r is { } rv)
        {
            w = rv - lv;
            pos.X = lv + Pivot.X * w;
        }
        else if (l is { } lo)
        {
            pos.X = lo + Pivot.X * w;
        }
        else if (r is { } ro)
        {
            pos.X = ro - (1 - Pivot.X) * w;
        }

        if (b is { } bv && t is { } tv)
        {
            h = tv - bv;
            pos.Y = bv + Pivot.Y * h;
        }
        else if (b is { } bo)
        {
            pos.Y = bo + Pivot.Y * h;
        }
        else if (t is { } to)
        {
            pos.Y = to - (1 - Pivot.Y) * h;
        }

        if (KeepAspect == UiAspect.BasedOnHeight && AspectRatio > 0)
        {
            w = h * AspectRatio;
        }
        else if (KeepAspect == UiAspect.BasedOnWidth && AspectRatio > 0)
        {
            h = w / AspectRatio;
        }

        Width = (int)MathF.Round(w);
        Height = (int)MathF.Round(h);
        if (Transform.LocalPosition != pos)
        {
            Transform.LocalPosition = pos;
        }
    }

    internal void ApplyAnchorsIfDue()
    {
        if (AnchorsDue)
        {
            UpdateAnchors();
        }
    }

    protected internal override void OnEnable()
    {
        if (AnchorUpdate == UiAnchorUpdate.OnEnable)
        {
            _anchorsApplied = false;
        }
    }

    /// <summary>Makes the next layout pass apply OnStart anchors again (after a resize, say).</summary>
    public void ResetAnchors()
    {
        _anchorsApplied = false;
        HierarchyVersion.Bump();
    }

    /// <summary>Whether the layout pass has anchors of this widget to apply: every frame, or once more.</summary>
    internal bool AnchorsDue => _anchorUpdate == UiAnchorUpdate.OnUpdate || !_anchorsApplied;

    private float? Edge(UiAnchor a, bool horizontal, in Matrix4x4 toLocal)
    {
        if (!a.IsSet)
        {
            return null;
        }

        var r = TargetRect(a.Target!);
        var world = horizontal
            ? new Vector2(r.XMin + (r.XMax - r.XMin) * a.Relative + a.Absolute, r.Center.Y)
            : new Vector2(r.Center.X, r.YMin + (r.YMax - r.YMin) * a.Relative + a.Absolute);
        var local = Vector2.Transform(world, toLocal);
        return horizontal ? local.X : local.Y;
    }

    /// <summary>The rectangle an anchor target stands for, in UI world space.</summary>
    public static UiRect TargetRect(Transform target)
    {
        var obj = target.SceneObject;
        if (obj.GetComponent<UiWidget>() is { } w)
        {
            return w.WorldRect;
        }

        if (obj.GetComponent<UiPanel>() is { } p)
        {
            return p.WorldClipRect;
        }

        if (obj.GetComponent<UiRoot>() is { } root)
        {
            return root.ScreenRect;
        }

        var pos = target.Position;
        return new UiRect(pos.X, pos.Y, pos.X, pos.Y);
    }

    protected virtual void OnSizeChanged()
    {
    }

    /// <summary>Adds this widget's draw items.</summary>
    protected internal abstract void Fill(in UiDrawContext ctx);

    protected internal override void OnCloned(CloneMap map)
    {
        DrawCache = default;
        ChangeFlag = null;
        _left = _left.Copy();
        _right = _right.Copy();
        _bottom = _bottom.Copy();
        _top = _top.Copy();
        foreach (var a in new[] { _left, _right, _bottom, _top })
        {
            if (a.Target is not null)
            {
                a.Target = map.Remap(a.Target);
            }
        }

        _anchorsApplied = false;
    }

    /// <summary>True when the transform neither rotates nor mirrors the widget (the usual case, drawn without rotation).</summary>
    internal static bool IsAxisAligned(in Matrix4x4 m) =>
        MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && m.M11 > 0 && m.M22 > 0;

    /// <summary>Screen rotation in degrees (clockwise) and the world axis scales of this widget.</summary>
    internal (float Rotation, Vector2 Center, Vector2 Size) Pose()
    {
        var m = Transform.LocalToWorld;
        var r = LocalRect;
        var center = Vector2.Transform(r.Center, m);
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var angle = MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI);
        return (-angle, center, new Vector2(r.Width * ax.Length(), r.Height * ay.Length()));
    }
}
