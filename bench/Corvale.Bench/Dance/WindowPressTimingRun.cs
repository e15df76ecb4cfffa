using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Corvale.Engine.Input;
using Corvale.Engine.Raylib;
using Corvale.Engine.Render;
using Corvale.Game.Dance;

namespace Corvale.Bench.Dance;

/// <summary>
/// The real path of a lane press: the X server's test extension presses the key at known instants (sent from a
/// thread of its own, its send time read right before the request goes out), the display hands the event to the
/// window, the window stamps it as it polls between frames, and a frame paced at 30, 60, 144 and 240 fps reads the
/// clock once and maps each press onto it, as the VOS dance does. Reports judged minus sent time (p50, p99, max,
/// in ms) and fails when a press is lost or p99 exceeds 1 ms. Needs a display: run it under xvfb-run.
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
        using var source = new LanePressSource(PressFeed.Open!);
        var failed = false;
        Console.WriteLine("fps   judged - sent: p50 / p99 / max (ms)   presses   frame-time judging: p50 / p99 / max (ms)   fps reached");
        foreach (var fps in new[] { 30, 60, 144, 240 })
        {
            window.TargetFps = fps;
            var (exact, framed, seen, reached) = Run(window, sender, keycode, source, presses, fps);
            var p99 = Percentile(exact, 0.99);
            failed |= seen != presses || !(p99 <= 1.0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{fps,3}   {Percentile(exact, 0.5),6:F3} / {p99,6:F3} / {Max(exact),6:F3}       {seen,3}/{presses}      {Percentile(framed, 0.5),6:F2} / {Percentile(framed, 0.99),6:F2} / {Max(framed),6:F2}       {reached,6:F1}"));
        }

        Console.WriteLine(failed ? "FAIL: p99 above 1 ms or presses lost" : "ok: p99 within 1 ms at every frame rate");
        return failed ? 1 : 0;
    }

    private static (List<double> Exact, List<double> Framed, int Seen, double Fps) Run(RaylibWindow window, IntPtr sender, byte keycode,
        LanePressSource source, int count, int fps)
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
        var done = false;
        var thread = new Thread(() =>
        {
            for (var i = 0; i < count; i++)
            {
                SpinUntil(planned[i]);
                sent[i] = Stopwatch.GetTimestamp();
                XTestFakeKeyEvent(sender, keycode, true, 0);
                XFlush(sender);
                SpinUntil(planned[i] + (long)(0.03 * f));
                XTestFakeKeyEvent(sender, keycode, false, 0);
                XFlush(sender);
            }

            XSync(sender, false);
            Volatile.Write(ref done, true);
        })
        { IsBackground = true, Priority = ThreadPriority.AboveNormal };

        var judged = new List<double>();
        var frameTimes = new List<double>();
        source.Begin();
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

            window.Draw(new RenderList());

            // The frame: the clock and the press clock read together, then the queued presses.
            var ticks = source.NowTicks;
            var now = (ticks - start) / f;
            source.Drain(ticks, (_, down, ago) =>
            {
                if (down)
                {
                    judged.Add(now - ago);
                    frameTimes.Add(now);
                }
            });
        }

        var reached = (window.FrameCount - firstFrame) / ((Stopwatch.GetTimestamp() - began) / f);
        source.End();
        thread.Join();
        var exact = new List<double>();
        var framed = new List<double>();
        for (var i = 0; i < Math.Min(count, judged.Count); i++)
        {
            var truth = (sent[i] - start) / f;
            exact.Add(Math.Abs(judged[i] - truth) * 1000);
            framed.Add(Math.Abs(frameTimes[i] - truth) * 1000);
        }

        return (exact, framed, judged.Count, reached);
    }

    private static void SpinUntil(long ticks)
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

    private static string Xdotool(params string[] args)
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

    private static double Max(List<double> values) => values.Count == 0 ? double.NaN : values.Max();

    private static double Percentile(List<double> values, double p)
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
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);
}
