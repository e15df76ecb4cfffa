namespace Corvale.Game.Kernel;

/// <summary>
/// What stands between start-up and the game modules: it calls <paramref name="onPassed"/> once the client may
/// run, or never.
/// </summary>
public interface IStartupGate
{
    void GetPackageInfo(Action onPassed);
}
