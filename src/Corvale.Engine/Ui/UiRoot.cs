using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

/// <summary>
/// The top of a UI tree. UI space has its origin at the centre of the screen, y up, in design pixels; the
/// design resolution (1280x720 by default) is scaled to the window by the fit flags.
/// </summary>
public sealed class UiRoot : Behaviour
{
    public const int DesignWidth = 1280;
    public const int DesignHeight = 720;

    public int ManualWidth { get; set; } = DesignWidth;

    public int ManualHeight { get; set; } = DesignHeight;

    /// <summary>Scale so the design width fills the screen width.</summary>
    public bool FitWidth { get; set; }

    /// <summary>Scale so the design height fills the screen height (the default).</summary>
    public bool FitHeight { get; set; } = true;

    /// <summary>Screen pixels per UI unit, for the current screen size.</summary>
    public float Scale
    {
        get
        {
            var (w, h) = ScreenSize;
            var sw = ManualWidth > 0 ? w / (float)ManualWidth : 1f;
            var sh = ManualHeight > 0 ? h / (float)ManualHeight : 1f;
            var s = (FitWidth, FitHeight) switch
            {
                (true, true) => MathF.Min(sw, sh),
                (true, false) => sw,
                (false, true) => sh,
                _ => 1f,
            };
            return s > 0 && float.IsFinite(s) ? s : 1f;
        }
    }

    /// <summary>Screen size in pixels, from the engine loop the root lives in.</summary>
    public (int Width, int Height) ScreenSize
    {
        get
        {
            var loop = Loop ?? Frame.EngineLoop.Current;
            return (Math.Max(1, loop.ScreenWidth), Math.Max(1, loop.ScreenHeight));
        }
    }

    /// <summary>Size of the screen in UI units.</summary>
    public Vector2 Size
    {
        get
        {
            var s = Scale;
            var (w, h) = ScreenSize;
            return new Vector2(w / s, h / s);
        }
    }

    /// <summary>The screen as a UI-space rectangle (min, max).</summary>
    public UiRect ScreenRect
    {
        get
        {
            var half = Size * 0.5f;
            return new UiRect(-half.X, -half.Y, half.X, half.Y);
        }
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var s = Scale;
        var (w, h) = ScreenSize;
        return new Vector2(w * 0.5f + world.X * s, h * 0.5f - world.Y * s);
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var s = Scale;
        var (w, h) = ScreenSize;
        return new Vector3((screen.X - w * 0.5f) / s, (h * 0.5f - screen.Y) / s, 0);
    }

    /// <summary>A UI-space rectangle in screen pixels (top-left origin).</summary>
    public RectF ToScreen(UiRect r)
    {
        var a = WorldToScreen(new Vector3(r.XMin, r.YMax, 0));
        var b = WorldToScreen(new Vector3(r.XMax, r.YMin, 0));
        return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    protected internal override void OnEnable() => UiSystem.For(Loop!).AddRoot(this);

    protected internal override void OnDisable() => UiSystem.For(Loop!).RemoveRoot(this);

    /// <summary>
    /// A scene root "UIRoot" with its panel "UIRoot/Panel" (the parent of windows) and camera "UIRoot/UICamera".
    /// </summary>
    public static UiRoot Create(string name = "UIRoot")
    {
        var obj = new SceneObject(name);
        var root = obj.AddComponent<UiRoot>();
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(obj.Transform, false);
        panel.AddComponent<UiPanel>();
        var camera = new SceneObject("UICamera");
        camera.Transform.SetParent(obj.Transform, false);
        camera.AddComponent<UiCamera>();
        return root;
    }

    /// <summary>The nearest root above <paramref name="t"/>, or null.</summary>
    public static UiRoot? Of(Transform t) => t.SceneObject.GetComponentInParent<UiRoot>();
}
