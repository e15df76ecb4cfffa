using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>
/// The dance module. Its update will forward to the running dance; until dance sessions exist there is none.
/// </summary>
public sealed class DanceModule : IModule, IDanceModule
{
    public int TotalDanceRound { get; set; }

    public void Start()
    {
    }

    public void Update()
    {
    }

    public void LateUpdate()
    {
    }
}
