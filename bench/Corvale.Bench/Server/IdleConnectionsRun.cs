using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Corvale.Bench.Server;

/// <summary>
/// What idle connections cost the local server: the real server executable runs in a process of its own, and its
/// resident memory (the kernel's count, /proc) is read with one connection open and again with 2,000 more that
/// connect and then send nothing, as players at the login window would. Every connection must still be open when
/// the memory is read. Fails when the 2,000 cost 100 MiB or more, or when any was refused or closed.
/// </summary>
public static partial class IdleConnectionsRun
{
    public static int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        double limitMiB = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 100;
        var dir = Directory.CreateTempSubdirectory("corvale-idle-").FullName;
        var sockets = new List<Socket>();
        Process? server = null;
        var failures = new List<string>();
        try
        {
            // A third argument names another build of the server (to compare with an older one).
            var exe = args.Length > 2 ? args[2] : Path.Combine(AppContext.BaseDirectory, "Corvale.LocalServer.dll");
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { exe, "--resources", dir, "--data", Path.Combine(dir, "data"), "--http-port", "0", "--game-port", "0" })
            {
                info.ArgumentList.Add(a);
            }

            server = Process.Start(info)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            int port = 0;
            var started = Stopwatch.StartNew();
            while (port == 0 && started.Elapsed < TimeSpan.FromSeconds(30) && server.StandardOutput.ReadLine() is { } line)
            {
                if (GamePort().Match(line) is { Success: true } m)
                {
                    port = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                }
            }

            if (port == 0)
            {
                throw new InvalidOperationException("the server did not say its game port");
            }

            _ = server.StandardOutput.ReadToEndAsync();
            sockets.Add(Connect(port));
            Thread.Sleep(1000);
            long before = Settled(server.Id);

            var connecting = Stopwatch.StartNew();
            for (int i = 0; i < count; i++)
            {
                sockets.Add(Connect(port));
            }

            Console.WriteLine($"{count} connections made in {connecting.Elapsed.TotalSeconds:F1} s");
            Thread.Sleep(2000);
            long after = Settled(server.Id);
            int open = sockets.Count(StillOpen);
            if (open != sockets.Count)
            {
                failures.Add($"{sockets.Count - open} of {sockets.Count} connections were closed by the server");
            }

            double costMiB = (after - before) / (1024.0 * 1024.0);
            if (costMiB >= limitMiB)
            {
                failures.Add($"{count} idle connections cost {costMiB:F1} MiB, not under {limitMiB} MiB");
            }

            Console.WriteLine(JsonSerializer.Serialize(new
            {
                connections = count,
                residentBeforeMiB = Math.Round(before / 1048576.0, 1),
                residentAfterMiB = Math.Round(after / 1048576.0, 1),
                costMiB = Math.Round(costMiB, 1),
                perConnectionKiB = Math.Round((after - before) / 1024.0 / count, 1),
                limitMiB,
                stillOpen = open,
                failures,
            }));
            Console.WriteLine(failures.Count == 0 ? "PASS" : "FAIL");
            return failures.Count == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var s in sockets)
            {
                s.Dispose();
            }

            if (server is { HasExited: false })
            {
                server.Kill(entireProcessTree: true);
                server.WaitForExit(10_000);
            }

            server?.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Socket Connect(int port)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        s.Connect("127.0.0.1", port);
        return s;
    }

    /// <summary>An open connection reads nothing yet; a closed one reads its end at once.</summary>
    private static bool StillOpen(Socket s)
    {
        try
        {
            return !(s.Poll(0, SelectMode.SelectRead) && s.Available == 0);
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>The process's resident memory, the highest of a few readings a quarter second apart.</summary>
    private static long Settled(int pid)
    {
        long most = 0;
        for (int i = 0; i < 4; i++)
        {
            var status = File.ReadAllText($"/proc/{pid}/status");
            var kib = long.Parse(Resident().Match(status).Groups[1].Value, CultureInfo.InvariantCulture);
            most = Math.Max(most, kib * 1024);
            Thread.Sleep(250);
        }

        return most;
    }

    [GeneratedRegex(@"Game server on 127\.0\.0\.1:(\d+)")]
    private static partial Regex GamePort();

    [GeneratedRegex(@"VmRSS:\s+(\d+) kB")]
    private static partial Regex Resident();
}
