using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Corvale.Content;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Window.Tests.Executable;

/// <summary>
/// What ./run.sh sets up, in a temporary folder: the local server (its own program, on free ports, with its own
/// data folder) and a copy of the sample content pointed at those ports, for the game executable to start
/// against. The content is the repository's, with two changes for the test: only the login music is made (the
/// song of every music row takes seconds to synthesise and the login road plays none of them; every row then names
/// it), and "Night Stage"
/// stays in maintenance however often the package info is fetched. Both variants (with and without songs) are
/// shared builds, made once for all the roads.
/// </summary>
internal sealed class LocalRoad : IDisposable
{
    public const string MaintainedServer = "Night Stage";

    private readonly TempFolder _temp = new();
    private readonly bool _songs;
    private readonly bool _fullSongs;
    private Process? _server;

    /// <param name="roomBots">How many of the server's bots sit down in every new room.</param>
    /// <param name="songs">Whether the songs of the music table are made too (a road that dances needs them).</param>
    /// <param name="walkerStep">Seconds between two steps of the server's walker in the capital.</param>
    /// <param name="announce">An administrator's announcement the server sends each role as it comes in, and to everyone every ten seconds; none by default.</param>
    /// <param name="analytics">Whether the server collects analytics and the game sends them there.</param>
    /// <param name="fullSongs">Whether the songs keep the lengths the music table gives them (a program that times a
    /// song's load), rather than <see cref="SongSeconds"/>.</param>
    public LocalRoad(int roomBots = 0, bool songs = false, int walkerStep = 1, string? announce = null, bool analytics = false, bool fullSongs = false)
    {
        _fullSongs = fullSongs;
        AnalyticsSalt = analytics ? Corvale.TestSupport.LoopbackCollector.Salt : null;
        RoomBots = roomBots;
        WalkerStep = walkerStep;
        Announce = announce;
        _songs = songs;
        Directory.CreateDirectory(ServerRoot);
        StartServer(0, 0);
        BuildContent();

        // The server reads its tables (songs, stages, the camp, the bots' clothes) when it starts, and the
        // content is built for its ports only once they are known: started again on them, it has the tables.
        KillServer();
        StartServer(HttpPort, GamePort);
    }

    public Stopwatch Clock { get; } = Stopwatch.StartNew();

    /// <summary>The analytics salt the server collects with, or null when it collects nothing.</summary>
    public string? AnalyticsSalt { get; }

    /// <summary>The analytics the server has stored.</summary>
    public string AnalyticsFile => Path.Combine(Folder, "server-data", Corvale.LocalServer.Analytics.AnalyticsStore.FileName);

    public string Folder => _temp.Path;

    public string ServerRoot => Path.Combine(Folder, "out", "server");

    public string BuiltIn => Path.Combine(Folder, "out", "builtin");

    /// <summary>How long every song of the music table is when the road makes the songs.</summary>
    public const int SongSeconds = 30;

    public int RoomBots { get; }

    public int WalkerStep { get; }

    public string? Announce { get; }

    public int HttpPort { get; private set; }

    public int GamePort { get; private set; }

    /// <summary>The running server's output.</summary>
    public ConsoleLines ServerLines { get; private set; } = null!;

    /// <summary>Starts the server; port 0 takes a free one.</summary>
    public void StartServer(int httpPort, int gamePort)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Corvale.LocalServer"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        foreach (var a in new[] { "--resources", ServerRoot, "--data", Path.Combine(Folder, "server-data"),
            "--http-port", Num(httpPort), "--game-port", Num(gamePort) })
        {
            info.ArgumentList.Add(a);
        }

        info.ArgumentList.Add("--walker-step");
        info.ArgumentList.Add(Num(WalkerStep));
        if (RoomBots > 0)
        {
            info.ArgumentList.Add("--room-bots");
            info.ArgumentList.Add(Num(RoomBots));
        }

        if (Announce is not null)
        {
            info.ArgumentList.Add("--announce");
            info.ArgumentList.Add(Announce);
            info.ArgumentList.Add("--announce-every");
            info.ArgumentList.Add("10");
        }

        info.Environment.Remove("CORVALE_ANALYTICS_SALT");
        if (AnalyticsSalt is { } salt)
        {
            info.Environment["CORVALE_ANALYTICS_SALT"] = salt;
        }

        _server = Process.Start(info)!;
        ServerLines = new ConsoleLines(_server, Clock);
        ServerLines.WaitFor("Game server on ");
        var lines = ServerLines.Snapshot();
        HttpPort = PortAfter(lines, "HTTP on http://127.0.0.1:");
        GamePort = PortAfter(lines, "Game server on 127.0.0.1:");
    }

    /// <summary>
    /// Stops the server without ending it (SIGSTOP), as a machine that stalls would: its sockets stay open and take
    /// what is sent, and nothing is answered. A later <see cref="KillServer"/> ends it as it stands.
    /// </summary>
    public void FreezeServer()
    {
        Assert.NotNull(_server);
        using var kill = Process.Start("kill", ["-STOP", Num(_server.Id)])!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Ends the server at once, as a crash would.</summary>
    public void KillServer()
    {
        if (_server is { HasExited: false })
        {
            _server.Kill();
        }

        _server?.WaitForExit();
        _server?.Dispose();
        _server = null;
    }

    /// <summary>
    /// The server's time zone when none is set: the machine's own offset, cut to its hour below, since the role data
    /// tells the client whole hours. Every server time the client shows is a wall-clock time in it.
    /// </summary>
    public static TimeSpan MachineZone => TimeSpan.FromHours(Math.Floor(TimeZoneInfo.Local.GetUtcOffset(DateTimeOffset.UtcNow).TotalHours));

    /// <summary>The role id the server stores for an account.</summary>
    public uint RoleOf(string account)
    {
        using var store = new GameStore(Path.Combine(Folder, "server-data", GameStore.FileName));
        return store.FindRoleOfAccount(account)!.RoleId;
    }

    /// <summary>
    /// A second player on a loopback connection: an account made over the wire, its role of <paramref name="sex"/>
    /// stored on the server with <paramref name="gem"/> gems (and handed to <paramref name="setUp"/> with the store before
    /// it logs in), logged in to the capital.
    /// </summary>
    public GameWireClient Peer(string account, string name, byte sex = 1, Action<GameStore, uint>? setUp = null, uint gem = 0)
    {
        var peer = new GameWireClient(GamePort);
        var digest = AddAccount(peer, account, name, sex, setUp, gem);
        peer.Send(new GameMsg_C2S_Login { m_strAccountName = account, m_arPwd = digest });
        peer.ReadFrame(GameMsgType.MSG_S2C_CreateRoleSuc);
        peer.Read<GameMsg_S2C_CreateRoomSuc>();
        peer.RoleId = RoleOf(account);
        return peer;
    }

    /// <summary>
    /// An account made over <paramref name="wire"/> (its password's digest returned, for the login) and its role of
    /// <paramref name="sex"/> stored on the server with <paramref name="gem"/> gems, handed to <paramref name="setUp"/>.
    /// </summary>
    public byte[] AddAccount(GameWireClient wire, string account, string name, byte sex = 1, Action<GameStore, uint>? setUp = null, uint gem = 0)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(account + "-pw"));
        wire.Send(new GameMsg_C2S_CreateAccount { m_strAccount = account, m_arPwd = digest });
        Assert.Equal(0u, wire.Read<GameMsg_S2C_CreateAccountResult>().m_nMsgCode);
        using var store = new GameStore(Path.Combine(Folder, "server-data", GameStore.FileName));
        Assert.True(store.TryAddRole(new RoleRecord { Account = account, Name = name, Sex = sex, Gem = gem }));
        setUp?.Invoke(store, store.FindRoleOfAccount(account)!.RoleId);
        return digest;
    }

    public void Dispose()
    {
        KillServer();
        _temp.Dispose();
    }

    private void BuildContent()
    {
        var built = SampleContent.Edited(content =>
        {
            var sounds = Path.Combine(content, "audio", "sounds.json");
            var soundList = JsonNode.Parse(File.ReadAllText(sounds))!.AsObject();
            soundList["songsFromMusicTable"] = _songs;
            File.WriteAllText(sounds, soundList.ToJsonString());
            // Half-minute songs (their charts follow), so a road that dances ends its dance soon. Without the
            // songs, every row plays the login music, the one song made: the capital's music, which starts after
            // the login, then finds its song.
            var musicTable = Path.Combine(content, "tables", "t_music.json");
            var rows = JsonNode.Parse(File.ReadAllText(musicTable))!.AsArray();
            foreach (var row in rows)
            {
                if (_songs)
                {
                    if (!_fullSongs)
                    {
                        row!["f_Time"] = SongSeconds;
                    }
                }
                else
                {
                    row!["f_Resources"] = Corvale.Game.Screens.Social.UI_LoginWnd.LoginBgm;
                }
            }

            File.WriteAllText(musicTable, rows.ToJsonString());
        });
        built.CopyFor(Path.Combine(Folder, "out"), $"http://127.0.0.1:{Num(HttpPort)}", GamePort);

        var packageInfo = Path.Combine(ServerRoot, ContentBuilder.PackageInfoName);
        var info = JsonNode.Parse(File.ReadAllText(packageInfo))!.AsObject();
        var maintained = info["server"]!.AsArray().Single(s => (string?)s!["name"] == MaintainedServer)!.AsObject();
        maintained["opensAfterFetches"] = 1_000_000;
        File.WriteAllText(packageInfo, info.ToJsonString());
    }

    private static int PortAfter(string[] lines, string prefix)
    {
        var line = lines.First(l => l.StartsWith(prefix, StringComparison.Ordinal))[prefix.Length..];
        var end = 0;
        while (end < line.Length && char.IsAsciiDigit(line[end]))
        {
            end++;
        }

        return int.Parse(line[..end], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
