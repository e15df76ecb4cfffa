/*
 * Builds UI fixtures and drives them by pointer. The Add methods hang objects, panels and sprites
 * under one UiRoot, while the pointer methods write to the loop's input and then step a frame, so
 * that the UI has reacted by the time they return. A test builds its objects, steps, acts, and
 * reads the outcome from the components or from the frame's draw items. The scene owns the host
 * behind its loop and clock, so each test has to dispose it.
 */
using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Input;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Time;
using Corvale.Engine.Ui;
using Corvale.TestSupport;

namespace Corvale.Engine.Tests.Ui;

/// <summary>
/// A headless UI on a headless host: a fresh loop on a manual clock, a 1280x720 screen, a root and fixed text
/// metrics (10 px per character at size 20). Disposing it puts the process state back.
/// </summary>
internal sealed class UiScene : IDisposable
{
    private readonly HeadlessHost _host;

    public UiScene(int width = 1280, int height = 720)
    {
        _host = new HeadlessHost(width, height);
        RootObject = new SceneObject("UIRoot");
        Root = RootObject.AddComponent<UiRoot>();
    }

    public ManualClock Clock => _host.Clock;

    public EngineLoop Loop => _host.Loop;

    public SceneObject RootObject { get; }

    public UiRoot Root { get; }

    public InputState Input => Loop.Input;

    public void Step(float dt = 1f / 60f, int frames = 1) => _host.Step(frames, dt);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A null parent means the UI root. The position is local, so it counts from the parent's
    /// origin.
    /// </summary>
    public SceneObject Add(string name, Transform? parent = null, Vector3 position = default)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent ?? RootObject.Transform, false);
        o.Transform.LocalPosition = position;
        return o;
    }

    public UiPanel AddPanel(string name, int depth, Transform? parent = null)
    {
        var p = Add(name, parent).AddComponent<UiPanel>();
        p.Depth = depth;
        return p;
    }

    /// <summary>A sprite (atlas "test", texture 7) with a collider.</summary>
    public UiSprite AddSprite(string name, Transform parent, int depth, int w, int h, Vector3 position = default, bool collider = true)
    {
        var o = Add(name, parent, position);
        var s = o.AddComponent<UiSprite>();
        s.Atlas = TestAtlas;
        s.SpriteName = "box";
        s.Depth = depth;
        s.Width = w;
        s.Height = h;
        if (collider)
        {
            o.AddComponent<UiCollider>();
        }

        return s;
    }

    /// <summary>
    /// One instance serves all scenes, so a change made to it in one test would be seen by the
    /// others; MakeAtlas gives a separate one.
    /// </summary>
    public static readonly UiAtlas TestAtlas = MakeAtlas("test", 7);

    public static UiAtlas MakeAtlas(string name, int texture)
    {
        var a = new UiAtlas(name, texture);
        a.Add(new UiSpriteData("box", new RectF(0, 0, 32, 32)));
        a.Add(new UiSpriteData("frame", new RectF(64, 0, 30, 30), 10, 10, 10, 10));
        return a;
    }

    /// <summary>Screen pixel of a UI point on the default 1280x720 screen.</summary>
    public static Vector2 Screen(float x, float y) => new(640 + x, 360 - y);

    /// <summary>
    /// The pointer is moved first so that the button goes down at the new point.
    /// </summary>
    public void Press(Vector2 screen)
    {
        Input.MoveMouse(screen);
        Input.PressMouse(0);
        Step();
    }

    public void MoveTo(Vector2 screen)
    {
        Input.MoveMouse(screen);
        Step();
    }

    /// <summary>
    /// Lets go wherever the pointer last was, so a drag is Press, one or more MoveTo, then Release.
    /// </summary>
    public void Release()
    {
        Input.ReleaseMouse(0);
        Step();
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release.
    /// </summary>
    public void Click(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    /// <summary>
    /// Returns a new list, so later frames cannot add to or empty what a test already holds.
    /// </summary>
    public List<DrawItem> Items() => [.. Loop.RenderList.Items.ToArray()];
}
