/*
 * Starts the built server executable as a separate process and checks what a caller sees: exit
 * code, error text and freed port. Run serves the cases where the server should end by itself, and
 * collects its output. The SIGTERM test uses ServerProcess instead, because there the server has
 * to be up before it is told to stop.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer;

/// <summary>The server executable itself (copied beside the tests by the project reference).</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-server-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("--http-port")]
    [InlineData("--game-port")]
    public void A_taken_port_is_one_line_and_a_failing_exit(string option)
    {
        // The listener holds its port until the test ends, so the server is sure to find it taken.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        // The other port is set to 0, any free one, so that a clash on its default cannot be what
        // fails.
        var other = option == "--http-port" ? "--game-port" : "--http-port";

        var (code, _, err) = Run("--resources", _dir, "--data", Path.Combine(_dir, "data"), option, port.ToString(), other, "0");

        Assert.NotEqual(0, code);
        // The error output must be this line and nothing more, so a stack trace would fail the
        // test.
        Assert.Equal($"port {port} is in use", err.Trim());
    }

    [Theory]
    [InlineData("--room-bots", "4")]
    [InlineData("--room-bots", "-1")]
    [InlineData("--room-bots", "x")]
    [InlineData("--tables", null)]
    [InlineData("--walker-step", "0")]
    [InlineData("--walker-step", "61")]
    [InlineData("--walker-step", "x")]
    public void A_bad_server_setting_shows_the_usage(string option, string? value)
    {
        // A null value leaves the option as the last word, with nothing after it.
        string[] args = value is null ? ["--resources", _dir, option] : ["--resources", _dir, option, value];

        var (code, _, err) = Run(args);

        Assert.Equal(2, code);
        Assert.StartsWith("usage:", err.Trim());
    }

    [Fact]
    public void Sigterm_ends_the_server_and_frees_its_game_port()
    {
        var resources = Directory.CreateDirectory(Path.Combine(_dir, "resources")).FullName;
        using var server = ServerProcess.Local(Path.Combine(AppContext.BaseDirectory, "Corvale.LocalServer.dll"),
            Path.Combine(_dir, "data"), resources, RepositoryRoot.Combine("content", "tables"));
        // The port is read while the server runs, for use after it has ended.
        var gamePort = server.Port;

        Assert.True(server.Terminate(TimeSpan.FromSeconds(15)), "the server still runs 15 s after SIGTERM");
        Assert.Equal(0, server.ExitCode);
        // The game port can be taken again at once (the HTTP port, chosen by the system, is not known here).
        using var again = new TcpListener(IPAddress.Loopback, gamePort);
        // Start throws if the port is still held, which is the whole check.
        again.Start();
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Corvale.LocalServer.exe" : "Corvale.LocalServer");
        // Without this check a missing build would show up as an unclear process error.
        Assert.True(File.Exists(exe), $"the server executable is missing at {exe}");
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        // Both pipes are read while the process runs. One that filled up unread would block the
        // server, and the wait below would run out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A server that wrongly accepts its arguments would run on, so it is killed with its
        // children before the test fails.
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the server did not exit within 30 s");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
