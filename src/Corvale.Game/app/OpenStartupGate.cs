using Corvale.Game.Kernel;

namespace Corvale.Game.App;

/// <summary>The gate used until the version check is plugged in: it lets start-up through at once.</summary>
public sealed class OpenStartupGate : IStartupGate
{
    public void GetPackageInfo(Action onPassed) => onPassed();
}
