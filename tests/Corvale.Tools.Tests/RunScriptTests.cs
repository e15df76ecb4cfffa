/*
 * Runs run.sh through bash with port options it cannot use, and checks for exit code 2, one line
 * on standard error and nothing on standard output.
 */
using System.Diagnostics;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests;

/// <summary>./run.sh's own options, refused before anything is built when they cannot be used.</summary>
public sealed class RunScriptTests
{
    [Theory]
    [InlineData("--http-port x", "--http-port needs a port number from 1 to 65535, not 'x'")]
    [InlineData("--game-port 0", "--game-port needs a port number from 1 to 65535, not '0'")]
    [InlineData("--http-port 65536", "--http-port needs a port number from 1 to 65535, not '65536'")]
    [InlineData("--game-port", "--game-port needs a port number")]
    [InlineData("--http-port 9001 --game-port 9001", "the HTTP and game ports must differ (both 9001)")]
    public async Task A_port_that_cannot_be_used_is_refused_in_one_line(string args, string message)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(RepositoryRoot.Combine("run.sh"));
        // Each word becomes an argument of its own, so "--game-port" alone arrives as an option
        // with no value after it.
        foreach (var a in args.Split(' '))
        {
            info.ArgumentList.Add(a);
        }

        using var run = Process.Start(info)!;
        // Standard error is read while standard output is awaited; read one after the other, a
        // full pipe could stall the script.
        var err = run.StandardError.ReadToEndAsync();
        var output = await run.StandardOutput.ReadToEndAsync();
        Assert.True(run.WaitForExit(10_000), "run.sh went on to build");

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("run.sh: " + message, (await err).Trim());
        Assert.Equal("", output);
    }
}
