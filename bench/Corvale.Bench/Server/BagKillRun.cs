using System.Globalization;
using System.Text.Json;
using Corvale.TestSupport;

namespace Corvale.Bench.Server;

/// <summary>
/// The bag kill test run by hand (see <see cref="BagKillRig"/>): operations (default 200) and kills (default 8) of
/// the local server, a seed (default the time). Prints one JSON line with the counts and every fault, then PASS or FAIL.
/// </summary>
public static class BagKillRun
{
    public static int Run(string[] args)
    {
        var operations = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var kills = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 8;
        var seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : Environment.TickCount;
        var rig = new BagKillRig(Path.Combine(AppContext.BaseDirectory, "Corvale.LocalServer.dll"), RepositoryRoot.Combine("content", "tables"));
        var result = rig.Run(operations, kills, seed);
        Console.WriteLine(JsonSerializer.Serialize(new { seed, result }));
        Console.WriteLine(result.Pass ? "PASS" : "FAIL");
        return result.Pass ? 0 : 1;
    }
}
