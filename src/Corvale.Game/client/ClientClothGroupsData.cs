using Corvale.Game.Kernel;

namespace Corvale.Game.Client;

/// <summary>
/// One saved outfit: which bag entry sits on which body part. A part holds the unique id of an owned entry, or 0
/// for the role's default cloth of that part; records are looked up in the bag when they are read, so an entry
/// that left the bag is never shown as worn.
/// </summary>
public sealed class ClientClothGroupsData
{
    /// <summary>Body part to the unique id worn there (0: the part's default cloth).</summary>
    public readonly Dictionary<ItemCoustum_2rdType, long> dicClothIDs = new(ItemCommonDefault.ClothEnumComparer);

    /// <summary>The group's number, 0 to 4.</summary>
    public byte groupID;

    /// <summary>The name the server sent; null for a group made here.</summary>
    public string? groupName;

    /// <summary>Never set by the client (so 0); screens show a group whose value is above 5 as locked.</summary>
    public ushort openVipLevel;
}
