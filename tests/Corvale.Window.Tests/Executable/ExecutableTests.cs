/*
 * Runs the game as a separate process and judges it from outside, by exit code, printed text, the
 * files it leaves and its reaction to real mouse and key events. Most tests pass arguments, and
 * where needed an environment edit, to ExeRunner.Run and check the returned code and output. The
 * input test instead starts the process itself, because it must act on the window through Xdotool
 * while the game is still running. Scratch files go in a TempFolder held by a using declaration,
 * so each test that needs one has its own.
 */
using System.Diagnostics;
using System.Text;
using Corvale.Engine.Render;
using static Raylib_cs.Raylib;

namespace Corvale.Window.Tests.Executable;

[Trait("Category", "Display")]
public sealed class ExecutableTests
{
    /// <summary>
    /// The screenshot path lies under two folders the test never creates, so the run passes only if
    /// the program makes them. A null shotFrame leaves --screenshot-frame off the command line,
    /// which covers the default frame.
    /// </summary>
    [Theory]
    [InlineData("640x360", "5", null)]
    [InlineData("400x300", "8", "3")]
    public void RunsTheFramesAndSavesAScreenshotOfTheWindowSize(string size, string frames, string? shotFrame)
    {
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "shots", "nested", "start.png");
        List<string> args = ["--data", Path.Combine(temp.Path, "data"), "--size", size, "--frames", frames, "--screenshot", shot];
        if (shotFrame is not null)
        {
            args.AddRange(["--screenshot-frame", shotFrame]);
        }

        var (code, output, err) = ExeRunner.Run(args);

        Assert.True(code == 0, $"exit {code}: {err}");
        // Without a sound card the run says so once, in its own words (raylib's warning is held back).
        var printed = output + err;
        Assert.DoesNotContain("Failed to initialize playback device", printed);
        // Split returns one piece more than the number of matches: no message gives 1, one message
        // gives 2, and a repeated message gives 3 and fails.
        Assert.True(printed.Split("sound is off").Length <= 2, printed);
        Assert.True(Directory.Exists(Path.Combine(temp.Path, "data")), "the data folder was not created");
        Assert.True(File.Exists(shot), "the screenshot was not written where asked");
        var bytes = File.ReadAllBytes(shot);
        Assert.True(TextureRegistry.TryReadPngSize(bytes, out var w, out var h));
        // The size read from the PNG is formatted like the option, so 640 by 360 must come back as
        // "640x360".
        Assert.Equal(size, $"{w}x{h}");

        // Decoding needs no window; the empty start scene shows the clear colour.
        var image = LoadImageFromMemory(".png", bytes);
        // The decoded image lives in native memory that the garbage collector does not free, so it
        // is unloaded even when the colour assertion throws.
        try
        {
            var c = GetImageColor(image, w / 2, h / 2);
            Assert.Equal((24, 24, 32), (c.R, c.G, c.B));
        }
        finally
        {
            UnloadImage(image);
        }
    }

    [Fact]
    public void A_screenshot_whose_folder_cannot_be_made_ends_with_its_own_exit_code_and_no_stack_trace()
    {
        using var temp = new TempFolder();
        var file = Path.Combine(temp.Path, "file");
        // A plain file sits where a parent folder is needed, so creating "file/shots" must fail.
        File.WriteAllText(file, "");

        var (code, output, err) = ExeRunner.Run(["--data", Path.Combine(temp.Path, "data"), "--size", "320x240", "--frames", "2", "--screenshot", Path.Combine(file, "shots", "s.png")]);

        Assert.True(code == 3, $"exit {code}: {err}");
        Assert.Contains("Screenshot", output + err);
        // .NET starts each stack trace line with this indented "at", so its absence shows the
        // failure was reported as a message.
        Assert.DoesNotContain("   at ", output + err);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void WithoutADisplayItPrintsAClearErrorAndExitsNonZero(string? display)
    {
        var (code, _, err) = ExeRunner.Run(["--frames", "1"], env =>
        {
            // With the Wayland variable gone, DISPLAY alone decides the case: either unset, or
            // naming a display number that is expected to have no server.
            env.Remove("WAYLAND_DISPLAY");
            if (display is null)
            {
                env.Remove("DISPLAY");
            }
            else
            {
                env["DISPLAY"] = display;
            }
        });

        Assert.Equal(1, code);
        Assert.Contains("cannot open the game window: no display", err);
        Assert.DoesNotContain("core dumped", err);
        Assert.DoesNotContain("Unhandled exception", err);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--size", "big")]
    [InlineData("--bogus")]
    public void BadOptionsAreRefusedWithUsage(params string[] args)
    {
        // DISPLAY is removed, yet the expected code is 2 and not the 1 of a missing display, so
        // options must be checked before the window is opened.
        var (code, _, err) = ExeRunner.Run(args, env => env.Remove("DISPLAY"));

        Assert.Equal(2, code);
        Assert.Contains("Usage: Corvale", err);
    }

    [Fact]
    public void DataFolderThatCannotBeMadeIsRefused()
    {
        using var temp = new TempFolder();
        var file = Path.Combine(temp.Path, "file");
        File.WriteAllText(file, "");

        var (code, _, err) = ExeRunner.Run(["--data", Path.Combine(file, "data")], env => env.Remove("DISPLAY"));

        Assert.Equal(2, code);
        Assert.Contains("cannot use the data folder", err);
    }

    /// <summary>
    /// "missing" is never created, while "file" exists but is no folder, so a check for mere
    /// existence would not pass both cases.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("file")]
    public void BuiltInFolderThatIsNotThereIsRefused(string name)
    {
        using var temp = new TempFolder();
        File.WriteAllText(Path.Combine(temp.Path, "file"), "");

        var (code, _, err) = ExeRunner.Run(["--builtin", Path.Combine(temp.Path, name), "--data", Path.Combine(temp.Path, "data")],
            env => env.Remove("DISPLAY"));

        Assert.Equal(2, code);
        Assert.Contains("built-in assets folder", err);
    }

    [Fact]
    public void HelpPrintsUsageAndExitsZero()
    {
        var (code, output, _) = ExeRunner.Run(["--help"], env => env.Remove("DISPLAY"));

        Assert.Equal(0, code);
        Assert.Contains("--screenshot <path>", output);
    }

    [Fact]
    public void ClickAndKeysFromTheDisplayReachTheEngineInput()
    {
        // The high frame count keeps the window open while events are sent; the finally block ends
        // the game early.
        using var game = Process.Start(ExeRunner.StartInfo(["--log-input", "--size", "400x300", "--frames", "3000"]))!;
        var lines = new List<string>();
        var seen = new StringBuilder();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                // Output events arrive on other threads while the test reads the list, so both
                // sides take this lock.
                lock (lines)
                {
                    lines.Add(e.Data);
                }
            }
        };
        game.ErrorDataReceived += (_, e) => seen.AppendLine(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // The search blocks until a visible window with exactly this title exists; if several
            // match, the first id is used.
            var window = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Corvale$").Split('\n')[0].Trim();
            Assert.NotEqual("", window);

            // Each press is held across frames: a press and release inside one frame is not seen by the window.
            Xdotool("mousemove", "--window", window, "120", "80", "sleep", "0.2",
                "mousedown", "1", "sleep", "0.2", "mouseup", "1", "sleep", "0.2",
                "keydown", "a", "sleep", "0.2", "keyup", "a", "sleep", "0.2",
                "click", "4", "sleep", "0.2");

            var deadline = DateTime.UtcNow.AddSeconds(20);
            // One left press must be reported both as mouse button 0 and as a touch, and one press
            // of "a" both as a key and as typed text. X button 4 is the wheel turned up, hence
            // scroll 1. Lines must match whole, but their order is not checked.
            string[] expected = ["input: mouse-down 0 at 120,80", "input: touch 0 Began at 120,80", "input: mouse-up 0 at 120,80",
                "input: key-down A", "input: typed \"a\"", "input: scroll 1"];
            // Output lags behind the events, so the list is polled until all lines are in or the
            // deadline passes.
            while (DateTime.UtcNow < deadline && !expected.All(Seen))
            {
                Thread.Sleep(50);
            }

            foreach (var line in expected)
            {
                Assert.True(Seen(line), $"'{line}' missing; the game printed:\n{string.Join('\n', Snapshot())}\n{seen}");
            }
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
            }

            game.WaitForExit();
        }

        bool Seen(string line) => Snapshot().Contains(line);

        string[] Snapshot()
        {
            // Returns a copy, so callers can search or join it without holding the lock while new
            // lines arrive.
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    /// <summary>
    /// Runs xdotool under a 20 second limit, so a search for a window that never appears ends as a
    /// failed assertion and not a hang. Arguments go through ArgumentList, with no shell to quote
    /// for.
    /// </summary>
    internal static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("timeout") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("20");
        info.ArgumentList.Add("xdotool");
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
        return output;
    }
}
