/*
 * Runs the real executable against a resource server on loopback and judges its start-up by
 * screenshots. StartupContent builds the two versions once, StartupContentHolder shares them
 * across the class, and each run gets its own temporary folder for data and screenshot.
 * Server.Shaping holds back chosen answers to freeze the start-up at the wanted moment; as the
 * server is shared, the tests that set it put it back to null in a finally. Shot decodes the saved
 * picture and offers the pixel and region checks.
 */
using System.Diagnostics;
using System.Text;
using Corvale.Content;
using Corvale.LocalServer.Http;
using Corvale.TestSupport;
using Corvale.Window.Tests.Executable;
using static Raylib_cs.Raylib;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The game's own content in two versions: version 1 (the shared build, its built-in configuration pointed at the
/// test's server) ships inside the app, version 2 (one changed table and one new, larger one) is on a resource
/// server on loopback, so the start-up finds an update to offer.
/// </summary>
internal sealed class StartupContent : IDisposable
{
    public const string SmallTable = "t_mood";
    public const string BigTable = "t_zz_padding";

    public StartupContent()
    {
        // The edit works on a copy of the content that SampleContent hands in, and the build gets
        // version 2.0.0, the number that the click test waits for in the game's output.
        var v2 = SampleContent.Edited(content =>
        {
            File.WriteAllText(Path.Combine(content, "tables", SmallTable + ".json"), "[{\"f_ID\":1}]");
            var big = new StringBuilder("[");
            // Builds a JSON array of 6000 rows by hand; the comma goes before each row but the
            // first, so that none trails at the end.
            for (var i = 0; i < 6000; i++)
            {
                big.Append(i == 0 ? "" : ",").Append("{\"f_ID\":").Append(i).Append(",\"f_Name\":\"padding row ").Append(i).Append("\"}");
            }

            File.WriteAllText(Path.Combine(content, "tables", BigTable + ".json"), big.Append(']').ToString());
        }, new ContentBuildOptions { Version = "2.0.0" });

        // Version 2's own built-in folder is not used: the server only serves its package info and resources.
        Server = new StaticHttpServer(v2.ServerDir, 0).Start();
        var v1 = SampleContent.Repository;
        BuiltIn = v1.CopyFor(Path.Combine(Dir.Path, "v1"), Server.BaseUrl, v1.Options.GameServerPort).BuiltInDir;
    }

    /// <summary>
    /// Field initialisers run before the constructor's body, so the folder exists by the time
    /// version 1 is copied into it.
    /// </summary>
    public TempFolder Dir { get; } = new();

    public StaticHttpServer Server { get; }

    public string BuiltIn { get; }

    public void Dispose()
    {
        // The server stops before the folder goes, so it no longer answers while files are being
        // deleted.
        Server.Dispose();
        Dir.Dispose();
    }
}

/// <summary>Builds the content once for the class.</summary>
public sealed class StartupContentHolder : IDisposable
{
    /// <summary>
    /// Internal because StartupContent is internal, while xUnit needs the holder itself to be
    /// public as the fixture of a public test class.
    /// </summary>
    internal StartupContent Content { get; } = new();

    public void Dispose() => Content.Dispose();
}

/// <summary>The start-up road in the real executable: before-login picture, patch question, a click on OK, progress.</summary>
[Trait("Category", "Display")]
public sealed class StartupScreenTests(StartupContentHolder holder) : IClassFixture<StartupContentHolder>
{
    private readonly StartupContent content = holder.Content;

    /// <summary>UI space (origin at the centre, y up) to screen pixels of the 1280x720 window.</summary>
    private static (int X, int Y) Screen(int ux, int uy) => (640 + ux, 360 - uy);

    /// <summary>
    /// Command line for one run. The data folder lies inside the test's own temporary folder, so no
    /// earlier download is found there and the update is offered afresh. Numbers are written in the
    /// invariant culture, and without shotFrame the option is left out, leaving the choice of frame
    /// to the game.
    /// </summary>
    private List<string> Args(TempFolder temp, string shot, int frames, int? shotFrame = null)
    {
        List<string> args = ["--builtin", content.BuiltIn, "--data", Path.Combine(temp.Path, "data"), "--size", "1280x720",
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot];
        if (shotFrame is { } at)
        {
            args.AddRange(["--screenshot-frame", at.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        }

        return args;
    }

    [Fact]
    public void The_first_picture_is_the_before_login_window()
    {
        // The package info never arrives, so the picture stays alone on screen.
        content.Server.Shaping = path => path.StartsWith("/packageinfo.json", StringComparison.Ordinal) ? new ResponseShape { StallAfterBytes = 0 } : null;
        // The finally below must run even when an assertion fails, or the next test would find the
        // package info still stalled.
        try
        {
            using var temp = new TempFolder();
            var shot = Path.Combine(temp.Path, "before_login.png");
            var (code, _, err) = ExeRunner.Run(Args(temp, shot, 30));
            Assert.True(code == 0, $"exit {code}: {err}");
            Keep(shot);

            using var s = new Shot(shot);
            // Text makes a region uneven, so a region that is uniform means the text was not
            // drawn.
            Assert.False(s.Uniform(Screen(-200, 165), Screen(200, 100)), "the title is missing");
            Assert.False(s.Uniform(Screen(-200, 65), Screen(200, 35)), "the subtitle is missing");
            // These two checks use raw screen pixels, counted from the top left corner, and not UI
            // units.
            Assert.True(s.Uniform((0, 0), (120, 120)), "the background is not plain");
            Assert.True(s.At(10, 10).B < 80, "the background is not the dark start-up colour");
        }
        finally
        {
            content.Server.Shaping = null;
        }
    }

    [Fact]
    public void The_patch_window_asks_before_it_downloads()
    {
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "patch_question.png");
        // More frames than for the first picture, since the package info must arrive and be
        // compared before the question appears.
        var (code, _, err) = ExeRunner.Run(Args(temp, shot, 120));
        Assert.True(code == 0, $"exit {code}: {err}");
        Keep(shot);

        using var s = new Shot(shot);
        Assert.False(s.Uniform(Screen(-300, 140), Screen(300, 80)), "the question text is missing");
        Assert.False(s.Uniform(Screen(-80, -25), Screen(80, -75)), "the OK button is missing");
        // A point on the button's left side, outside the region checked for its label, so it reads
        // the face and not a letter. The progress test reads the same point to see that the button
        // has gone.
        var ok = s.At(Screen(-90, -50));
        Assert.True(ok.G > ok.R + 40, $"the OK button is not drawn as a button ({ok})");
        Assert.False(s.Uniform(Screen(-200, -185), Screen(200, -210)), "the status line is missing");
    }

    [Fact]
    public void Clicking_OK_on_the_question_starts_the_download_and_shows_its_progress()
    {
        // The changed small table never finishes, so the download stays in progress for the picture.
        content.Server.Shaping = path => path.Contains(StartupContent.SmallTable, StringComparison.Ordinal)
            ? new ResponseShape { StallAfterBytes = 8 }
            : null;
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "patch_progress.png");
        var lines = new List<string>();
        // Started without waiting, as the test must click while the game runs. The picture is
        // taken at frame 420 of 900, which leaves time for the click before it and keeps the game
        // alive after it.
        using var game = Process.Start(ExeRunner.StartInfo(Args(temp, shot, 900, 420)))!;
        game.OutputDataReceived += (_, e) => Add(e.Data);
        game.ErrorDataReceived += (_, e) => Add(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // The version line shows that the package info was read, so the question is about to
            // come up.
            WaitFor("Server version: 2.0.0", 20);
            // With --sync xdotool waits until a matching window exists. It can print several ids,
            // one to a line, and the first is taken.
            var window = ExecutableTests.Xdotool("search", "--sync", "--onlyvisible", "--name", "^Corvale$").Split('\n')[0].Trim();
            // Leaves the game half a second to put the question on screen before the click.
            Thread.Sleep(500);
            // The middle of the OK button: UI (0, -50) becomes pixel (640, 410).
            var (x, y) = Screen(0, -50);
            // One xdotool call does the whole click. The 0.2 s pauses keep the button down over
            // several frames, so that the game sees a press and a release apart.
            ExecutableTests.Xdotool("mousemove", "--window", window, x.ToString(), y.ToString(), "sleep", "0.2",
                "mousedown", "1", "sleep", "0.2", "mouseup", "1", "sleep", "0.2");
            // The picture must be on disk before the finally kills the game.
            WaitFor("Screenshot saved", 30);
        }
        finally
        {
            content.Server.Shaping = null;
            if (!game.HasExited)
            {
                // Takes child processes along, so that none stays behind and holds on to the
                // temporary folder.
                game.Kill(entireProcessTree: true);
            }
        }

        Keep(shot);
        using var s = new Shot(shot);
        // In the question this point was the green OK button; it must have lost that colour now.
        var where = s.At(Screen(-90, -50));
        Assert.False(where.G > where.R + 40, "the question is still on screen");
        Assert.False(s.Uniform(Screen(-300, -185), Screen(300, -210)), "the download status is missing");
        // UI (-400, -240) is pixel (240, 600), near the bar's left end, so a small part of the
        // download is enough to colour it.
        var fill = s.At(Screen(-400, -240));
        Assert.True(fill.G > 150 && fill.R < 120, $"the progress bar is not filling ({fill})");

        // Called from the readers of both output streams, which may run at the same time, hence
        // the lock. A null line marks the end of a stream and is dropped.
        void Add(string? line)
        {
            if (line is not null)
            {
                lock (lines)
                {
                    lines.Add(line);
                }
            }
        }

        // Hands out a copy, so that the search and the failure message can go through the lines
        // while new ones are still being added.
        string[] Snapshot()
        {
            lock (lines)
            {
                return [.. lines];
            }
        }

        // Looks at the output every 50 ms until the text comes or the time is up. The assertion
        // takes a fresh look, so a line that arrives at the last moment still counts, and a
        // failure prints all that the game wrote.
        void WaitFor(string fragment, int seconds)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < deadline && !Snapshot().Any(l => l.Contains(fragment, StringComparison.Ordinal)))
            {
                Thread.Sleep(50);
            }

            Assert.True(Snapshot().Any(l => l.Contains(fragment, StringComparison.Ordinal)),
                $"'{fragment}' never came:\n" + string.Join('\n', Snapshot()));
        }
    }

    /// <summary>Keeps a copy for a person to look at when CORVALE_SHOTS names a folder.</summary>
    internal static void Keep(string shot)
    {
        // Does nothing when the variable is unset or empty, or the picture is missing. An older
        // copy of the same name is overwritten.
        var dir = Environment.GetEnvironmentVariable("CORVALE_SHOTS");
        if (!string.IsNullOrEmpty(dir) && File.Exists(shot))
        {
            Directory.CreateDirectory(dir);
            File.Copy(shot, Path.Combine(dir, Path.GetFileName(shot)), true);
        }
    }
}

/// <summary>A decoded screenshot with region checks.</summary>
internal sealed class Shot : IDisposable
{
    /// <summary>
    /// Holds memory of the native library, so the owner must dispose the Shot; the tests do so with
    /// using.
    /// </summary>
    private readonly Raylib_cs.Image _image;

    public Shot(string path)
    {
        // Fails with the path in the message when the game wrote no picture, before the file is
        // read.
        Assert.True(File.Exists(path), "no screenshot at " + path);
        _image = LoadImageFromMemory(".png", File.ReadAllBytes(path));
    }

    public (int R, int G, int B) At((int X, int Y) p) => At(p.X, p.Y);

    public (int R, int G, int B) At(int x, int y)
    {
        var c = GetImageColor(_image, x, y);
        return (c.R, c.G, c.B);
    }

    /// <summary>True when every sampled pixel of the rectangle is within a small distance of the first.</summary>
    public bool Uniform((int X, int Y) a, (int X, int Y) b)
    {
        // The corners may come in either order. This matters because Screen turns y round, so a
        // corner that is higher in UI units has the smaller pixel row.
        var (x0, x1) = (Math.Min(a.X, b.X), Math.Max(a.X, b.X));
        var (y0, y1) = (Math.Min(a.Y, b.Y), Math.Max(a.Y, b.Y));
        var first = At(x0, y0);
        // Looks at every second pixel in both directions, which is quicker but can miss a detail
        // one pixel wide.
        for (var y = y0; y <= y1; y += 2)
        {
            for (var x = x0; x <= x1; x += 2)
            {
                var c = At(x, y);
                // The three channel differences are added up. Against a first pixel of (20, 20,
                // 40), a pixel of (40, 45, 60) differs by 20 + 25 + 20 = 65 and ends the search,
                // while (40, 40, 60) gives 60 and still passes.
                if (Math.Abs(c.R - first.R) + Math.Abs(c.G - first.G) + Math.Abs(c.B - first.B) > 60)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Frees the native image, after which At and Uniform must not be called.
    /// </summary>
    public void Dispose() => UnloadImage(_image);
}
