using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Corvale.Engine.Raylib;
using Corvale.Window.Tests.Screens;

namespace Corvale.Window.Tests.Executable;

/// <summary>
/// The game executable started as ./run.sh starts it (its built-in folder and its own data folder), at the 1280x720
/// design size on the test's display. A player's hand is xdotool on its window: every press is held across
/// frames as a player holds a click (<see cref="QuickClick"/> sends one inside a held frame). The pictures are read from the display
/// itself, in UI space (origin at the centre, y up) as <see cref="WindowPicture"/> reads them.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private const int Seconds = 15;
    private readonly Process _game;
    private readonly string _window;
    private readonly string _shots;

    public GameWindow(LocalRoad road, string data)
    {
        _shots = Path.Combine(road.Folder, "shots");
        Directory.CreateDirectory(_shots);
        _game = Process.Start(ExeRunner.StartInfo(["--builtin", road.BuiltIn, "--data", data, "--size", "1280x720"], env =>
        {
            env.Remove("CORVALE_ANALYTICS_URL");
            env.Remove("CORVALE_ANALYTICS_SALT");
            if (road.AnalyticsSalt is { } salt)
            {
                env["CORVALE_ANALYTICS_URL"] = $"http://127.0.0.1:{road.HttpPort}";
                env["CORVALE_ANALYTICS_SALT"] = salt;
            }
        }))!;
        Lines = new ConsoleLines(_game, road.Clock);
        try
        {
            _window = ExecutableTests.Xdotool("search", "--sync", "--onlyvisible", "--name", "^Corvale$").Split('\n')[0].Trim();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public ConsoleLines Lines { get; }

    /// <summary>The game's process id (its memory is read from /proc).</summary>
    public int ProcessId => _game.Id;

    /// <summary>Presses and releases the left button on a UI point, each held for some frames.</summary>
    public void Click((int X, int Y) at)
    {
        Press(at);
        Release();
    }

    /// <summary>
    /// Moves to a UI point and holds the left button down (the click itself fires on the release). The game sees the
    /// button once a frame, so the hold lasts as a player's click does, longer than a frame of a busy machine.
    /// </summary>
    public void Press((int X, int Y) at)
    {
        var (x, y) = WindowPicture.Screen(at.X, at.Y);
        ExecutableTests.Xdotool("mousemove", "--window", _window, Num(x), Num(y), "sleep", "0.1", "mousedown", "1", "sleep", "0.15");
    }

    public void Release() => ExecutableTests.Xdotool("mouseup", "1", "sleep", "0.1");

    /// <summary>Holds the left button down on one UI point, moves to another in a few steps, and lets go there.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to)
    {
        Press(from);
        for (var step = 1; step <= 4; step++)
        {
            var (x, y) = WindowPicture.Screen(from.X + ((to.X - from.X) * step / 4), from.Y + ((to.Y - from.Y) * step / 4));
            ExecutableTests.Xdotool("mousemove", "--window", _window, Num(x), Num(y), "sleep", "0.05");
        }

        Release();
    }

    /// <summary>
    /// Clicks a UI point while the game is held between two frames (its process stopped), as a busy machine holds a
    /// frame: the press and the release reach the window together, and the click must still count, once.
    /// </summary>
    public void QuickClick((int X, int Y) at)
    {
        var (x, y) = WindowPicture.Screen(at.X, at.Y);
        ExecutableTests.Xdotool("mousemove", "--window", _window, Num(x), Num(y), "sleep", "0.1");
        const int Stop = 19, Continue = 18;
        Assert.Equal(0, X11.Signal(_game.Id, Stop));
        try
        {
            ExecutableTests.Xdotool("click", "1", "sleep", "0.05");
        }
        finally
        {
            Assert.Equal(0, X11.Signal(_game.Id, Continue));
        }
    }

    /// <summary>
    /// Clicks a point of the design screen at once, as quickly as xdotool goes (a dance's bubble), and a second point
    /// right after it when given (the other circle of a double).
    /// </summary>
    public void Tap(System.Numerics.Vector2 at, System.Numerics.Vector2? then = null)
    {
        var (x, y) = WindowPicture.Screen((int)at.X, (int)at.Y);
        List<string> args = ["mousemove", "--window", _window, Num(x), Num(y), "click", "1"];
        if (then is { } second)
        {
            var (x2, y2) = WindowPicture.Screen((int)second.X, (int)second.Y);
            args.AddRange(["sleep", "0.05", "mousemove", "--window", _window, Num(x2), Num(y2), "click", "1"]);
        }

        ExecutableTests.Xdotool([.. args]);
    }

    /// <summary>Clicks a text field and types into it as a keyboard would.</summary>
    public void TypeInto((int X, int Y) field, string text)
    {
        Click(field);
        ExecutableTests.Xdotool("type", "--delay", "60", text);
        Thread.Sleep(150);
    }

    /// <summary>Reads the window until <paramref name="shows"/> holds; fails naming <paramref name="what"/> after a while.</summary>
    public WindowPicture WaitFor(string what, Func<WindowPicture, bool> shows)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var picture = Read();
            if (shows(picture))
            {
                return picture;
            }

            if (clock.Elapsed > TimeSpan.FromSeconds(Seconds) || _game.HasExited)
            {
                var shot = Save("timeout", picture);
                Assert.Fail($"{what} did not show within {Seconds} s (last picture: {shot}); the game printed:\n{string.Join('\n', Lines.Snapshot())}");
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for <paramref name="shows"/>, then reads again a little later, so labels filled a frame late are in.</summary>
    public WindowPicture Settled(string what, Func<WindowPicture, bool> shows)
    {
        WaitFor(what, shows);
        Thread.Sleep(400);
        return WaitFor(what, shows);
    }

    /// <summary>Fails with the game's ERROR lines when it has logged any so far.</summary>
    public void AssertNoErrors()
    {
        var errors = Lines.Snapshot().Where(l => l.Contains("ERROR", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, "the game logged errors:\n" + string.Join('\n', errors));
    }

    /// <summary>Saves a picture as {name}.png beside the road (kept when CORVALE_SHOTS names a folder).</summary>
    public string Save(string name, WindowPicture picture)
    {
        var path = Path.Combine(_shots, name + ".png");
        File.WriteAllBytes(path, TestPng.Encode(picture.Pixels.Width, picture.Pixels.Height, picture.Pixels.Rgba));
        StartupScreenTests.Keep(path);
        return path;
    }

    /// <summary>
    /// Asks the window to close as a window manager does when its close button is pressed: the window protocols'
    /// delete message, sent to the window itself.
    /// </summary>
    public void RequestClose() => X11.SendDelete(ulong.Parse(_window, CultureInfo.InvariantCulture));

    /// <summary>The game's exit code once it has ended, within <paramref name="seconds"/>; fails when it runs on.</summary>
    public int WaitForExit(int seconds = Seconds)
    {
        Assert.True(_game.WaitForExit(TimeSpan.FromSeconds(seconds)), $"the game did not end within {seconds} s; it printed:\n{string.Join('\n', Lines.Snapshot().TakeLast(20))}");
        return _game.ExitCode;
    }

    public WindowPicture Read() => new(X11.Grab(ulong.Parse(_window, CultureInfo.InvariantCulture), WindowScene.Width, WindowScene.Height));

    public void Dispose()
    {
        if (!_game.HasExited)
        {
            _game.Kill();
        }

        _game.WaitForExit();
        _game.Dispose();
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a window's pixels from the X server, as a screen grabber does.</summary>
    private static class X11
    {
        private const int ZPixmap = 2;

        public static ScreenPixels Grab(ulong window, int width, int height)
        {
            var display = XOpenDisplay(IntPtr.Zero);
            Assert.True(display != IntPtr.Zero, "the display cannot be opened for a screen grab");
            try
            {
                var image = XGetImage(display, (nuint)window, 0, 0, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
                Assert.True(image != IntPtr.Zero, "the window's pixels could not be read");
                try
                {
                    return Convert(image, width, height);
                }
                finally
                {
                    _ = XDestroyImage(image);
                }
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }

        // An XClientMessageEvent in the 192 bytes of an XEvent: type (0), window (32), message_type (40), format (48),
        // data.l[0] (56) and data.l[1] (64), at their 64-bit offsets.
        public static void SendDelete(ulong window)
        {
            const int ClientMessage = 33;
            var display = XOpenDisplay(IntPtr.Zero);
            Assert.True(display != IntPtr.Zero, "the display cannot be opened to close the window");
            var message = Marshal.AllocHGlobal(192);
            try
            {
                for (var i = 0; i < 192; i += 8)
                {
                    Marshal.WriteInt64(message, i, 0);
                }

                Marshal.WriteInt32(message, 0, ClientMessage);
                Marshal.WriteInt64(message, 32, (long)window);
                Marshal.WriteInt64(message, 40, (long)XInternAtom(display, "WM_PROTOCOLS", false));
                Marshal.WriteInt32(message, 48, 32);
                Marshal.WriteInt64(message, 56, (long)XInternAtom(display, "WM_DELETE_WINDOW", false));
                Assert.True(XSendEvent(display, (nuint)window, false, 0, message) != 0, "the close request could not be sent");
                _ = XFlush(display);
            }
            finally
            {
                Marshal.FreeHGlobal(message);
                _ = XCloseDisplay(display);
            }
        }

        // The XImage fields read here, at their 64-bit offsets: data (16), bytes_per_line (44), bits_per_pixel (48),
        // red_mask (56), blue_mask (72).
        private static ScreenPixels Convert(IntPtr image, int width, int height)
        {
            var data = Marshal.ReadIntPtr(image, 16);
            var stride = Marshal.ReadInt32(image, 44);
            Assert.Equal(32, Marshal.ReadInt32(image, 48));
            Assert.Equal((0xFF0000L, 0xFFL), (Marshal.ReadInt64(image, 56), Marshal.ReadInt64(image, 72)));
            var raw = new byte[stride * height];
            Marshal.Copy(data, raw, 0, raw.Length);
            var rgba = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    int from = (y * stride) + (x * 4), to = ((y * width) + x) * 4;
                    (rgba[to], rgba[to + 1], rgba[to + 2], rgba[to + 3]) = (raw[from + 2], raw[from + 1], raw[from], 255);
                }
            }

            return new ScreenPixels(width, height, rgba);
        }

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

        [DllImport("libX11.so.6")]
        private static extern int XDestroyImage(IntPtr image);

        [DllImport("libX11.so.6")]
        private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);

        [DllImport("libX11.so.6")]
        private static extern int XSendEvent(IntPtr display, nuint window, bool propagate, long eventMask, IntPtr message);

        [DllImport("libX11.so.6")]
        private static extern int XFlush(IntPtr display);

        [DllImport("libc", EntryPoint = "kill")]
        public static extern int Signal(int pid, int signal);
    }
}
