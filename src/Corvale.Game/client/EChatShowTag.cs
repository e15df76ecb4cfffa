namespace Corvale.Game.Client;

/// <summary>A tab of the chat window; each keeps its own list of lines.</summary>
public enum EChatShowTag
{
    Total = 0,
    World = 1,
    Current = 2,
    Horn = 3,
    Guild = 4,
    System = 5,
    Private = 6,
    Max = 7,
}
