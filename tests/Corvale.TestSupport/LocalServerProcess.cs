using System.Diagnostics;
using System.Globalization;

namespace Corvale.TestSupport;

/// <summary>The local server's program on loopback ports; its game port is read from what it prints.</summary>
public sealed class LocalServerProcess
{
    /// <summary>The server over a data folder, with the sample tables and no resources worth serving, on free loopback ports.</summary>
    public static LocalServerProcess Start(string program, string data, string resources, string tables) =>
        new(program, ["--resources", resources, "--data", data, "--tables", tables, "--http-port", "0", "--game-port", "0"]);

    private readonly Process _process;

    public LocalServerProcess(string program, string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(program);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment.Remove("CORVALE_ANALYTICS_SALT");
        _process = Process.Start(info) ?? throw new InvalidOperationException("the local server did not start");
        _process.ErrorDataReceived += static (_, _) => { };
        _process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            var line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the local server ended before it listened");
            const string listening = "Game server on 127.0.0.1:";
            if (line.StartsWith(listening, StringComparison.Ordinal))
            {
                Port = int.Parse(line[listening.Length..], CultureInfo.InvariantCulture);
                _ = Task.Run(() => _process.StandardOutput.ReadToEnd());
                return;
            }
        }

        Kill();
        throw new InvalidOperationException("the local server did not listen within 30 s");
    }

    public int Port { get; }

    public bool Alive => !_killed && !_process.HasExited;

    private bool _killed;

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
}
