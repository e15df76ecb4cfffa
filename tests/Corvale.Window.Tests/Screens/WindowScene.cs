using Corvale.Engine.Frame;
using Corvale.Engine.Input;
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Engine.Raylib;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;
using Corvale.TestSupport;
using static Raylib_cs.Raylib;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// One game window drawn for real, for its picture test: a headless host (fresh process state, a manual clock,
/// temporary folders) whose loop is stepped and drawn on the shared window at the 1280x720 design size, with the
/// game's atlases and font from the content folder, an event bus, and the UI root. A window is built from its
/// layout in content/layouts (the very file the content build packs into "ui/{package}.u", or copies into the
/// built-in "Resources" folder for the package "builtin"), opened with sample data, stepped, and captured.
/// The test class joins <see cref="WindowCollection"/>; dispose the scene to give the window back as it was.
/// </summary>
internal sealed class WindowScene : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly WindowFixture _fixture;
    private readonly IRenderDevice? _device;
    private readonly ITextMetrics _metrics;
    private readonly List<int> _textures = [];
    private readonly string _shots;
    private bool _live;
    private System.Numerics.Vector2 _windowPosition;

    public WindowScene(WindowFixture fixture)
    {
        _fixture = fixture;
        (_device, _metrics) = (RenderDevice.Current, TextMeasure.Current);
        Host = new HeadlessHost(Width, Height);

        // The host starts headless; the text is measured and drawn by the window.
        (RenderDevice.Current, TextMeasure.Current) = (_device, _metrics);
        _shots = Path.Combine(Host.Folder, "shots");
        Directory.CreateDirectory(_shots);
        Events = new EventModule();
        Events.Start();
        AppInterface.EventModule = Events;
        GameUi.RegisterTypes();
        foreach (var png in Directory.GetFiles(ContentPath("ui"), "*.png").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(png);
            var texture = TextureRegistry.Register(name, File.ReadAllBytes(png))!;
            _textures.Add(texture.Id);
            UiAtlas.Register(UiAtlas.FromJson(name, texture.Id, File.ReadAllText(Path.ChangeExtension(png, ".json")))!);
        }

        foreach (var font in Directory.GetFiles(ContentPath("fonts"), "*.ttf").Order(StringComparer.Ordinal))
        {
            FontRegistry.Register(Path.GetFileNameWithoutExtension(font), File.ReadAllBytes(font));
        }

        Panel = GameUi.EnsureRoot().SceneObject.Find("Panel")!.Transform;
    }

    public HeadlessHost Host { get; }

    public EngineLoop Loop => Host.Loop;

    public EventModule Events { get; }

    /// <summary>The UI panel the windows are built under, as the window manager builds them.</summary>
    public Transform Panel { get; }

    /// <summary>A path under the repository's content folder.</summary>
    public static string ContentPath(params string[] parts) => RepositoryRoot.Combine(["content", .. parts]);

    /// <summary>Builds content/layouts/{package}/{template}.json under the UI panel.</summary>
    public SceneObject Load(string package, string template)
    {
        var json = File.ReadAllText(ContentPath("layouts", package, template + ".json"));
        return LayoutLoader.Load(json, Panel, template) ?? throw new InvalidOperationException($"Layout {package}/{template} did not load.");
    }

    /// <summary>Builds the window's layout and shows it with <paramref name="data"/> as its payload.</summary>
    public T Open<T>(string package, string template, object? data = null) where T : UIPanelBase
    {
        var wnd = Load(package, template).GetComponent<T>()
            ?? throw new InvalidOperationException($"Layout {package}/{template} holds no {typeof(T).Name}.");
        wnd.OnShowWnd(new UIWndData(UIFlag.none, false, data));
        return wnd;
    }

    /// <summary>
    /// Builds the window's layout as the window manager keeps it, an inactive template, and shows a copy of it, as the
    /// window manager shows its windows: what the copy keeps must be its own, not its template's.
    /// </summary>
    public T OpenCopy<T>(string package, string template, object? data = null) where T : UIPanelBase
    {
        var original = Load(package, template);
        original.SetActive(false);
        var copy = SceneObject.Instantiate(original, Panel);
        copy.SetActive(true);
        var wnd = copy.GetComponent<T>() ?? throw new InvalidOperationException($"Layout {package}/{template} holds no {typeof(T).Name}.");
        wnd.OnShowWnd(new UIWndData(UIFlag.none, false, data));
        return wnd;
    }

    /// <summary>
    /// Runs frames on the window thread, so the layout measures its text with the glyphs it is drawn with: the
    /// queued events first, then the engine step, the clock moving with each frame.
    /// </summary>
    public void Step(float seconds = 0.05f, int times = 1) => _fixture.Invoke(() =>
    {
        for (var i = 0; i < times; i++)
        {
            Events.Update();
            Host.Step(1, seconds);
        }
    });

    /// <summary>
    /// From now on the frames take the display's input, as the game's frames do: the window is put at the design
    /// size in the screen's corner (so the pointer reaches every point of the design) and its X window id is
    /// returned, for xdotool. Send each press or release, then <see cref="Pump"/>: one poll sees only the last
    /// state of a button.
    /// </summary>
    public string GoLive()
    {
        _fixture.Invoke(() =>
        {
            _windowPosition = GetWindowPosition();
            SetWindowSize(Width, Height);
            SetWindowPosition(0, 0);
            _live = true;

            // What the window collected before going live is not this scene's input.
            _fixture.Window.FeedInput(new InputState());
        });
        Pump(3);
        var id = Executable.ExecutableTests.Xdotool("search", "--sync", "--name", $"^{WindowOptions.Title}$").Split('\n')[0].Trim();
        Assert.NotEqual("", id);
        return id;
    }

    /// <summary>
    /// Runs live frames on the window thread: the input of the last poll into the loop, the queued events, the
    /// engine step, then the frame drawn (drawing polls the display again).
    /// </summary>
    public void Pump(int frames = 2, float seconds = 0.05f) => _fixture.Invoke(() =>
    {
        for (var i = 0; i < frames; i++)
        {
            if (_live)
            {
                _fixture.Window.FeedInput(Loop.Input);
            }

            Events.Update();
            Host.Step(1, seconds);
            _fixture.Window.Draw(Loop.RenderList);
        }
    });

    /// <summary>
    /// Draws the last frame at the design size and reads it back; the picture is also saved as
    /// {name}.png, and kept when CORVALE_SHOTS names a folder.
    /// </summary>
    public WindowPicture Capture(string name)
    {
        var shot = Path.Combine(_shots, name + ".png");
        var pixels = _fixture.Invoke(() =>
        {
            SetWindowSize(Width, Height);
            _fixture.Window.Draw(new RenderList());
            ScreenPixels? captured = null;
            _fixture.Window.Draw(Loop.RenderList, w =>
            {
                captured = w.Capture();
                w.SaveScreen(shot);
            });
            return captured!;
        });
        StartupScreenTests.Keep(shot);
        Assert.Equal((Width, Height), (pixels.Width, pixels.Height));
        return new WindowPicture(pixels);
    }

    public void Dispose()
    {
        try
        {
            _fixture.Invoke(() =>
            {
                if (_live)
                {
                    SetWindowPosition((int)_windowPosition.X, (int)_windowPosition.Y);
                }

                SetWindowSize(WindowFixture.Width, WindowFixture.Height);
                _fixture.Window.Draw(new RenderList());
                foreach (var id in _textures)
                {
                    TextureRegistry.Release(id);
                }
            });
        }
        finally
        {
            Host.Dispose();
            (RenderDevice.Current, TextMeasure.Current) = (_device, _metrics);
        }
    }
}

/// <summary>A captured frame read in UI space: the origin at the centre of the design, y up.</summary>
internal sealed class WindowPicture(ScreenPixels pixels)
{
    public ScreenPixels Pixels => pixels;

    /// <summary>UI space to the screen pixel of the 1280x720 window.</summary>
    public static (int X, int Y) Screen(int ux, int uy) => (WindowScene.Width / 2 + ux, WindowScene.Height / 2 - uy);

    /// <summary>The colour at a UI point.</summary>
    public (byte R, byte G, byte B, byte A) At(int ux, int uy)
    {
        var (x, y) = Screen(ux, uy);
        return pixels.At(x, y);
    }

    /// <summary>True when every sampled pixel of the UI rectangle between two corners is close to its first: nothing is drawn there.</summary>
    public bool Uniform((int X, int Y) a, (int X, int Y) b)
    {
        var (sa, sb) = (Screen(a.X, a.Y), Screen(b.X, b.Y));
        var (x0, x1) = (Math.Min(sa.X, sb.X), Math.Max(sa.X, sb.X));
        var (y0, y1) = (Math.Min(sa.Y, sb.Y), Math.Max(sa.Y, sb.Y));
        var first = pixels.At(x0, y0);
        for (var y = y0; y <= y1; y += 2)
        {
            for (var x = x0; x <= x1; x += 2)
            {
                var c = pixels.At(x, y);
                if (Math.Abs(c.R - first.R) + Math.Abs(c.G - first.G) + Math.Abs(c.B - first.B) > 60)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Fails with <paramref name="fault"/> when a sampled pixel of the UI rectangle differs from <paramref name="before"/>'s.</summary>
    public void Unchanged(WindowPicture before, string fault, (int X, int Y) a, (int X, int Y) b)
    {
        var (sa, sb) = (Screen(a.X, a.Y), Screen(b.X, b.Y));
        for (var y = Math.Min(sa.Y, sb.Y); y <= Math.Max(sa.Y, sb.Y); y += 2)
        {
            for (var x = Math.Min(sa.X, sb.X); x <= Math.Max(sa.X, sb.X); x += 2)
            {
                var (c, was) = (pixels.At(x, y), before.Pixels.At(x, y));
                Assert.True(Math.Abs(c.R - was.R) + Math.Abs(c.G - was.G) + Math.Abs(c.B - was.B) <= 60, $"{fault} (at screen {x}, {y})");
            }
        }
    }

    /// <summary>Fails with "{what} is missing" when the UI rectangle is one plain colour.</summary>
    public void Drawn(string what, (int X, int Y) a, (int X, int Y) b) => Assert.False(Uniform(a, b), what + " is missing");

    /// <summary>Fails with <paramref name="fault"/> when something is drawn in the UI rectangle.</summary>
    public void Plain(string fault, (int X, int Y) a, (int X, int Y) b) => Assert.True(Uniform(a, b), fault);
}
