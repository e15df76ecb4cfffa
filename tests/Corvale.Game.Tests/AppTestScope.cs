using Corvale.Engine.Frame;
using Corvale.Engine.Time;
using Corvale.Game.App;
using Corvale.TestSupport;

namespace Corvale.Game.Tests;

/// <summary>
/// Gives each test a headless host: a fresh engine loop and the application statics of a fresh process, put
/// back again after. The start-up's built-in hooks are taken out, so each test adds only the hooks it watches.
/// </summary>
public abstract class AppTestScope : IDisposable
{
    protected AppTestScope()
    {
        Host = new HeadlessHost();
        GameEnter.FrameHooks.Clear();
        OtherModule.StartHooks.Clear();
    }

    protected HeadlessHost Host { get; }

    protected ManualClock Clock => Host.Clock;

    protected EngineLoop Loop => Host.Loop;

    /// <summary>Runs frames of a quarter second: exact in binary, and under the loop's longest frame.</summary>
    protected void Frames(int count, float dt = HeadlessHost.DefaultFrameSeconds) => Host.Step(count, dt);

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
