namespace Corvale.Game.Screens.RoomDance;

/// <summary>What the invite window opens with: the friends offered, the slot to fill and who hears the choice.</summary>
public sealed class InviteAssistedData
{
    public List<CampFriend> friendList = [];
    public int chooseIndex;
    public Action<uint, int>? OnChooseAssistedCallback;
}
