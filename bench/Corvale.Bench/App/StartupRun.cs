using System.Diagnostics;
using System.Globalization;
using Corvale.Engine.Raylib;
using Corvale.TestSupport;

namespace Corvale.Bench.App;

/// <summary>
/// "startup [runs]": starts the client's executable as ./run.sh publishes it (on the display the program runs on, so under xvfb-run on a machine
/// without one) with a fresh data folder and the built-in content, and times each start from the moment the process
/// is started to the moment the client's first-frame line reaches this program (the client writes it right after the
/// first picture is shown, with its own figure from the process's start). Runs 7 starts by default and fails when
/// the median start to first frame is over 0.3 s or a start shows no frame.
/// </summary>
public static class StartupRun
{
    /// <summary>The goal, in seconds, for the median of the starts.</summary>
    public const double Goal = 0.3;

    public static int Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
        // The client as ./run.sh runs it: its own executable, compiled ahead with the runtime into out/client.
        var client = RepositoryRoot.Combine("out", "client", "Corvale");
        var builtin = RepositoryRoot.Combine("out", "content", "builtin");
        if (!File.Exists(client) || !Directory.Exists(builtin))
        {
            Console.WriteLine($"FAIL: build the client and its content first (./run.sh builds both; looked for {client} and {builtin})");
            return 1;
        }

        var outside = new List<double>();
        var inside = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var data = Directory.CreateTempSubdirectory("corvale-startup-").FullName;
            try
            {
                var (wall, own, fault) = Start(client, builtin, data);
                if (fault is not null)
                {
                    Console.WriteLine($"start {i + 1}: {fault}");
                    Console.WriteLine("FAIL");
                    return 1;
                }

                outside.Add(wall);
                inside.Add(own);
                Console.WriteLine($"start {i + 1}: first frame {wall * 1e3:F0} ms after the start call (the client says {own * 1e3:F0} ms after its process started)");
            }
            finally
            {
                Directory.Delete(data, true);
            }
        }

        outside.Sort();
        var median = outside[outside.Count / 2];
        Console.WriteLine($"start to first frame over {runs} starts (load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}): median {median * 1e3:F0} ms, " +
            $"min {outside[0] * 1e3:F0} ms, max {outside[^1] * 1e3:F0} ms (goal: median within {Goal * 1e3:F0} ms)");
        var ok = median <= Goal;
        Console.WriteLine(ok ? "PASS" : "FAIL");
        return ok ? 0 : 1;
    }

    private const int FrameWaitMs = 30_000;

    /// <summary>
    /// One start: the seconds from the start call to the first-frame line and the client's own figure, or why there
    /// was none (the client ended before a frame, with its last error lines, or showed none in time and was killed).
    /// </summary>
    private static (double Wall, double Own, string? Fault) Start(string client, string builtin, string data)
    {
        var info = new ProcessStartInfo(client) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--data", data, "--builtin", builtin, "--frames", "2" })
        {
            info.ArgumentList.Add(arg);
        }

        var frame = new TaskCompletionSource<(double Wall, double Own)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new Queue<string>();
        var started = Stopwatch.GetTimestamp();
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) =>
        {
            var at = e.Data?.IndexOf(RaylibHost.FirstFrameLine, StringComparison.Ordinal) ?? -1;
            if (at >= 0)
            {
                var wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
                var rest = e.Data![(at + RaylibHost.FirstFrameLine.Length)..].Trim().Split(' ')[0];
                var own = double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) ? ms / 1e3 : double.NaN;
                frame.TrySetResult((wall, own));
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
            {
                lock (errors)
                {
                    errors.Enqueue(line);
                    if (errors.Count > 5)
                    {
                        errors.Dequeue();
                    }
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // The exit task ends once the process and both its streams have ended, so a first frame it printed is seen.
        var exited = process.WaitForExitAsync();
        Task.WaitAny([frame.Task, exited], FrameWaitMs);
        if (frame.Task.IsCompleted)
        {
            if (!exited.Wait(FrameWaitMs))
            {
                process.Kill(entireProcessTree: true);
            }

            var (wall, own) = frame.Task.Result;
            return (wall, own, null);
        }

        if (exited.IsCompleted)
        {
            string last;
            lock (errors)
            {
                last = errors.Count > 0 ? $"; its last error lines: {string.Join(" | ", errors)}" : "";
            }

            return (double.NaN, double.NaN, $"the client exited with code {process.ExitCode} before its first frame{last}");
        }

        process.Kill(entireProcessTree: true);
        return (double.NaN, double.NaN, $"no first frame within {FrameWaitMs / 1000} s (the client was stopped)");
    }
}
