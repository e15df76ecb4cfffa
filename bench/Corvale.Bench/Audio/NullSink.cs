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
                     "--daemonize=no", "--exit-idle-time=-1", "-n", "--load=module-null-sink sink_name=nullsink",
                     "--load=module-native-protocol-unix", "--load=module-always-sink",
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
        return sink;
    }

    /// <summary>What the PulseAudio server says about the playing stream's latency, if pactl is there.</summary>
    public string? Latencies()
    {
        try
        {
            var info = new ProcessStartInfo("pactl", "list sink-inputs") { RedirectStandardOutput = true, UseShellExecute = false };
            info.Environment["XDG_RUNTIME_DIR"] = _folder;
            using var p = Process.Start(info)!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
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
