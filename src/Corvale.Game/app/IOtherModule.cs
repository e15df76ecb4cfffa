namespace Corvale.Game.App;

/// <summary>The module of start-time services and the timer tick. The character data service joins it when it exists.</summary>
public interface IOtherModule
{
}
