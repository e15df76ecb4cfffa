namespace Corvale.Game.Net.Enums;

/// <summary>Where a player goes after leaving a room.</summary>
public enum ERoomQuitTo : byte
{
    ERoomQuitTo_Lobby = 0,
    ERoomQuitTo_MainScene = 1,
}
