using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Corvale.Bench.Resources;

/// <summary>
/// The update download against the plain HttpClient fetch, as a pass/fail check: both fetch the same files from the
/// same loopback server with the same cap of ten transfers at once, the update paced at 60 fps frames as the
/// window runs it. Each round runs the two back to back, so that a busy moment of the machine hits both alike;
/// each run is checked file by file (size and hash). The figure is the median over the rounds of each round's
/// plain time / update time. Fails below 0.9 for any shape, or on any failed run.
/// Arguments: rounds (default 21), then shapes ("2000x16KB", "200x1MB"; default both).
/// </summary>
public static class BundleDownloadRatioRun
{
    public const double MinRatio = 0.9;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 21;
        var shapes = args.Length > 1 ? args[1..] : ["2000x16KB", "200x1MB"];
        var ok = true;
        foreach (var shape in shapes)
        {
            var bench = new BundleDownloadBenchmarks { Shape = shape, FrameMs = 16.667 };
            bench.Setup();
            try
            {
                // Two warm-up rounds of each: the first connections, the JIT, the file system's first folders.
                var plain = new List<double>();
                var update = new List<double>();
                var frames = new List<int>();
                for (var r = -2; r < rounds; r++)
                {
                    bench.ClearCache();
                    var p = Time(() => bench.PlainHttpClient().GetAwaiter().GetResult());
                    bench.VerifyPlain();
                    bench.ClearCacheAndCheck();
                    var u = Time(bench.BundleDownloaderUpdate);
                    bench.VerifyCache();
                    if (r >= 0)
                    {
                        plain.Add(p);
                        update.Add(u);
                        frames.Add(bench.Frames);
                    }
                }

                // Each round's pair ran back to back on the same machine state: their ratio is the figure, and the
                // median over the rounds keeps a moment of load on the machine from deciding it either way.
                var ratio = Median(plain.Zip(update, (p, u) => p / u).ToList());
                var pass = ratio >= MinRatio;
                ok &= pass;
                Console.WriteLine(JsonSerializer.Serialize(new
                {
                    shape,
                    rounds,
                    plainMedianMs = Math.Round(Median(plain), 1),
                    updateMedianMs = Math.Round(Median(update), 1),
                    plainMinMs = Math.Round(plain.Min(), 1),
                    updateMinMs = Math.Round(update.Min(), 1),
                    updateMedianFrames = frames.Order().ElementAt(frames.Count / 2),
                    ratioOfMedians = Math.Round(Median(plain) / Median(update), 3),
                    ratio = Math.Round(ratio, 3),
                    minRatio = MinRatio,
                    pass,
                }));
            }
            catch (InvalidOperationException e)
            {
                Console.WriteLine($"{shape}: {e.Message}");
                ok = false;
            }
            finally
            {
                bench.Cleanup();
            }
        }

        Console.WriteLine(ok ? "PASS" : "FAIL");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The same check on a BenchmarkDotNet run of <see cref="BundleDownloadBenchmarks"/>: for each shape at 60 fps
    /// pacing, the plain mean / the update mean must reach <see cref="MinRatio"/>. Prints each ratio; true when
    /// every one holds (or the run had none of these benchmarks).
    /// </summary>
    public static bool PacedRatiosHold(IEnumerable<BenchmarkDotNet.Reports.Summary> summaries)
    {
        var ok = true;
        var reports = summaries.SelectMany(s => s.Reports)
            .Where(r => r.BenchmarkCase.Descriptor.Type == typeof(BundleDownloadBenchmarks) && r.ResultStatistics is not null)
            .Where(r => Convert.ToDouble(r.BenchmarkCase.Parameters["FrameMs"], CultureInfo.InvariantCulture) > 0);
        foreach (var shape in reports.GroupBy(r => (string)r.BenchmarkCase.Parameters["Shape"]))
        {
            double Mean(string method) =>
                shape.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method)?.ResultStatistics!.Mean ?? double.NaN;
            var ratio = Mean(nameof(BundleDownloadBenchmarks.PlainHttpClient)) / Mean(nameof(BundleDownloadBenchmarks.BundleDownloaderUpdate));
            var pass = ratio >= MinRatio;
            ok &= pass;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Update download {shape.Key} at 60 fps: {ratio:F3} of the plain HttpClient (at least {MinRatio}) {(pass ? "PASS" : "FAIL")}"));
        }

        return ok;
    }

    private static double Time(Action action)
    {
        var clock = Stopwatch.StartNew();
        action();
        return clock.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
