namespace Corvale.Game.Screens.RoomDance;

/// <summary>A friend as the camp's assistant lists show one.</summary>
public sealed record CampFriend(uint RoleID, string Name, ushort Level, uint HeadFrame, byte HeadPhoto);
