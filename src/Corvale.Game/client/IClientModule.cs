namespace Corvale.Game.Client;

/// <summary>The client game state module: the hub of the client managers.</summary>
public interface IClientModule
{
    ClientSystemManager ClientManager { get; }
}
