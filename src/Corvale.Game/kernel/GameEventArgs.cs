namespace Corvale.Game.Kernel;

/// <summary>Base of every event of the client's bus; what handlers receive.</summary>
public abstract class GameEventArgs : BaseEventArgs
{
}
