using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Corvale.LocalServer.Analytics;
using Corvale.LocalServer.Game;
using Corvale.LocalServer.Http;

namespace Corvale.LocalServer;

public static class Program
{
    /// <summary>The package info's file name in the resources folder (the content tool writes it).</summary>
    public const string PackageInfoFile = "packageinfo.json";

    public static int Main(string[] args)
    {
        var options = ServerOptions.Parse(args);
        if (options?.Resources is not { } resources || !Directory.Exists(resources))
        {
            Console.Error.WriteLine(ServerOptions.Usage);
            return 2;
        }

        // Ctrl+C and SIGTERM (what kill and the run script's exit send) end the server, also while it starts. The
        // HTTP host takes SIGTERM for itself and only stops its own listener, which left the process running on
        // both ports, so this handler is in place before the host starts.
        using var quit = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            quit.Set();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => quit.Set();
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            quit.Set();
        });

        var (httpPort, gamePort, data, tables) = (options.HttpPort, options.GamePort, options.Data, options.Tables);
        using var http = new StaticHttpServer(resources, httpPort);
        http.Rewrite = new PackageInfoWindows("/" + PackageInfoFile).Serve;
        if (options.BundleRate > 0)
        {
            var slow = new ResponseShape { BytesPerSecond = options.BundleRate };
            http.Shaping = path => path.EndsWith(".u", StringComparison.Ordinal) ? slow : null;
        }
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
        var time = ServerClock.System;
        using var game = new GameServer(new AccountStore(new GameStore(dbPath)), content, time) { Zone = options.Zone is { } hours ? new ServerZone(hours) : ServerZone.Of(time) };
        game.Rooms.BotsPerNewRoom = options.RoomBots;
        Console.WriteLine($"Game data in {Path.GetFullPath(dbPath)}; time zone UTC{game.Zone.Hours:+0;-0;+0}");
        if (!TryListen(() => game.Start(gamePort), gamePort))
        {
            return 1;
        }

        Console.WriteLine($"Game server on 127.0.0.1:{game.Port}");
        // A scripted player walks the capital, so one person sees someone else walk.
        game.Capital.EnterOnLogin = true;
        game.Capital.StartWalker(TimeSpan.FromSeconds(options.WalkerStep));
        if (options.Announce is { } announcement)
        {
            game.Chat.AnnounceOnEntry(announcement);
            if (options.AnnounceEvery > 0)
            {
                game.Chat.StartAnnouncements(TimeSpan.FromSeconds(options.AnnounceEvery));
            }
        }

        // Action invitations nobody answers run out, and their inviters are told.
        game.Actions.StartExpiryTimer(TimeSpan.FromSeconds(1));
        // Bag entries whose time has come leave the bags of the roles online.
        game.Items.StartExpiryTimer(TimeSpan.FromSeconds(10));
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
