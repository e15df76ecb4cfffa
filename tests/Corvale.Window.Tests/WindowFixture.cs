using System.Collections.Concurrent;
using Corvale.Engine.Frame;
using Corvale.Engine.Raylib;
using Corvale.Engine.Render;

namespace Corvale.Window.Tests;

/// <summary>The test classes that draw share one window: a process can open only one.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

/// <summary>
/// One real window on a thread of its own: raylib only answers the thread that opened the window, and
/// xunit runs each test wherever it likes, so every call is sent to that thread.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    private readonly BlockingCollection<Action> _queue = [];
    private readonly Thread _thread;
    private RaylibWindow? _window;

    public WindowFixture()
    {
        _thread = new Thread(() =>
        {
            foreach (var work in _queue.GetConsumingEnumerable())
            {
                work();
            }
        })
        { IsBackground = true, Name = "window" };
        _thread.Start();
        try
        {
            Invoke(() => _window = RaylibWindow.Open(new WindowOptions
            {
                Width = Width,
                Height = Height,
                Resizable = false,
                TargetFps = 0,
            }));
        }
        catch (DisplayUnavailableException e)
        {
            _queue.CompleteAdding();
            throw new InvalidOperationException($"The window tests need a display ({e.Message}); run them under xvfb-run.", e);
        }
    }

    public RaylibWindow Window => _window ?? throw new InvalidOperationException("The window did not open.");

    public T Invoke<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _queue.Add(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Invoke(Action work) => Invoke(() =>
    {
        work();
        return 0;
    });

    /// <summary>
    /// Steps <paramref name="loop"/> on the window thread, as the game's frame does: text measured while it lays
    /// out comes from the glyphs it will be drawn with.
    /// </summary>
    public void Step(EngineLoop loop, float deltaTime, int times = 1) => Invoke(() =>
    {
        for (var i = 0; i < times; i++)
        {
            loop.Step(deltaTime);
        }
    });

    /// <summary>Draws a list built by <paramref name="build"/> on a black screen and returns what was drawn.</summary>
    public ScreenPixels Render(Action<RenderList> build) => Invoke(() =>
    {
        var list = new RenderList { ClearColor = Color.Black };
        build(list);
        ScreenPixels? pixels = null;
        Window.Draw(list, w => pixels = w.Capture());
        return pixels!;
    });

    public void Dispose()
    {
        if (_window is not null)
        {
            Invoke(() => _window.Dispose());
        }

        _queue.CompleteAdding();
        _thread.Join();
    }
}
