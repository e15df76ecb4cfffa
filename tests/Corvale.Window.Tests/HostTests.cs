/*
 * Runs RaylibHost on the window shared through WindowFixture. Game builds a loop with one QuitAt
 * behaviour, whose update count shows how many frames ran and also sets the red of the clear
 * colour, so a saved screenshot tells which frame it holds. The host runs go through
 * fixture.Invoke; the last test calls the window directly to see the call refused.
 */
using Corvale.Engine.App;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Raylib;
using Corvale.Engine.Render;
using Corvale.Engine.Time;

namespace Corvale.Window.Tests;

[Trait("Category", "Display")]
[Collection(WindowCollection.Name)]
public sealed class HostTests(WindowFixture fixture)
{
    /// <summary>Counts its frames and asks the application to quit on one of them.</summary>
    private sealed class QuitAt : Behaviour
    {
        public int Frame { get; set; } = int.MaxValue;

        public int Updates { get; private set; }

        protected override void Update()
        {
            // Counts first, then compares, so Frame is 1-based; the default int.MaxValue is not
            // reached in these runs.
            if (++Updates == Frame)
            {
                Application.Quit();
            }

            // Ten steps of red a frame: the fifth update clears to red 50. The byte cast would
            // wrap from update 26 on, so a screenshot case must save its frame before that.
            EngineLoop.Current.RenderList.ClearColor = Color.FromBytes((byte)(Updates * 10), 0, 0);
        }
    }

    private static (EngineLoop Loop, QuitAt Counter) Game(int quitAt)
    {
        var loop = new EngineLoop(new ManualClock());
        var counter = new SceneObject("quitter").AddComponent<QuitAt>();
        counter.Frame = quitAt;
        return (loop, counter);
    }

    [Fact]
    public void RunsTheGivenNumberOfFrames()
    {
        var (loop, counter) = Game(int.MaxValue);
        var ok = fixture.Invoke(() => RaylibHost.Run(fixture.Window, loop, new HostOptions { MaxFrames = 7 }));

        Assert.True(ok);
        Assert.Equal(7, counter.Updates);
    }

    [Fact]
    public void QuitFromTheGameEndsTheLoop()
    {
        var (loop, counter) = Game(quitAt: 3);
        fixture.Invoke(() => RaylibHost.Run(fixture.Window, loop, new HostOptions { MaxFrames = 100 }));

        Assert.Equal(3, counter.Updates);
    }

    [Theory]
    [InlineData(100, 4, 2, 20)]    // saved at the asked frame
    [InlineData(100, null, 5, 50)] // quit first: the last frame is saved
    [InlineData(6, null, 100, 60)] // the frame limit's last frame
    public void ScreenshotIsOfTheRightFrame(int frames, int? shotFrame, int quitAt, int red)
    {
        using var temp = new TempFolder();
        // Neither a nor b exists in the new folder, so the host has to make them before it can
        // save.
        var path = Path.Combine(temp.Path, "a", "b", "shot.png");
        var (loop, _) = Game(quitAt);

        var ok = fixture.Invoke(() => RaylibHost.Run(fixture.Window, loop,
            new HostOptions { MaxFrames = frames, ScreenshotPath = path, ScreenshotFrame = shotFrame }));

        Assert.True(ok);
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (image.Width, image.Height));
            Assert.Equal(red, Raylib_cs.Raylib.GetImageColor(image, 5, 5).R);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void ScreenshotToAPlaceThatCannotBeWrittenIsReported()
    {
        using var temp = new TempFolder();
        // A file stands where the path needs a folder, so the save cannot succeed, whatever rights
        // the user has.
        var blocker = Path.Combine(temp.Path, "file");
        File.WriteAllText(blocker, "not a folder");
        var (loop, _) = Game(int.MaxValue);

        var ok = fixture.Invoke(() =>
        {
            // Either a false result or an IOException counts as the report; other exceptions still
            // fail the test.
            try
            {
                return RaylibHost.Run(fixture.Window, loop,
                    new HostOptions { MaxFrames = 2, ScreenshotPath = Path.Combine(blocker, "shot.png") });
            }
            catch (IOException)
            {
                return false;
            }
        });

        Assert.False(ok);
    }

    [Fact]
    public void WindowCallsFromAnotherThreadAreRefused()
    {
        var loop = new EngineLoop(new ManualClock());
        Assert.Throws<InvalidOperationException>(() => fixture.Window.Frame(loop));
    }
}
