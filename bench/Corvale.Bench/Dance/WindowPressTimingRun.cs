using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Corvale.Engine.Input;
using Corvale.Engine.Raylib;
using Corvale.Engine.Render;
using Corvale.Game.Dance;

namespace Corvale.Bench.Dance;

/// <summary>
/// The real path of a lane press, from the keyboard and from the mouse, and of a drag: the X server's test extension
/// presses the key or the mouse's button, or moves the held button's pointer past the Track mode's drag distance, at
/// known instants (sent from a thread of its own, its send time read right before the request goes out), the game's feed stamps it (the raw key or pointer events of a listener thread where the display
/// has them, else the window's polls between frames), and a frame paced at 30, 60, 144 and 240 fps reads the clock
/// once and maps each press onto it, as the dance does. The window's poll feeds run beside them at every frame rate,
/// for comparison. Reports judged minus sent time (p50, p99, max,
/// in ms), and how far the judged time lies outside the span in which the press surely reached the display (from
/// the send to the display's answer to a sync right after it): a busy display server holds a press before any
/// window can see it. Fails when a game's feed loses a press or that distance exceeds 1 ms at p99. Needs a display: run it
/// under xvfb-run.
/// </summary>
public static partial class WindowPressTimingRun
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private const ulong KeysymD = 0x64;

    public static int Run(string[] args)
    {
        var presses = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
        RaylibWindow window;
        try
        {
            window = RaylibWindow.Open(new WindowOptions { Width = 320, Height = 200, Resizable = false });
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine("FAIL: " + e.Message);
            return 2;
        }

        using (window)
        {
            var sender = XOpenDisplay(IntPtr.Zero);
            if (sender == IntPtr.Zero || !XTestQueryExtension(sender, out _, out _, out _, out _))
            {
                Console.Error.WriteLine("FAIL: the display has no test extension to press keys with");
                return 2;
            }

            try
            {
                return Measure(window, sender, presses);
            }
            finally
            {
                XCloseDisplay(sender);
            }
        }
    }

    private static int Measure(RaylibWindow window, IntPtr sender, int presses)
    {
        // Keys go to the window under the pointer.
        for (var i = 0; i < 10; i++)
        {
            window.Draw(new RenderList());
        }

        var id = Xdotool("search", "--sync", "--name", $"^{WindowOptions.Title}$").Split('\n')[0].Trim();
        Xdotool("mousemove", "--sync", "--window", id, "40", "40");
        var keycode = XKeysymToKeycode(sender, KeysymD);

        // The game's feeds (raw events where the display has them) and, in the same runs, the window's poll feeds.
        using var game = new DancePressSource(PressFeed.Open!, PointerFeed.Open!);
        using var polled = new DancePressSource(window.OpenPollPressFeed, window.OpenPollPointerFeed);
        var probe = RaylibWindow.OpenRawPressFeed([KeyCode.D], out var why);
        var kind = probe is not null ? "raw key events" : "window polls (" + why + ")";
        probe?.Dispose();
        var pointerProbe = RaylibWindow.OpenRawPointerFeed(out var pointerWhy);
        var pointerKind = pointerProbe is not null ? "raw pointer events" : "window polls (" + pointerWhy + ")";
        pointerProbe?.Dispose();
        var failed = false;
        Console.WriteLine($"The game's feeds: keys by {kind}, the mouse by {pointerKind}; the window's poll feeds beside them for comparison.");
        Console.WriteLine("All figures in ms, p50 / p99 / max. judged - sent: from the moment the press was sent; outside acceptance: how far");
        Console.WriteLine("the judged time lies outside the span from the send to the display's answer to a sync right after it (when the");
        Console.WriteLine("press surely reached the display); display: that span itself; frame time: judging at the frame's own time.");
        Console.WriteLine("fps  device feed  judged - sent              outside acceptance         display                    frame time            presses  reached fps");
        foreach (var fps in new[] { 30, 60, 144, 240 })
        {
            window.TargetFps = fps;
            foreach (var device in new[] { Device.Keys, Device.Mouse, Device.Drag })
            {
                foreach (var (name, source) in new[] { ("game", game), ("poll", polled) })
                {
                    var (exact, framed, accepted, display, seen, reached) = Run(window, sender, keycode, device, source, presses, fps);
                    var p99 = Percentile(accepted, 0.99);

                    // The goal is the game's feeds'; the poll feeds are shown beside them.
                    if (name == "game")
                    {
                        failed |= seen != presses || !(p99 <= 1.0);
                    }

                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{fps,3}  {device.ToString().ToLowerInvariant(),-6} {name}  {Figures(exact, "F3")}   {Figures(accepted, "F3")}   {Figures(display, "F3")}   {Figures(framed, "F1")}   {seen,3}/{presses}  {reached,5:F1}"));
                }
            }
        }

        Console.WriteLine(failed ? "FAIL: a game's feed lost a press, or its p99 outside acceptance is above 1 ms" : "PASS: every press seen, p99 within 1 ms of acceptance at every frame rate, keys, mouse and drags");
        return failed ? 1 : 0;
    }

    private static (List<double> Exact, List<double> Framed, List<double> Accepted, List<double> Display, int Seen, double Fps) Run(RaylibWindow window, IntPtr sender, byte keycode,
        Device device, DancePressSource source, int count, int fps)
    {
        var f = (double)Stopwatch.Frequency;
        var rng = new Random(fps);
        var start = Stopwatch.GetTimestamp() + (long)(0.3 * f);
        var planned = new long[count];
        var t = start;
        for (var i = 0; i < count; i++)
        {
            t += (long)((0.07 + (rng.NextDouble() * 0.05)) * f);
            planned[i] = t;
        }

        var sent = new long[count];
        var taken = new long[count];
        var mouse = device != Device.Keys;
        void Fake(bool down)
        {
            if (device == Device.Drag)
            {
                // A drag: the button is already down; the move past the drag distance is what is judged, and it goes back after.
                XTestFakeRelativeMotionEvent(sender, down ? DragPixels : -DragPixels, 0, 0);
            }
            else if (mouse)
            {
                XTestFakeButtonEvent(sender, 1, down, 0);
            }
            else
            {
                XTestFakeKeyEvent(sender, keycode, down, 0);
            }
        }

        var done = false;
        var thread = new Thread(() =>
        {
            for (var i = 0; i < count; i++)
            {
                if (device == Device.Drag)
                {
                    SpinUntil(planned[i] - (long)(0.02 * f));
                    XTestFakeButtonEvent(sender, 1, true, 0);
                    XFlush(sender);
                }

                SpinUntil(planned[i]);
                sent[i] = Stopwatch.GetTimestamp();
                Fake(true);
                XSync(sender, false);
                taken[i] = Stopwatch.GetTimestamp();
                SpinUntil(planned[i] + (long)(0.03 * f));
                if (device == Device.Drag)
                {
                    XTestFakeButtonEvent(sender, 1, false, 0);
                }

                Fake(false);
                XFlush(sender);
            }

            XSync(sender, false);
            Volatile.Write(ref done, true);
        })
        { IsBackground = true, Priority = ThreadPriority.AboveNormal };

        var judged = new List<double>(count);
        var frameTimes = new List<double>(count);
        var empty = new RenderList();
        var now = 0.0;
        void Judge(bool down, double ago)
        {
            if (down)
            {
                judged.Add(now - ago);
                frameTimes.Add(now);
            }
        }

        // A drag is judged at the first move of a held button, as the Track mode judges a drag at the move that carries it
        // past its distance (every move here goes the whole distance at once).
        var (held, dragged) = (false, false);
        void OnPointer(TimedPointer change, double ago)
        {
            if (device != Device.Drag)
            {
                Judge(change.Change == PointerChange.Down && change.Button == 0, ago);
                return;
            }

            (held, dragged) = change.Change switch
            {
                PointerChange.Down when change.Button == 0 => (true, false),
                PointerChange.Up when change.Button == 0 => (false, false),
                _ => (held, dragged),
            };
            if (change.Change == PointerChange.Move && held && !dragged)
            {
                dragged = true;
                Judge(true, ago);
            }
        }

        var sink = new PressSink(Judge, OnPointer);

        // Nothing is allocated per frame, so no collection pauses the sender between its stamp and its send.
        source.Begin(mouse ? [] : [KeyCode.D], pointer: mouse);
        var firstFrame = window.FrameCount;
        var began = Stopwatch.GetTimestamp();
        thread.Start();
        var until = long.MaxValue;
        while (Stopwatch.GetTimestamp() < until)
        {
            if (until == long.MaxValue && Volatile.Read(ref done))
            {
                until = Stopwatch.GetTimestamp() + (long)(0.2 * f);
            }

            window.Draw(empty);

            // The frame: the clock and the press clock read together, then the queued presses.
            var ticks = source.NowTicks;
            now = (ticks - start) / f;
            source.Drain(ticks, sink);
        }

        var reached = (window.FrameCount - firstFrame) / ((Stopwatch.GetTimestamp() - began) / f);
        source.End();
        thread.Join();
        // Each judged press belongs to the press sent nearest before or after it; a sent press nobody judged is lost.
        var exact = new List<double>();
        var framed = new List<double>();
        var accepted = new List<double>();
        var display = new List<double>();
        var matched = new HashSet<int>();
        var truths = sent.Select(t => (t - start) / f).ToArray();
        foreach (var (at, frame) in judged.Zip(frameTimes))
        {
            var i = Array.BinarySearch(truths, at);
            i = i >= 0 ? i : ~i;
            if (i == truths.Length || (i > 0 && at - truths[i - 1] < truths[i] - at))
            {
                i--;
            }

            if (!matched.Add(i))
            {
                continue;
            }

            var truth = truths[i];
            var took = (taken[i] - start) / f;
            exact.Add(Math.Abs(at - truth) * 1000);
            framed.Add(Math.Abs(frame - truth) * 1000);
            display.Add((took - truth) * 1000);

            // The press surely happened between the send and the display's answer to the sync after it.
            accepted.Add((at < truth ? truth - at : at > took ? at - took : 0) * 1000);
        }

        var lost = Enumerable.Range(0, count).Where(i => !matched.Contains(i)).ToArray();
        if (lost.Length > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {judged.Count} judged; not judged: {string.Join(", ", lost.Select(i => $"#{i} sent at {truths[i]:F3} s"))}; last judged at {(judged.Count > 0 ? judged[^1] : double.NaN):F3} s"));
        }

        return (exact, framed, accepted, display, matched.Count, reached);
    }

    private enum Device
    {
        Keys,
        Mouse,
        Drag,
    }

    /// <summary>How far a drag moves, in pixels: past the Track mode's drag distance at once.</summary>
    private const int DragPixels = 40;

    internal static void SpinUntil(long ticks)
    {
        while (ticks - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 500)
        {
            Thread.Sleep(1);
        }

        while (Stopwatch.GetTimestamp() < ticks)
        {
            Thread.SpinWait(10);
        }
    }

    internal static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    internal static string Figures(List<double> values, string format) => string.Create(CultureInfo.InvariantCulture,
        $"{Percentile(values, 0.5).ToString(format, CultureInfo.InvariantCulture),6} / {Percentile(values, 0.99).ToString(format, CultureInfo.InvariantCulture),6} / {Max(values).ToString(format, CultureInfo.InvariantCulture),6}");

    private static double Max(List<double> values) => values.Count == 0 ? double.NaN : values.Max();

    internal static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport(Xtst)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeRelativeMotionEvent(IntPtr display, int x, int y, ulong delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);
}
