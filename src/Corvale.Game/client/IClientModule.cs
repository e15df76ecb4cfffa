namespace Corvale.Game.Client;

/// <summary>The client game state module. Its manager holder joins this interface when the client managers exist.</summary>
public interface IClientModule
{
}
