using System.Globalization;
using System.Net.Sockets;
using Corvale.LocalServer.Analytics;
using Corvale.LocalServer.Game;
using Corvale.LocalServer.Http;

namespace Corvale.LocalServer;

public static class Program
{
    private const string Usage = "usage: Corvale.LocalServer --resources <dir> [--http-port n] [--game-port n] [--data dir] [--tables dir] [--room-bots n] [--walker-step seconds]   (port 0 = any free port; "
        + "the analytics collector runs when " + AnalyticsCollector.SaltVariable + " holds the 32-hex-digit salt)";

    /// <summary>The package info's file name in the resources folder (the content tool writes it).</summary>
    public const string PackageInfoFile = "packageinfo.json";

    public static int Main(string[] args)
    {
        string? resources = null;
        var httpPort = 8780;
        var gamePort = 8781;
        var data = "server-data";
        string? tables = null;
        var roomBots = 0;
        var walkerStep = 1;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--resources" when i + 1 < args.Length:
                    resources = args[++i];
                    break;
                case "--data" when i + 1 < args.Length:
                    data = args[++i];
                    break;
                case "--tables" when i + 1 < args.Length:
                    tables = args[++i];
                    break;
                case "--room-bots" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var b) && b <= 3:
                    roomBots = b;
                    i++;
                    break;
                case "--walker-step" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 1 and <= 60:
                    walkerStep = w;
                    i++;
                    break;
                case "--http-port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535:
                    httpPort = p;
                    i++;
                    break;
                case "--game-port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var g) && g <= 65535:
                    gamePort = g;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        if (resources is null || !Directory.Exists(resources))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        using var http = new StaticHttpServer(resources, httpPort);
        http.Rewrite = new PackageInfoWindows("/" + PackageInfoFile).Serve;
        if (!TryListen(() => http.Start(), httpPort))
        {
            return 1;
        }

        Console.WriteLine($"HTTP on {http.BaseUrl}/ serving {http.Root}");
        using var analytics = StartCollector(http, data);
        // Accounts and roles live in the data folder's database, made on first start and kept across restarts.
        var dbPath = Path.Combine(data, GameStore.FileName);
        // Songs, stages and the camp are checked against the tables the client gets: the built bundles, or a table folder.
        var content = tables is not null ? ServerContent.FromFolder(tables, ServerContent.SongDataIn(resources)) : ServerContent.FromResources(resources);
        using var game = new GameServer(new AccountStore(new GameStore(dbPath)), content);
        game.Rooms.BotsPerNewRoom = roomBots;
        Console.WriteLine($"Game data in {Path.GetFullPath(dbPath)}");
        if (!TryListen(() => game.Start(gamePort), gamePort))
        {
            return 1;
        }

        Console.WriteLine($"Game server on 127.0.0.1:{game.Port}");
        // A scripted player walks the capital, so one person sees someone else walk.
        game.Capital.EnterOnLogin = true;
        game.Capital.StartWalker(TimeSpan.FromSeconds(walkerStep));
        // Action invitations nobody answers run out, and their inviters are told.
        game.Actions.StartExpiryTimer(TimeSpan.FromSeconds(1));
        using var quit = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            quit.Set();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => quit.Set();
        quit.Wait();
        return 0;
    }

    /// <summary>Starts a listener; a port that cannot be taken is one line on the error output, not a crash.</summary>
    private static bool TryListen(Action start, int port)
    {
        try
        {
            start();
            return true;
        }
        catch (SocketException e)
        {
            Console.Error.WriteLine(e.SocketErrorCode == SocketError.AddressAlreadyInUse
                ? string.Create(CultureInfo.InvariantCulture, $"port {port} is in use")
                : string.Create(CultureInfo.InvariantCulture, $"port {port}: {e.Message}"));
            return false;
        }
    }

    private static AnalyticsStore? StartCollector(StaticHttpServer http, string data)
    {
        var salt = Environment.GetEnvironmentVariable(AnalyticsCollector.SaltVariable);
        if (!AnalyticsCollector.IsValidSalt(salt))
        {
            Console.WriteLine($"Analytics collector off ({AnalyticsCollector.SaltVariable} is not a 32-hex-digit salt)");
            return null;
        }

        var store = new AnalyticsStore(Path.Combine(data, AnalyticsStore.FileName));
        http.PostHandler = new AnalyticsCollector(salt!, store).Handle;
        Console.WriteLine($"Analytics collector on {http.BaseUrl}{AnalyticsCollector.Path} storing in {Path.Combine(data, AnalyticsStore.FileName)}");
        return store;
    }
}
