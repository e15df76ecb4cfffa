using System.Diagnostics;

namespace Corvale.Window.Tests;

/// <summary>
/// Starts the built game executable (copied beside the tests by the project reference), or the one the environment
/// variable CORVALE_CLIENT names (a relative path is taken from the repository's root), so the suite can run the
/// published client (out/client/Corvale).
/// </summary>
internal static class ExeRunner
{
    public static string ExePath => Environment.GetEnvironmentVariable("CORVALE_CLIENT") is { Length: > 0 } exe
        ? Path.GetFullPath(exe, Corvale.TestSupport.RepositoryRoot.Path)
        : Path.Combine(AppContext.BaseDirectory, "Corvale");

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, Action<IDictionary<string, string?>>? env = null)
    {
        Assert.True(File.Exists(ExePath), $"the game executable is missing at {ExePath}");
        var info = new ProcessStartInfo(ExePath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        env?.Invoke(info.Environment);
        return info;
    }

    /// <summary>Runs to the end (at most <paramref name="limit"/>) and returns exit code and output.</summary>
    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? env = null, int limit = 60_000)
    {
        using var p = Process.Start(StartInfo(args, env))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {limit} ms");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A temporary folder removed after the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("corvale-window-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
