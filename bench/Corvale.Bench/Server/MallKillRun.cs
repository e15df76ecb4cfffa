using System.Globalization;
using System.Text.Json;
using Corvale.TestSupport;

namespace Corvale.Bench.Server;

/// <summary>
/// The mall kill test run by hand (see <see cref="MallKillRig"/>): peers (default 20), purchases a peer (default
/// 40), kills of the local server (default 8) and a seed (default the time). Prints one JSON line with the counts
/// and every fault, then PASS or FAIL.
/// </summary>
public static class MallKillRun
{
    public static int Run(string[] args)
    {
        var peers = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        var purchases = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40;
        var kills = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 8;
        var seed = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : Environment.TickCount;
        var rig = new MallKillRig(Path.Combine(AppContext.BaseDirectory, "Corvale.LocalServer.dll"), RepositoryRoot.Combine("content", "tables"));
        var result = rig.Run(peers, purchases, kills, seed);
        Console.WriteLine(JsonSerializer.Serialize(new { seed, result }));
        Console.WriteLine(result.Pass ? "PASS" : "FAIL");
        return result.Pass ? 0 : 1;
    }
}
