/*
 * Makes each listed window or device call directly from the test's own thread and expects an
 * InvalidOperationException that mentions the thread, then reads the window's size through the
 * fixture to show that the right thread still gets an answer.
 */
using Corvale.Engine.Render;

namespace Corvale.Window.Tests;

/// <summary>raylib ignores calls from a thread without the GL context; the window and its device refuse them instead.</summary>
[Trait("Category", "Display")]
[Collection(WindowCollection.Name)]
public sealed class WindowThreadTests(WindowFixture fixture)
{
    /// <summary>
    /// Each name needs an arm in the switch below; one without it fails the test with
    /// ArgumentOutOfRangeException before anything is called.
    /// </summary>
    public static TheoryData<string> Calls => ["Width", "Height", "CloseRequested", "Render", "ReadPixels", "Release", "PollInput", "TargetFps"];

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_from_another_thread_is_refused(string call)
    {
        var window = fixture.Window;
        var device = window.Device;
        var target = new RenderTexture(8, 8);
        // The switch only picks the call. It runs inside Assert.Throws, on the test's thread, not
        // through fixture.Invoke.
        Action act = call switch
        {
            "Width" => () => _ = window.Width,
            "Height" => () => _ = window.Height,
            "CloseRequested" => () => _ = window.CloseRequested,
            "Render" => () => device.Render(new CameraView()),
            "ReadPixels" => () => device.ReadPixels(null, 0, 0, 1, 1),
            "Release" => () => device.Release(target),
            "PollInput" => window.PollInput,
            "TargetFps" => () => window.TargetFps = 60,
            _ => throw new ArgumentOutOfRangeException(nameof(call)),
        };

        var error = Assert.Throws<InvalidOperationException>(act);
        Assert.Contains("thread", error.Message);

        // The same calls are answered on the window's thread.
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), fixture.Invoke(() => (window.Width, window.Height)));
    }
}
