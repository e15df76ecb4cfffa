namespace Corvale.Game.Client;

/// <summary>A game server's state as the server list gives it.</summary>
public enum ServerStatus : byte
{
    normal = 0,
    crowded = 1,
    busy = 2,
    maintain = 10,
}
