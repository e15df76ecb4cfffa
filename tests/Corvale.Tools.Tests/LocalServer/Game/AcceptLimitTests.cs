using System.Net.Sockets;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>
/// The local server's program allowed fewer open files than a flood of connections needs: it holds as many
/// connections as its files leave room for, refuses the rest, and serves a newcomer once the flood has gone. Before,
/// its default cap was above the limit: accepting failed, and the server stopped accepting for good or died.
/// </summary>
public sealed class AcceptLimitTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);
    private readonly string _folder = Directory.CreateTempSubdirectory("corvale-accept-limit-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void A_flood_past_the_open_file_limit_is_refused_and_the_server_serves_a_newcomer_once_it_has_gone()
    {
        var resources = Directory.CreateDirectory(Path.Combine(_folder, "resources")).FullName;
        using var server = ServerProcess.Local(Path.Combine(AppContext.BaseDirectory, "Corvale.LocalServer.dll"),
            Path.Combine(_folder, "data"), resources, RepositoryRoot.Combine("content", "tables"), fileLimit: 256);

        // More connections than the server can hold files for: the kernel queues those it cannot accept.
        var flood = new List<TcpClient>();
        try
        {
            for (var i = 0; i < 400; i++)
            {
                var c = new TcpClient();
                flood.Add(c);
                c.Connect("127.0.0.1", server.Port);
            }

            var refused = $"{OpenFileLimit.ConnectionsFor(256)} connections are open; refused the newest";
            var until = DateTime.UtcNow + Limit;
            while (!server.Output.Any(l => l.Contains(refused, StringComparison.Ordinal)) && DateTime.UtcNow < until)
            {
                Thread.Sleep(20);
            }

            Assert.Contains(server.Output, l => l.Contains(refused, StringComparison.Ordinal));
            Assert.True(server.Alive);
        }
        finally
        {
            foreach (var c in flood)
            {
                c.Dispose();
            }
        }

        // A newcomer is answered: a login for an account that does not exist gets its refusal.
        using var player = new GameWireClient(server.Port, Limit);
        player.Send(new GameMsg_C2S_Login { m_strAccountName = "newcomer", m_arPwd = new byte[16] });
        player.Read<GameMsg_S2C_LoginResult>();
        Assert.True(server.Alive);
    }

    [Theory]
    [InlineData(256, 64)]
    [InlineData(1024, 640)]
    [InlineData(7000, 5122)]
    [InlineData(20000, 6000)]
    [InlineData(1_048_576, 6000)]
    [InlineData(100, OpenFileLimit.FewestConnections)]
    public void The_connections_leave_a_quarter_of_the_open_files_and_128_more_to_the_server_and_never_pass_6000(long files, int connections) =>
        Assert.Equal(connections, OpenFileLimit.ConnectionsFor(files));

    [Theory]
    [InlineData("Max open files            20000                20000                files     ", 20000L)]
    [InlineData("Max open files            unlimited            unlimited            files     ", null)]
    [InlineData("Max processes             63432                63432                processes ", null)]
    public void The_soft_open_file_limit_is_read_from_the_limits_table(string line, long? soft) =>
        Assert.Equal(soft, OpenFileLimit.SoftLimit(["Limit                     Soft Limit           Hard Limit           Units     ", line]));
}
