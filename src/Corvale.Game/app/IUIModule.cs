namespace Corvale.Game;

/// <summary>The UI module. Its camera, player manager, billboards and profile window join this interface with the UI framework.</summary>
public interface IUIModule
{
}
