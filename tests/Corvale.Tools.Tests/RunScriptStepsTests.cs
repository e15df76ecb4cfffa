/*
 * Runs the real run.sh in a temporary checkout and checks which steps it asks for. The constructor
 * copies the script, writes small input files and puts a fake dotnet in place, which logs its
 * arguments and leaves the outputs the script looks for. Start launches the script with that fake
 * first on the path, and Run waits for its end. Steps then turns the log into words and deletes
 * it, so a test has to call it after each run whose steps it does not want to count later.
 */
using System.Diagnostics;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests;

/// <summary>
/// ./run.sh on a small checkout of its own, with a stand-in for dotnet on the path that writes down each step it is
/// asked for (build, publish, content build, server) and makes what that step leaves behind. The client is a script
/// that ends at once, or, for the test of a second copy, waits until it is told to end (30 s at most).
/// </summary>
public sealed class RunScriptStepsTests : IDisposable
{
    /// <summary>
    /// Each branch leaves what the script may look for later: tool libraries, the client, or the
    /// content folders. The content branch fails when the songs table contains "broken" and writes
    /// its arguments to a file named built, which tests read back. The client leaves the file
    /// "started" and then loops only while "hold" exists and "stop" does not, for at most 600
    /// rounds of 0.05 s, or 30 s.
    /// </summary>
    private const string FakeDotnet = """
        #!/usr/bin/env bash
        echo "$*" >> "$STEPS_LOG"
        case "$1" in
          build)
            root=$(dirname "$2")
            for tool in LocalServer Content; do
              mkdir -p "$root/tools/Corvale.$tool/bin/Release/net10.0"
              touch "$root/tools/Corvale.$tool/bin/Release/net10.0/Corvale.$tool.dll"
            done
            ;;
          publish)
            while [ "$1" != -o ]; do shift; done
            mkdir -p "$2"
            printf '#!/usr/bin/env bash\ntouch "%s/started"\nfor _ in $(seq 600); do [ -e "%s/hold" ] && [ ! -e "%s/stop" ] || break; sleep 0.05; done\n' \
              "$2" "$2" "$2" > "$2/Corvale"
            chmod +x "$2/Corvale"
            ;;
          *Corvale.Content.dll)
            grep -qs broken "$2/tables/songs.csv" && exit 1
            mkdir -p "$3/server" "$3/builtin"
            echo "$@" > "$3/server/built"
            ;;
          *Corvale.LocalServer.dll)
            echo "Game server on 127.0.0.1"
            exec sleep 60
            ;;
        esac
        """;

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("corvale-run-");

    public RunScriptStepsTests()
    {
        File.Copy(RepositoryRoot.Combine("run.sh"), Path("run.sh"));
        // These paths stand for the inputs of the different steps. Their text has no meaning; it
        // only has to change for a step to be due.
        foreach (var file in new[] { "Corvale.slnx", "Directory.Build.props", ".editorconfig", "src/Corvale/Game.cs",
                     "tools/Corvale.LocalServer/Server.cs", "tools/Corvale.Content/Builder.cs", "tools/Corvale.TableGen/Gen.cs",
                     "content/tables/songs.csv", "tests/Corvale.Game.Tests/GameTests.cs", "bench/Corvale.Bench/Bench.cs" })
        {
            Write(file, "first");
        }

        // A carriage return at the end of the first line would keep the system from finding bash.
        Write("fake/dotnet", FakeDotnet.Replace("\r", ""));
        if (!OperatingSystem.IsWindows())
        {
            // The mode is rwxr-xr-x; without the execute bits the script could not run the fake as
            // a command.
            File.SetUnixFileMode(Path("fake/dotnet"), (UnixFileMode)0b111_101_101);
        }
    }

    private string StepsLog => Path("steps.log");

    public void Dispose() => _root.Delete(true);

    /// <summary>
    /// The pairs spell out which input leads to which step. A change in the game's source leads to
    /// all three, while a deleted client leads to publish alone.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("content/tables/songs.csv", "content")]
    [InlineData("tools/Corvale.Content/Builder.cs", "build content")]
    [InlineData("tools/Corvale.LocalServer/Server.cs", "build")]
    [InlineData("tests/Corvale.Game.Tests/GameTests.cs", "build")]
    [InlineData("src/Corvale/Game.cs", "build publish content")]
    [InlineData("out/client/Corvale", "publish")]
    [InlineData("out/content/server", "content")]
    [InlineData("tools/Corvale.Content/bin/Release/net10.0/Corvale.Content.dll", "build")]
    public void A_second_start_runs_only_the_steps_whose_inputs_changed_or_whose_output_is_gone(string touched, string steps)
    {
        Assert.Equal((0, ""), Run());
        // Besides checking the first start, this call empties the log, so the later one sees the
        // second start alone.
        Assert.Equal("build publish content server", Steps());

        // Paths under out or bin are outputs and get deleted; the others are inputs and get new
        // text.
        if (touched.StartsWith("out/", StringComparison.Ordinal) || touched.Contains("/bin/", StringComparison.Ordinal))
        {
            Remove(touched);
        }
        else if (touched != "")
        {
            Write(touched, "changed");
        }

        Assert.Equal((0, ""), Run());
        // The server starts each time. With no other step the text would begin with a space, hence
        // the trim.
        Assert.Equal((steps + " server").Trim(), Steps());
    }

    [Fact]
    public void Other_ports_build_the_content_for_them_again_and_a_failed_step_runs_again_at_the_next_start()
    {
        // The first start does all the steps on the default ports; its log is dropped so that what
        // follows shows only the effect of the new ports.
        Run();
        Steps();

        Assert.Equal((0, ""), Run("--http-port", "9100", "--game-port", "9101"));
        Assert.Equal("content server", Steps());
        Assert.Contains("--server-url http://127.0.0.1:9100 --game-port 9101", File.ReadAllText(Path("out/content/server/built")));

        // A content build that fails leaves no stamp behind: the next start tries it again.
        Write("content/tables/songs.csv", "broken");
        Assert.NotEqual(0, Run("--http-port", "9100", "--game-port", "9101").Code);
        // After the failed content step the script stops, so no server is asked for.
        Assert.Equal("content", Steps());
        Write("content/tables/songs.csv", "mended");
        Assert.Equal((0, ""), Run("--http-port", "9100", "--game-port", "9101"));
        Assert.Equal("content server", Steps());
    }

    [Fact]
    public void A_second_copy_started_while_the_first_runs_is_refused_and_touches_nothing()
    {
        // A complete run first, so that the client's folder exists for the marker files below.
        Run();
        Steps();
        Write("out/client/hold", "");
        // The earlier run left this file behind; if it stayed, the wait below would end before the
        // new client is up.
        Remove("out/client/started");
        Write("content/tables/songs.csv", "changed while the first runs");

        using var first = Start();
        var waited = Stopwatch.StartNew();
        // Once this file appears, the first copy is past its steps and sits in its client, held by
        // "hold". The loop also ends if the script dies early or takes 30 s.
        while (!File.Exists(Path("out/client/started")))
        {
            Assert.False(first.HasExited, "the first copy ended before its client started");
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the first copy's client did not start");
            Thread.Sleep(20);
        }

        var built = File.ReadAllText(Path("out/content/server/built"));
        // Drops what the first copy logged, so that an empty result later speaks for the second
        // copy alone.
        Steps();
        var (code, error) = Run();

        Assert.Equal(1, code);
        // The process number in the message must be that of the first script's own bash, which is
        // the process Start returned.
        Assert.StartsWith($"run.sh: another copy is running from {_root.FullName} (process {first.Id}); close its game first", error);
        Assert.Equal("", Steps());
        // The content folder still holds the same build record, so the refused copy did not build
        // over files in use.
        Assert.Equal(built, File.ReadAllText(Path("out/content/server/built")));

        // The client leaves its loop within about 0.05 s of this file appearing, and the first
        // copy must then end with exit code 0.
        Write("out/client/stop", "");
        Assert.True(first.WaitForExit(30_000), "the first copy did not end with its client");
        Assert.Equal(0, first.ExitCode);
    }

    /// <summary>
    /// This method hides the class of the same name, so the class is written in full as
    /// System.IO.Path in this type.
    /// </summary>
    private string Path(string relative) => System.IO.Path.Combine(_root.FullName, relative);

    private void Write(string relative, string text)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path(relative))!);
        File.WriteAllText(Path(relative), text);
    }

    /// <summary>
    /// Takes a folder or a file, because the outputs under test are of both kinds. A folder goes
    /// with its contents.
    /// </summary>
    private void Remove(string relative)
    {
        if (Directory.Exists(Path(relative)))
        {
            Directory.Delete(Path(relative), true);
        }
        else
        {
            File.Delete(Path(relative));
        }
    }

    /// <summary>The steps asked for since the last call, by their first word (the server by its program).</summary>
    private string Steps()
    {
        // The fake makes the log at its first call, so no file means that no step was asked for.
        if (!File.Exists(StepsLog))
        {
            return "";
        }

        // Build and publish are the first word themselves, while the two tools are started by the
        // path of their library, which is cut down to a short name.
        var steps = File.ReadAllLines(StepsLog).Select(static line => line.Split(' ')[0] switch
        {
            var dll when dll.EndsWith("Corvale.Content.dll", StringComparison.Ordinal) => "content",
            var dll when dll.EndsWith("Corvale.LocalServer.dll", StringComparison.Ordinal) => "server",
            var verb => verb,
        });
        // The lines are already in memory, so the log can go before they are joined.
        File.Delete(StepsLog);
        return string.Join(' ', steps);
    }

    private Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path("run.sh"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // The fake's folder comes first, so "dotnet" finds it before a real one, while bash and
        // the usual commands are still found after it.
        info.Environment["PATH"] = Path("fake") + ":" + Environment.GetEnvironmentVariable("PATH");
        info.Environment["STEPS_LOG"] = StepsLog;
        var run = Process.Start(info)!;
        // Output is read and thrown away, so that the script and what it starts cannot block on a
        // full pipe. Error output is left to the caller.
        run.OutputDataReceived += static (_, _) => { };
        run.BeginOutputReadLine();
        return run;
    }

    private (int Code, string Error) Run(params string[] args)
    {
        using var run = Start(args);
        // Reading starts before the wait, for the same reason: a long error text must not hold up
        // the script.
        var error = run.StandardError.ReadToEndAsync();
        Assert.True(run.WaitForExit(60_000), "run.sh did not end");
        return (run.ExitCode, error.Result.Trim());
    }
}
