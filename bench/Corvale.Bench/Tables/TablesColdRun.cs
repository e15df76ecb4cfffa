using System.Diagnostics;
using System.Globalization;
using System.Reflection.PortableExecutable;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Resources;

namespace Corvale.Bench.Tables;

/// <summary>
/// The first load of the 39 sample tables in a fresh process, as the client's start-up does it: each run starts
/// this program again (the child reads the stored bytes, then loads the tables once, checks every row came in,
/// and prints the time of the load call, which is the first use of the config manager, as in the client). The client runs compiled ahead (a native executable, <c>./run.sh</c>); this program (with its benchmark
/// library) cannot be built that way, so the goal holds for it published compiled ahead into a composite ReadyToRun image, which
/// still compiles at run time what the image lacks, so the client's own load is no slower; started from a plain build, it says so and measures that build.
/// Goal: median within 20 ms.
/// </summary>
public static class TablesColdRun
{
    public const double GoalMilliseconds = 20;

    private const string ChildLine = "cold load ms ";

    public static int Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
        var self = typeof(TablesColdRun).Assembly.Location;
        var game = Path.Combine(AppContext.BaseDirectory, "Corvale.Game.dll");
        var ahead = CompiledAhead(game) && CompiledAhead(Path.Combine(AppContext.BaseDirectory, "Corvale.Engine.dll"));
        if (!ahead)
        {
            Console.WriteLine("note: this build is not compiled ahead, unlike the client's; publish it compiled ahead: " +
                "dotnet publish bench/Corvale.Bench -c Release --use-current-runtime --self-contained true -p:PublishReadyToRun=true " +
                "-p:PublishReadyToRunComposite=true -o out/bench, then run out/bench/Corvale.Bench tables-cold");
        }

        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var ms = Child(self);
            if (double.IsNaN(ms))
            {
                Console.WriteLine($"run {i + 1}: the child did not load the tables");
                Console.WriteLine("FAIL");
                return 1;
            }

            times.Add(ms);
        }

        times.Sort();
        var median = times[times.Count / 2];
        Console.WriteLine(
            $"{{\"load\":\"{File.ReadAllText("/proc/loadavg").Split(' ')[0]}\",\"compiledAhead\":{(ahead ? "true" : "false")},\"runs\":{runs}," +
            $"\"medianMs\":{median.ToString("F1", CultureInfo.InvariantCulture)},\"minMs\":{times[0].ToString("F1", CultureInfo.InvariantCulture)}," +
            $"\"maxMs\":{times[^1].ToString("F1", CultureInfo.InvariantCulture)},\"goalMs\":{GoalMilliseconds}}}");
        var ok = median <= GoalMilliseconds;
        Console.WriteLine(ok ? "PASS" : "FAIL");
        return ok ? 0 : 1;
    }

    /// <summary>In the fresh process: the stored bytes read, then one load timed; fails unless every row came in.</summary>
    public static int RunChild()
    {
        var tables = TableBytes.Read();
        // In the client the bundle downloader has fetched the tables' bundles before they load; the load asks it
        // whether bytes still move, so it exists here too before the load is timed.
        _ = BundleDownloader.Instance;
        // Its version check has written the log's first lines by then, which set up the log's local clock.
        Log.Info("tables-cold: the tables load next");
        var seconds = double.NaN;
        tables.Load(s => seconds = s);
        Console.WriteLine(ChildLine + (seconds * 1e3).ToString("R", CultureInfo.InvariantCulture));
        return 0;
    }

    private static double Child(string self)
    {
        // Each child starts as this process was started: the published executable runs itself with the runtime
        // compiled into its own image, as the client does; a plain build goes through the dotnet host.
        var host = Environment.ProcessPath!;
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            info.ArgumentList.Add(self);
        }

        info.ArgumentList.Add("tables-cold-child");
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(ChildLine, StringComparison.Ordinal));
        if (process.ExitCode != 0 || line is null)
        {
            Console.WriteLine(output + error.Result);
            return double.NaN;
        }

        return double.Parse(line[ChildLine.Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the assembly holds code compiled ahead (a ReadyToRun image), not IL alone.</summary>
    private static bool CompiledAhead(string path)
    {
        using var reader = new PEReader(File.OpenRead(path));
        return reader.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }
}
