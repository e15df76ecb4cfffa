/*
 * Walks a crowd through the capital in a real window and turns the timings into a result: 0 when
 * every limit holds, 1 when one is missed. The run goes in strict order: fill the room, enter the
 * capital, wait for the load, warm up, measure, then sort and judge. Two loop passes share one
 * stopwatch with the measuring loop, which reads it after each window frame and counts the
 * remainder of that frame as drawing.
 */
using System.Diagnostics;
using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Raylib;
using Corvale.Engine.Time;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.World;

namespace Corvale.Bench.World;

/// <summary>
/// The capital with 50 dressed walkers in a real window (run it under Xvfb), paced at 60 fps by the window: per
/// frame the loop's step (game logic, the render list and skinning) and the drawing (the backend's submission and
/// present). The wall clock over the run is the independent truth: 600 frames at 60 fps take 10 s; a run that
/// cannot keep the pace, or whose step is over 4 ms at the 95th percentile, fails.
/// </summary>
public static class CapitalFrameTimeRun
{
    private const int Walkers = 50;
    private const int Frames = 600;

    public static int Run(string[] args)
    {
        Corvale.TestSupport.SampleWorld.Load();

        using var window = RaylibWindow.Open(new WindowOptions { Width = 1280, Height = 720, Resizable = false, TargetFps = 60 });
        var loop = new EngineLoop(new ManualClock());
        var module = new SceneModule();
        new SceneObject("ticker").AddComponent<Corvale.TestSupport.SceneModuleTicker>().Module = module;
        module.Start();
        for (var i = 0; i < Walkers; i++)
        {
            var row = i % 2 == 0 ? Config_t_character.Instance!.Boy! : Config_t_character.Instance!.Girl!;
            // Ten columns and five rows, two units apart: i = 37 stands at x = 7 * 2 - 9 = 5, z =
            // 3 * 2 - 4 = 2. Role IDs start at 1, so the self ID set below is the first walker's.
            module.RoomMembers.Add(new RoomPlayerInfo
            {
                m_nRoleID = (uint)(i + 1),
                m_nSex = row.f_Gender,
                m_listModelItems = [.. row.GetClothList()],
                m_position = new PlayerPosition { m_fPosX = i % 10 * 2 - 9, m_fPosZ = i / 10 * 2 - 4 },
            });
        }

        module.SelfRoleID = 1;
        module.EnterCapital();
        // The cap ends the wait when a load never completes, after about 50 s at 60 fps.
        for (var i = 0; i < 3000 && module.CurrentScene?.IsLoadComplete != true; i++)
        {
            window.Frame(loop);
        }

        var scene = module.CurrentScene ?? throw new InvalidOperationException("The capital did not load.");
        if (scene.Players.Count != Walkers)
        {
            Console.Error.WriteLine($"{scene.Players.Count} of {Walkers} players placed.");
            return 1;
        }

        var stepWatch = new Stopwatch();
        // The extreme orders put the watch around the other passes from BeforeUpdate to Render.
        // Restart zeroes it, so each reading covers one frame.
        loop.AddPass(FramePhase.BeforeUpdate, int.MinValue, () => stepWatch.Restart());
        loop.AddPass(FramePhase.Render, int.MaxValue, () => stepWatch.Stop());
        var steps = new double[Frames];
        var draws = new double[Frames];
        var frame = 0;
        void Walk()
        {
            // Targets are renewed on calls 1, 11, 21 and so on, the count running on from warm-up
            // into measurement. Adding i to the angle sends the walkers different ways.
            if (frame++ % 10 != 0)
            {
                return;
            }

            var players = scene.Players;
            for (var i = 0; i < players.Count; i++)
            {
                var body = players[i].Player.EntityTransform!;
                var angle = frame * 0.01f + i;
                players[i].Player.Move(body.Position + new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * 3);
            }
        }

        // Warm up: every walker under way, pools and buffers filled.
        for (var i = 0; i < 240; i++)
        {
            Walk();
            window.Frame(loop);
        }

        var first = scene.Players[0].Player.EntityTransform!;
        var previous = first.Position;
        var moved = 0f;
        var wall = Stopwatch.StartNew();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var total = new Stopwatch();
        for (var i = 0; i < Frames; i++)
        {
            Walk();
            // Started after Walk, so setting targets counts in neither the step nor the draw time,
            // though it does in the wall clock and the allocations.
            total.Restart();
            window.Frame(loop);
            total.Stop();
            steps[i] = stepWatch.Elapsed.TotalMilliseconds;
            draws[i] = total.Elapsed.TotalMilliseconds - steps[i];
            // Summed frame by frame because the heading turns 0.01 rad a frame, about 6 rad in 600
            // frames: nearly a full circle, which ends close to its start.
            moved += Vector3.Distance(previous, first.Position);
            previous = first.Position;
        }

        wall.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        module.QuitScene();

        Array.Sort(steps);
        var drawn = (double[])draws.Clone();
        Array.Sort(drawn);
        double Median(double[] a) => a[a.Length / 2];
        // Needs a sorted array. For 600 samples it takes index 570, so up to 29 slower steps can
        // pass.
        double P95(double[] a) => a[(int)(a.Length * 0.95)];
        var fps = Frames / wall.Elapsed.TotalSeconds;
        Console.WriteLine($"capital, {Walkers} walkers, {Frames} frames in {wall.Elapsed.TotalSeconds:0.00} s ({fps:0.0} fps), the first walker walked {moved:0.0} m");
        Console.WriteLine($"  step (logic, render list, skinning): median {Median(steps):0.00} ms, p95 {P95(steps):0.00} ms");
        Console.WriteLine($"  draw (submission and present, paced at 60 fps): median {Median(drawn):0.00} ms, p95 {P95(drawn):0.00} ms");
        Console.WriteLine($"  allocated on the frame thread: {allocated / (double)Frames:0} B a frame");
        var ok = true;
        // Idle walkers could meet the time limits, so distance is checked too.
        if (moved < 5)
        {
            Console.Error.WriteLine("The walkers did not walk: the frames did no work.");
            ok = false;
        }

        if (P95(steps) > 4)
        {
            Console.Error.WriteLine("The step is over 4 ms at the 95th percentile.");
            ok = false;
        }

        // 57 fps means 600 frames within about 10.5 s.
        if (fps < 57)
        {
            Console.Error.WriteLine($"The run did not keep 60 fps ({fps:0.0}).");
            ok = false;
        }

        return ok ? 0 : 1;
    }
}
