using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Corvale.Engine.Input;
using Corvale.Engine.Objects;
using Corvale.Engine.Raylib;
using Corvale.Engine.Render;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;

namespace Corvale.Bench.Dance;

/// <summary>
/// The real path of a Bubble press with the mouse: the X server's test extension clicks the main button at known
/// instants (from a thread of its own, its send time read right before the request goes out), the game's pointer feed
/// stamps it (the raw pointer events of a listener thread where the display has them, else the window's polls), and a
/// frame paced at 30, 60, 144 and 240 fps reads the clock once, drains the pointer into the Bubble note layer's input
/// and runs the controller, whose tap bubbles judge each press at its own moment; a bubble's ring closes at each planned
/// click. The window's poll feed runs beside it at every rate, for comparison. Reports the judged minus the sent time
/// (p50, p99, max, in ms) and how far the judged time lies outside the span in which the click surely reached the
/// display; fails when the game's feed loses a click, a tap is not judged Perfect (but for a click the display took only
/// after its Perfect window had closed, stamped there), or that distance exceeds 1 ms at p99.
/// Needs a display: run it under xvfb-run.
/// </summary>
public static class BubblePressTimingRun
{
    // A song of sixteen beats a second: its quarter-beats are a grid of 15.625 ms the clicks are planned on.
    private const float Bpm = 960;

    public static int Run(string[] args)
    {
        var presses = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
        using var host = new HeadlessHost();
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
            using var mouse = XTestPointer.Open(out var why);
            if (mouse is null)
            {
                Console.Error.WriteLine("FAIL: " + why);
                return 2;
            }

            return Measure(window, mouse, presses);
        }
    }

    private static int Measure(RaylibWindow window, XTestPointer mouse, int presses)
    {
        for (var i = 0; i < 10; i++)
        {
            window.Draw(new RenderList());
        }

        // The clicks land on the window's middle, where every bubble is.
        var id = WindowPressTimingRun.Xdotool("search", "--sync", "--name", $"^{WindowOptions.Title}$").Split('\n')[0].Trim();
        WindowPressTimingRun.Xdotool("mousemove", "--sync", "--window", id, "160", "100");
        var game = PointerFeed.Open ?? throw new InvalidOperationException("the window gave no pointer feed");
        var probe = RaylibWindow.OpenRawPointerFeed(out var reason);
        var kind = probe is not null ? "raw pointer events" : "window polls (" + reason + ")";
        probe?.Dispose();
        var failed = false;
        Console.WriteLine($"The game's pointer feed: {kind}; the window's poll feed beside it for comparison.");
        Console.WriteLine("All figures in ms, p50 / p99 / max. judged - sent: from the moment the click was sent; outside acceptance: how far");
        Console.WriteLine("the judged time lies outside the span from the send to the display's answer to a sync right after it.");
        Console.WriteLine("late: clicks the display took, and the game stamped, only after their Perfect window had closed.");
        Console.WriteLine("fps  feed  judged - sent              outside acceptance         clicks  perfect  late   reached fps");
        foreach (var fps in new[] { 30, 60, 144, 240 })
        {
            window.TargetFps = fps;
            foreach (var (name, open) in new[] { ("game", game), ("poll", (Func<IPointerFeed>)window.OpenPollPointerFeed) })
            {
                var (exact, accepted, seen, perfect, late, reached) = Run(window, mouse, open, presses, fps);
                var p99 = WindowPressTimingRun.Percentile(accepted, 0.99);
                if (name == "game")
                {
                    // A click the display only got after the Perfect window had passed cannot be Perfect, however well the
                    // game stamps it: on a loaded machine the sender is late, not the game.
                    failed |= seen != presses || perfect + late < presses || !(p99 <= 1.0);
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{fps,3}  {name}  {WindowPressTimingRun.Figures(exact, "F3")}   {WindowPressTimingRun.Figures(accepted, "F3")}   {seen,3}/{presses}  {perfect,3}  {late,4}   {reached,5:F1}"));
            }
        }

        Console.WriteLine(failed ? "FAIL: the game's feed lost a click, a tap was not Perfect, or its p99 outside acceptance is above 1 ms" : "PASS: every click seen and Perfect, p99 within 1 ms of acceptance at every frame rate");
        return failed ? 1 : 0;
    }

    private static (List<double> Exact, List<double> Accepted, int Seen, int Perfect, int Late, double Fps) Run(RaylibWindow window, XTestPointer mouse,
        Func<IPointerFeed> open, int count, int fps)
    {
        var f = (double)Stopwatch.Frequency;

        // Taps on the quarter-beat grid, 78 to 125 ms apart, the first half a second in.
        var rng = new Random(fps);
        var notes = new List<BubbleNote>();
        var node = 24;
        for (var i = 0; i < count; i++)
        {
            node += 5 + rng.Next(4);
            notes.Add(new BubbleNote { Beat = (node / 4) + 1, NoteIndex = node % 4, Channel = eNoteChannel.Single, Type = eNoteType.Normal });
        }

        var music = new MusicData
        {
            Name = "clicks",
            BPM = Bpm,
            FirstBeatTime = 0,
            LastBeatTime = (int)((node + 40) * 15_000 / Bpm),
            NoteLeadBeat1 = 8,
            NoteLeadBeat2 = 8,
            NoteLeadBeat3 = 8,
            EasyBubbleNotes = notes,
        };
        var chart = BubbleChart.Prepare(music, DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);
        if (chart.Errors.Count > 0)
        {
            throw new InvalidOperationException(string.Join(" ", chart.Errors));
        }

        var field = new CentredField(window);
        var server = new RecordingDanceServer();
        var ctrl = field.Field.Controller(music, chart, new RecordingDanceModule(), server);
        var now = 0.0;
        var judged = new List<double>(count);
        var input = new BubbleTouchInput(() => ctrl, () => field, ago => (float)(now - ago));
        var sink = new Recorder(input, judged, () => now);
        using var source = new DancePressSource(null, open);

        var start = Stopwatch.GetTimestamp() + (long)(0.3 * f);
        var planned = chart.TotalNote.Select(n => start + (long)(n.JudgeTime * f)).ToArray();
        var sent = new long[count];
        var taken = new long[count];
        var done = false;
        var thread = new Thread(() =>
        {
            for (var i = 0; i < count; i++)
            {
                WindowPressTimingRun.SpinUntil(planned[i]);
                sent[i] = Stopwatch.GetTimestamp();
                mouse.Button(true);
                mouse.Sync();
                taken[i] = Stopwatch.GetTimestamp();
                WindowPressTimingRun.SpinUntil(planned[i] + (long)(0.02 * f));
                mouse.Button(false);
            }

            mouse.Sync();
            Volatile.Write(ref done, true);
        })
        { IsBackground = true, Priority = ThreadPriority.AboveNormal };

        var empty = new RenderList();
        source.Begin([], pointer: true);
        var firstFrame = window.FrameCount;
        var began = Stopwatch.GetTimestamp();
        thread.Start();
        var until = long.MaxValue;
        while (Stopwatch.GetTimestamp() < until)
        {
            if (until == long.MaxValue && Volatile.Read(ref done))
            {
                until = Stopwatch.GetTimestamp() + (long)(0.3 * f);
            }

            window.Draw(empty);

            // The frame: the clock and the pointer's clock read together, then the queued changes, then the notes.
            var ticks = source.NowTicks;
            now = (ticks - start) / f;
            source.Drain(ticks, sink);
            ctrl.Update((float)Math.Max(0, now));
        }

        var reached = (window.FrameCount - firstFrame) / ((Stopwatch.GetTimestamp() - began) / f);
        source.End();
        thread.Join();

        // The song's end: every tap judged is scored and reported.
        ctrl.Update(chart.MusicEndTime + 1);
        ctrl.Stop();
        SceneObject.Destroy(field.Field.Root);

        // Each judged click belongs to the click sent nearest before or after it.
        var truths = sent.Select(t => (t - start) / f).ToArray();
        var exact = new List<double>();
        var accepted = new List<double>();
        var matched = new HashSet<int>();
        var perfectEnd = VosScoreConfig.JudgeRow[4] / 1000.0;
        var late = 0;
        foreach (var at in judged)
        {
            var i = Array.BinarySearch(truths, at);
            i = i >= 0 ? i : ~i;
            if (i == truths.Length || (i > 0 && at - truths[i - 1] < truths[i] - at))
            {
                i--;
            }

            if (i < 0 || !matched.Add(i))
            {
                continue;
            }

            var truth = truths[i];
            var took = (taken[i] - start) / f;
            exact.Add(Math.Abs(at - truth) * 1000);
            accepted.Add((at < truth ? truth - at : at > took ? at - took : 0) * 1000);

            // Stamped where the display took it, and yet past the Perfect window: the click itself came late.
            if (at - ((planned[i] - start) / f) > perfectEnd && at >= truth && at <= took)
            {
                late++;
            }
        }

        var perfect = server.AllRanks.Count(r => r.m_nRank == 5);
        return (exact, accepted, matched.Count, perfect, late, reached);
    }

    /// <summary>Hands each change on to the note layer's input, keeping the music time of every press.</summary>
    private sealed class Recorder(BubbleTouchInput input, List<double> judged, Func<double> now) : IDanceInputSink
    {
        public void OnKey(KeyCode key, bool down, double secondsAgo)
        {
        }

        public void OnPointer(TimedPointer change, double secondsAgo)
        {
            if (change.Change == PointerChange.Down && change.Button == 0)
            {
                judged.Add(now() - secondsAgo);
            }

            input.OnPointer(change, secondsAgo);
        }
    }

    /// <summary>The note layer on the small window: its middle is the window's middle, one unit a pixel.</summary>
    private sealed class CentredField(RaylibWindow window) : IBubbleWindow
    {
        public BubblePlayField Field { get; } = new();

        public Transform? NoteRoot => Field.NoteRoot;

        public Vector3 PointerAt(Vector2 screen) => new(screen.X - (window.Width / 2f), (window.Height / 2f) - screen.Y, 0);

        public Vector2 ScreenOf(Vector2 layerPoint) => new(layerPoint.X + (window.Width / 2f), (window.Height / 2f) - layerPoint.Y);
    }
}
