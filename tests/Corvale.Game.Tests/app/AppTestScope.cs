using Corvale.Engine.Frame;
using Corvale.Engine.Time;
using Corvale.Game.App;
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests.App;

/// <summary>Gives each test a fresh engine loop and empty application statics, and empties them again after.</summary>
public abstract class AppTestScope : IDisposable
{
    protected AppTestScope()
    {
        Reset();
        Clock = new ManualClock();
        Loop = new EngineLoop(Clock);
    }

    protected ManualClock Clock { get; }

    protected EngineLoop Loop { get; }

    /// <summary>Runs frames of a quarter second: exact in binary, and under the loop's longest frame.</summary>
    protected void Frames(int count, float dt = 0.25f)
    {
        for (var i = 0; i < count; i++)
        {
            Loop.Step(dt);
        }
    }

    public void Dispose()
    {
        Reset();
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        AppInterface.ResetForTests();
        GameEnter.ResetForTests();
        GameConfig.ResetForTests();
        AppRoutineHost.ResetForTests();
        TimerManager.Clear();
        OtherModule.StartHooks.Clear();
    }
}
