using System.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Engine.Input;
using Corvale.Engine.Render;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Corvale.Engine.Raylib;

/// <summary>
/// The native window and its GL context. Every call must come from the thread that opened it: raylib
/// quietly ignores calls from any other thread, so such a call here throws instead.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    /// <summary>What raylib prints of its own: warnings and errors.</summary>
    internal const TraceLogLevel TraceLevel = TraceLogLevel.Warning;

    /// <summary>
    /// Held while raylib's print level is changed: the sound card is opened on another thread while the window is
    /// made, and holds a warning back for its one call, which the window's setting must not cut into.
    /// </summary>
    internal static readonly Lock TraceGate = new();

    private static bool _opened;

    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private readonly RenderListDrawer _drawer;
    private readonly RaylibRenderDevice _device;
    private readonly InputFeeder _input;
    private readonly NativeHeapTrim _heapTrim = new();
    private readonly WindowPressFeed _keys = new();
    private readonly WindowPointerFeed _pointer = new();
    private readonly Func<IReadOnlyList<KeyCode>, IPressFeed> _openFeed;
    private readonly Func<IPointerFeed> _openPointerFeed;
    private readonly ITextMetrics _previousMetrics;
    private readonly int _thread;
    private bool _inFrame;
    private bool _closeRequested;
    private int _targetFps;
    private long _deadline;
    private bool _disposed;

    private RaylibWindow()
    {
        _thread = Environment.CurrentManagedThreadId;
        _textures = new TextureCache();
        _fonts = new FontCache();
        _device = new RaylibRenderDevice(_textures);
        _drawer = new RenderListDrawer(_textures, _fonts) { Targets = _device.Targets };
        RenderDevice.Current = _device;
        _previousMetrics = TextMeasure.Current;
        TextMeasure.Current = new RaylibTextMetrics(_fonts);
        _openFeed = OpenBestPressFeed;
        PressFeed.Open = _openFeed;
        _openPointerFeed = OpenBestPointerFeed;
        PointerFeed.Open = _openPointerFeed;
        _input = new InputFeeder(OpenClickFeed());
    }

    /// <summary>Frames drawn since the window opened.</summary>
    public int FrameCount { get; private set; }

    public int Width
    {
        get
        {
            CheckThread();
            return GetScreenWidth();
        }
    }

    public int Height
    {
        get
        {
            CheckThread();
            return GetScreenHeight();
        }
    }

    /// <summary>
    /// The user asked to close the window, in any poll since it opened. The window library forgets a close request
    /// at its next poll, and a frame polls many times while it waits, so each poll's request is kept here.
    /// </summary>
    public bool CloseRequested
    {
        get
        {
            CheckThread();
            return _closeRequested |= WindowShouldClose();
        }
    }

    /// <summary>
    /// Frames per second to pace to; 0 runs as fast as the machine draws. The window paces itself rather than
    /// leave it to raylib, whose wait sees no input: it polls the device about every millisecond while it waits, so
    /// the timed key feeds see a key within a millisecond of it reaching the window.
    /// </summary>
    public int TargetFps
    {
        get => _targetFps;
        set
        {
            CheckThread();
            _targetFps = Math.Max(0, value);
            _deadline = 0;
        }
    }

    internal int LoadedTextureCount => _textures.LoadedCount;

    internal FontCache Fonts => _fonts;

    internal RaylibRenderDevice Device => _device;

    /// <summary>
    /// From now on, images the registry is asked to decode ahead are decoded on the thread that asks, also before
    /// the window opens; their first draw then only uploads them.
    /// </summary>
    public static void DecodeImagesAhead() => TextureCache.InstallAheadDecoder();

    /// <summary>
    /// Opens the window on the calling thread and installs its text metrics. Throws when there is no display,
    /// which would otherwise abort the process inside the window library.
    /// </summary>
    public static RaylibWindow Open(WindowOptions options)
    {
        // After a window closes, the GL driver may be unloaded while raylib keeps its function pointers:
        // a second window in the same process can crash inside InitWindow.
        if (_opened)
        {
            throw new InvalidOperationException("Only one window can be opened in a process.");
        }

        // Held until the window library has its own connection, so the display cannot reset in between.
        using (var display = DisplayConnection.TryOpen(out var reason) ?? throw new DisplayUnavailableException(reason))
        {
            lock (TraceGate)
            {
                SetTraceLogLevel(TraceLevel);
            }

            ConfigFlags flags = 0;
            if (options.Resizable)
            {
                flags |= ConfigFlags.ResizableWindow;
            }

            SetConfigFlags(flags);
            InitWindow(options.Width, options.Height, WindowOptions.Title);
        }

        if (!IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be created.");
        }

        _opened = true;

        // Without a sound card the sound library under raylib's audio prints dozens of lines of its own;
        // the audio device reports the outcome in one.
        AlsaErrors.Silence();

        // Escape belongs to the game (back, close a dialog); the window closes from its close button or Quit.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        var window = new RaylibWindow();
        window.TargetFps = options.TargetFps;
        return window;
    }

    /// <summary>
    /// Runs one frame: input of the last poll into the loop, the loop's step, then its render list drawn.
    /// <paramref name="beforePresent"/> runs after drawing and before the frame is shown (for screenshots).
    /// </summary>
    public void Frame(EngineLoop loop, Action<RaylibWindow>? beforePresent = null)
    {
        CheckThread();
        _textures.ApplyReleases();
        loop.ScreenWidth = GetScreenWidth();
        loop.ScreenHeight = GetScreenHeight();
        FeedInput(loop.Input);
        PauseWatcher.Poll();
        loop.Step(GetFrameTime());
        Draw(loop.RenderList, beforePresent);
    }

    /// <summary>Draws a render list as a frame of its own, without stepping a loop.</summary>
    public void Draw(RenderList list, Action<RaylibWindow>? beforePresent = null)
    {
        CheckThread();
        _textures.ApplyReleases();

        // Targets first, so the screen's cameras and 2D items can show what was drawn into them this frame.
        foreach (var (target, items) in list.Targets)
        {
            var made = _device.Targets.Get(target);
            BeginTextureMode(made);
            try
            {
                ClearBackground(items.ClearColor.ToRay());
                _drawer.Draw(items, intoTarget: true);
            }
            finally
            {
                EndTextureMode();
            }
        }

        foreach (var view in list.Views)
        {
            if (view.Target is not null)
            {
                _device.Render(view);
            }
        }

        BeginDrawing();
        _inFrame = true;
        try
        {
            ClearBackground(list.ClearColor.ToRay());
            foreach (var view in list.Views)
            {
                if (view.Target is null)
                {
                    _device.Render(view);
                }
            }

            _drawer.Draw(list);
            beforePresent?.Invoke(this);
        }
        finally
        {
            _inFrame = false;
            EndDrawing();
            _device.Meshes.EndFrame();
            _heapTrim.EndFrame(_textures.FreedBytes + _device.Meshes.FreedBytes + _device.Targets.FreedBytes);
            FrameCount++;
            AfterPoll();
            WaitForNextFrame();
        }
    }

    /// <summary>Polls the device's events now: what the next frame reads, and the key and pointer feeds' changes stamped now.</summary>
    public void PollInput()
    {
        CheckThread();
        PollInputEvents();
        AfterPoll();
    }

    /// <summary>The input collected since the last frame into <paramref name="input"/>, as a frame takes it.</summary>
    internal void FeedInput(InputState input)
    {
        CheckThread();
        _input.Feed(input);
    }

    /// <summary>A feed of <paramref name="keys"/> stamped by this window's polls.</summary>
    internal IPressFeed OpenPressFeed(IReadOnlyList<KeyCode> keys) => _keys.Open(keys);

    /// <summary>A feed stamped by this window's polls between frames (the feed used when the display has no raw key events).</summary>
    public IPressFeed OpenPollPressFeed(IReadOnlyList<KeyCode> keys) => _keys.Open(keys);

    /// <summary>
    /// A feed stamped when the display sends each change, on a listener thread of its own; null, with the reason,
    /// when the display cannot give raw key events.
    /// </summary>
    public static IPressFeed? OpenRawPressFeed(IReadOnlyList<KeyCode> keys, out string reason) => RawKeyFeed.TryOpen(keys, out reason);

    /// <summary>A pointer feed stamped by this window's polls between frames (the feed used when the display has no raw events).</summary>
    public IPointerFeed OpenPollPointerFeed() => _pointer.Open();

    /// <summary>
    /// A pointer feed stamped when the display sends each change, on a listener thread of its own; null, with the
    /// reason, when the display cannot give raw pointer events.
    /// </summary>
    public static IPointerFeed? OpenRawPointerFeed(out string reason) => RawPointerFeed.TryOpen(out reason);

    /// <summary>What <see cref="PointerFeed.Open"/> makes: the raw pointer feed where the display has one, else the poll feed.</summary>
    private IPointerFeed OpenBestPointerFeed()
    {
        if (RawPointerFeed.TryOpen(out var reason) is { } raw)
        {
            return raw;
        }

        Diagnostics.Log.Info($"Pointer changes are stamped as the window polls: {reason}.");
        return _pointer.Open();
    }

    // The UI's clicks come from the display's raw button events, as a dance's do, when it has them.
    private static RawPointerFeed? OpenClickFeed()
    {
        if (RawPointerFeed.TryOpen(out var reason, moves: false) is { } raw)
        {
            return raw;
        }

        Diagnostics.Log.Info($"Mouse buttons are read as the window polls: {reason}.");
        return null;
    }

    /// <summary>What <see cref="PressFeed.Open"/> makes: the raw key feed where the display has one, else the poll feed.</summary>
    private IPressFeed OpenBestPressFeed(IReadOnlyList<KeyCode> keys)
    {
        if (RawKeyFeed.TryOpen(keys, out var reason) is { } raw)
        {
            return raw;
        }

        Diagnostics.Log.Info($"Key presses are stamped as the window polls: {reason}.");
        return _keys.Open(keys);
    }

    private void AfterPoll()
    {
        _closeRequested |= WindowShouldClose();
        _input.Collect();
        _keys.Poll(_input.LastPollPresses);
        _pointer.Poll();
    }

    // Sleeps in short slices, polling after each, and spins the last part, polling as it spins: a sleep is too
    // coarse to end a frame on time. While a key or pointer feed runs (a dance), the slices are a fifth of a millisecond, so a
    // key is stamped well within a millisecond of reaching the window; otherwise a millisecond. Deadlines follow
    // each other by one period, so a late frame shortens the next wait.
    private void WaitForNextFrame()
    {
        if (_targetFps <= 0)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        _deadline = Math.Max(_deadline + Stopwatch.Frequency / _targetFps, now);
        var fine = _keys.IsWatching || _pointer.IsWatching;
        var slice = fine ? Stopwatch.Frequency / 2000 : Stopwatch.Frequency * 6 / 5000;
        while (_deadline - Stopwatch.GetTimestamp() > slice)
        {
            if (fine)
            {
                NativeSleep.Microseconds(200);
            }
            else
            {
                Thread.Sleep(1);
            }

            PollInput();
        }

        var spinPoll = Stopwatch.Frequency / 10000;
        var polled = Stopwatch.GetTimestamp();
        while ((now = Stopwatch.GetTimestamp()) < _deadline)
        {
            if (fine && now - polled > spinPoll)
            {
                PollInput();
                polled = now;
            }

            Thread.SpinWait(20);
        }

        PollInput();
    }

    /// <summary>
    /// Saves what has been drawn this frame as a PNG at exactly <paramref name="path"/>, making its folder; false,
    /// with the reason logged, when the folder cannot be made or the file not written. Only inside a frame.
    /// </summary>
    public bool SaveScreen(string path)
    {
        var image = CaptureImage();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            return ExportImage(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Diagnostics.Log.Error($"Screenshot folder of {path} cannot be made: {e.Message}");
            return false;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>The pixels drawn so far this frame, RGBA rows top first. Only inside a frame.</summary>
    public ScreenPixels Capture()
    {
        var image = CaptureImage();
        try
        {
            var pixels = new byte[image.Width * image.Height * 4];
            if (image.Format == PixelFormat.UncompressedR8G8B8A8)
            {
                unsafe
                {
                    new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                }
            }
            else
            {
                for (var y = 0; y < image.Height; y++)
                {
                    for (var x = 0; x < image.Width; x++)
                    {
                        var c = GetImageColor(image, x, y);
                        var at = (y * image.Width + x) * 4;
                        pixels[at] = c.R;
                        pixels[at + 1] = c.G;
                        pixels[at + 2] = c.B;
                        pixels[at + 3] = c.A;
                    }
                }
            }

            return new ScreenPixels(image.Width, image.Height, pixels);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private Image CaptureImage()
    {
        CheckThread();
        if (!_inFrame)
        {
            throw new InvalidOperationException("The screen can only be read while a frame is being drawn.");
        }

        // Pending batched quads must reach the framebuffer before it is read.
        Rlgl.DrawRenderBatchActive();
        return LoadImageFromScreen();
    }

    private void CheckThread()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != _thread)
        {
            throw new InvalidOperationException("The window is used from a thread other than the one that opened it.");
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        CheckThread();
        _disposed = true;
        if (RenderDevice.Current == _device)
        {
            RenderDevice.Current = null;
        }

        _input.Dispose();
        _device.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        if (PressFeed.Open == _openFeed)
        {
            PressFeed.Open = null;
        }

        if (PointerFeed.Open == _openPointerFeed)
        {
            PointerFeed.Open = null;
        }

        if (TextMeasure.Current is RaylibTextMetrics)
        {
            TextMeasure.Current = _previousMetrics;
        }

        CloseWindow();
    }
}
