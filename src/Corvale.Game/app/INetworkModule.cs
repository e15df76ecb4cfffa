namespace Corvale.Game;

/// <summary>The network module. Its message facade joins this interface when the facade exists.</summary>
public interface INetworkModule
{
}
