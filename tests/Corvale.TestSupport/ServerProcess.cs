using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Corvale.TestSupport;

/// <summary>
/// The local server's program (run with dotnet) on loopback ports, for the kill tests; its game port is read from what
/// it prints. Disposing it kills it.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    /// <summary>
    /// The server on a data folder and its resources and tables, both ports chosen by the system; with
    /// <paramref name="fileLimit"/>, the process may hold at most that many open files (sockets among them).
    /// </summary>
    public static ServerProcess Local(string program, string data, string resources, string tables, int? fileLimit = null) =>
        new(program, ["--resources", resources, "--data", data, "--tables", tables, "--http-port", "0", "--game-port", "0"], fileLimit);

    /// <summary>A connection to the server's database file that the kill tests read it through, pooling off.</summary>
    public static SqliteConnection OpenDatabase(string db)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
        c.Open();
        return c;
    }

    public static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public ServerProcess(string program, string[] args, int? fileLimit = null)
    {
        // prlimit (util-linux) sets both the soft and the hard limit, so the runtime cannot raise it at start.
        var info = new ProcessStartInfo(fileLimit is null ? "dotnet" : "prlimit") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (fileLimit is { } limit)
        {
            info.ArgumentList.Add($"--nofile={limit}:{limit}");
            info.ArgumentList.Add("--");
            info.ArgumentList.Add("dotnet");
        }

        info.ArgumentList.Add(program);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment.Remove("CORVALE_ANALYTICS_SALT");
        _process = Process.Start(info) ?? throw new InvalidOperationException("the local server did not start");
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                Keep(line);
            }
        };
        _process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            var line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the local server ended before it listened");
            const string listening = "Game server on 127.0.0.1:", serving = "HTTP on ";
            if (line.StartsWith(serving, StringComparison.Ordinal))
            {
                HttpUrl = line[serving.Length..line.IndexOf(' ', serving.Length)];
            }

            if (line.StartsWith(listening, StringComparison.Ordinal))
            {
                Port = int.Parse(line[listening.Length..], CultureInfo.InvariantCulture);
                _ = Task.Run(KeepOutput);
                return;
            }
        }

        Kill();
        throw new InvalidOperationException("the local server did not listen within 30 s");
    }

    public int Port { get; }

    /// <summary>The resource server's address, ending in "/".</summary>
    public string HttpUrl { get; private set; } = "";

    /// <summary>The server process's id (its /proc entry).</summary>
    public int ProcessId => _process.Id;

    private readonly List<string> _output = [];

    /// <summary>The lines the server wrote to its error stream, and to its output after it listened, so far.</summary>
    public IReadOnlyList<string> Output
    {
        get
        {
            lock (_output)
            {
                return [.. _output];
            }
        }
    }

    private void KeepOutput()
    {
        while (_process.StandardOutput.ReadLine() is { } line)
        {
            Keep(line);
        }
    }

    private void Keep(string line)
    {
        lock (_output)
        {
            _output.Add(line);
        }
    }

    public bool Alive => !_killed && !_process.HasExited;

    private bool _killed;

    /// <summary>
    /// SIGTERM, as kill and the run script's exit send it: true when the server has ended within
    /// <paramref name="wait"/>, with its exit code in <see cref="ExitCode"/>.
    /// </summary>
    public bool Terminate(TimeSpan wait)
    {
        using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        return _process.WaitForExit(wait);
    }

    public int ExitCode => _process.ExitCode;

    /// <summary>SIGKILL, as a crash ends it, and its end waited for (once).</summary>
    public void Kill()
    {
        if (_killed)
        {
            return;
        }

        _killed = true;
        if (!_process.HasExited)
        {
            _process.Kill();
        }

        _process.WaitForExit();
        _process.Dispose();
    }

    public void Dispose() => Kill();
}
