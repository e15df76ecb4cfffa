using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Corvale.Bench.Audio;

/// <summary>
/// A private PulseAudio server with one null sink, for runs on a machine with no sound card: the sink plays at
/// the pace of the machine's steady clock, so raylib gets a real device. The server runs in a folder of its
/// own and is stopped with the run; raylib finds it through XDG_RUNTIME_DIR, set in the native environment
/// (the one the audio library reads).
/// </summary>
internal sealed class NullSink : IDisposable
{
    private readonly Process _server;
    private readonly string _folder;

    private NullSink(Process server, string folder)
    {
        _server = server;
        _folder = folder;
    }

    /// <summary>The sink streams play on, and a second one a stream can be moved to (a change of device).</summary>
    public const string Name = "nullsink";

    public const string OtherName = "othersink";

    public static NullSink? Start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "corvale-null-sink-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var info = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
                 {
                     "--daemonize=no", "--exit-idle-time=-1", "-n", $"--load=module-null-sink sink_name={Name} rate=48000",
                     $"--load=module-null-sink sink_name={OtherName} rate=48000", "--load=module-native-protocol-unix",
                 })
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["XDG_RUNTIME_DIR"] = folder;
        info.Environment["HOME"] = folder;
        Process server;
        try
        {
            server = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }

        server.ErrorDataReceived += (_, _) => { };
        server.OutputDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var socket = Path.Combine(folder, "pulse", "native");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(socket) && !server.HasExited && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
        }

        var sink = new NullSink(server, folder);
        if (!File.Exists(socket))
        {
            sink.Dispose();
            return null;
        }

        SetEnv("XDG_RUNTIME_DIR", folder, 1);
        sink.Pactl("set-default-sink", Name);
        return sink;
    }

    /// <summary>Moves the playing stream whose media name is <paramref name="mediaName"/> to <paramref name="sinkName"/>.</summary>
    public bool MoveStream(string mediaName, string sinkName)
    {
        var list = Pactl("list", "sink-inputs");
        if (list is null)
        {
            return false;
        }

        string? index = null;
        foreach (var raw in list.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("Sink Input #", StringComparison.Ordinal))
            {
                index = line["Sink Input #".Length..];
            }
            else if (index is not null && line == $"media.name = \"{mediaName}\"")
            {
                return Pactl("move-sink-input", index, sinkName) is not null;
            }
        }

        return false;
    }

    private string? Pactl(params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in args)
            {
                info.ArgumentList.Add(arg);
            }

            info.Environment["XDG_RUNTIME_DIR"] = _folder;
            info.Environment["HOME"] = _folder;
            using var p = Process.Start(info)!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? text : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>What the PulseAudio server says about the playing stream's latency, if pactl is there.</summary>
    public string? Latencies()
    {
        try
        {
            var text = Pactl("list", "sink-inputs") ?? "";
            var lines = text.Split('\n').Select(l => l.Trim()).Where(l => l.Contains("Latency", StringComparison.Ordinal)).ToArray();
            return lines.Length == 0 ? null : "PulseAudio: " + string.Join("; ", lines);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }

        _server.Dispose();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);
}
