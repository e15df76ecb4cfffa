using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>
/// The role's five saved outfits and which one it wears, plus its default clothes, which fill the parts an outfit
/// leaves bare. Answers the server's group sync, switches and saves groups, and tells the screens and the scene
/// what the role wears now. A switch and a save each keep the group they asked for, so a save sent after a switch
/// never becomes the current group when the switch is answered.
/// </summary>
public sealed class ClientClothGroups : IClientSystem
{
    /// <summary>The number that stands for the current group in a save.</summary>
    public const byte CurrentGroup = 255;

    public const int GroupCount = 5;

    private const int PartCount = (int)ItemCoustum_2rdType.Max;

    private readonly Dictionary<byte, ClientClothGroupsData> m_DicClothGroups = new();
    private readonly Dictionary<ItemCoustum_2rdType, ClientItemData> m_DicDefaultCloth = new(ItemCommonDefault.ClothEnumComparer);
    private readonly List<ClientItemData> currentEquipedCloths = new();

    /// <summary>Groups 0 to <see cref="MaxGroups"/> − 1 count; 0 until the first group sync, then 5.</summary>
    public int MaxGroups { get; private set; }

    public byte m_CurGroupID { get; private set; }

    /// <summary>The group of the last switch asked for.</summary>
    public byte selectGroupID { get; private set; }

    /// <summary>The group of the last save asked for.</summary>
    public byte updateGroupID { get; private set; }

    public string updateGroupName { get; } = "";

    /// <summary>A save is waiting for its answer (its wait indicator is up).</summary>
    public bool isSendUpdateGroup { get; private set; }

    public byte CurGroupID => m_CurGroupID;

    public IReadOnlyDictionary<byte, ClientClothGroupsData> ClothGroups => m_DicClothGroups;

    public IReadOnlyDictionary<ItemCoustum_2rdType, ClientItemData> DefaultCloths => m_DicDefaultCloth;

    /// <summary>The facade the requests go through; the network's by default.</summary>
    public NetworkMessage? Network { get; set; }

    /// <summary>The bag entries are looked up in; the hub's bag by default.</summary>
    public ClientItem? Bag { get; set; }

    /// <summary>The role's default cloth list; the own role's by default.</summary>
    public Func<List<uint>?>? DefaultClothIds { get; set; }

    private NetworkMessage Net => Network ?? NetworkMessage.Instance ?? throw new InvalidOperationException("No network facade.");

    private ClientItem? Items => Bag ?? AppInterface.ClientHub?.CItem;

    public void Init()
    {
    }

    public void RegisterMessage()
    {
        Net.RegPushMsgItemSyncClothGroup(PushMsgItemSyncClothGroupHandle);
        Net.RegPushMsgItemClothGroupUpdate(OnNotifyClothGroupUpdate);
    }

    public void RemoveMessage()
    {
    }

    public void Clear()
    {
        m_CurGroupID = 0;
        m_DicClothGroups.Clear();
        foreach (var cloth in m_DicDefaultCloth.Values)
        {
            ClientItemData.ReleaseItem(cloth);
        }

        m_DicDefaultCloth.Clear();
        currentEquipedCloths.Clear();
    }

    public void Update()
    {
    }

    /// <summary>Wears group <paramref name="groupID"/>; the answer is the switch reply.</summary>
    public void SelectClothGroup(byte groupID)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        selectGroupID = groupID;
        Net.SendMsgSelectClothGroup(new GameMsg_C2S_Item_SelectClothGroup { m_nGroupID = groupID }, SelectClothGroupRes);
    }

    /// <summary>Stores an outfit (part to unique id) in a group; 255 is the current group. The answer comes as a push.</summary>
    public void UpdateClothGroup(Dictionary<byte, long> dicClothInfo, byte groupID)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        isSendUpdateGroup = true;
        updateGroupID = groupID == CurrentGroup ? m_CurGroupID : groupID;
        Net.SendMsgUpdateClothGroup(new GameMsg_C2S_Item_UpdateClothGroup { m_nGroupID = updateGroupID, m_mapClothes = dicClothInfo });
    }

    public ClientItemData? GetDefaultCloth(ItemCoustum_2rdType type) => m_DicDefaultCloth.GetValueOrDefault(type);

    /// <summary>The record a group wears on a part: its default cloth, or the owned entry while the bag still holds it.</summary>
    public ClientItemData? GetGroupCloth(ClientClothGroupsData group, ItemCoustum_2rdType part) =>
        !group.dicClothIDs.TryGetValue(part, out var id) ? null
        : id == 0 ? m_DicDefaultCloth.GetValueOrDefault(part)
        : Items?.GetItemBySingleID(id);

    /// <summary>The clothes worn now, parts in ascending order, in a list shared by every call (do not keep it).</summary>
    public List<ClientItemData> GetCurrentEquipedCloth()
    {
        currentEquipedCloths.Clear();
        if (m_DicClothGroups.TryGetValue(m_CurGroupID, out var group))
        {
            for (var part = 0; part < PartCount; part++)
            {
                if (GetGroupCloth(group, (ItemCoustum_2rdType)part) is { } cloth)
                {
                    currentEquipedCloths.Add(cloth);
                }
            }
        }

        return currentEquipedCloths;
    }

    public List<uint> GetCurrentEquipedClothByID()
    {
        var ids = new List<uint>();
        foreach (var cloth in GetCurrentEquipedCloth())
        {
            ids.Add(cloth.m_nItemID);
        }

        return ids;
    }

    /// <summary>Whether the current group wears the item, owned or default.</summary>
    public bool IsInCurrentClothGroup(uint itemID) =>
        m_DicClothGroups.TryGetValue(m_CurGroupID, out var group) && group.dicClothIDs.Any(p => GetGroupCloth(group, p.Key)?.m_nItemID == itemID);

    /// <summary>Whether any of the groups holds the owned entry.</summary>
    public bool IsInClothGroups(long singleID)
    {
        if (singleID == 0)
        {
            return false;
        }

        foreach (var (id, group) in m_DicClothGroups)
        {
            if (id < MaxGroups && group.dicClothIDs.ContainsValue(singleID))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The current outfit's owned parts with part <paramref name="type"/> set to <paramref name="itemSingleID"/>, or removed for 0.</summary>
    public Dictionary<byte, long> GetChangedClothGroupData(long itemSingleID, ItemCoustum_2rdType type)
    {
        var result = new Dictionary<byte, long>();
        if (m_DicClothGroups.TryGetValue(m_CurGroupID, out var group))
        {
            foreach (var (part, id) in group.dicClothIDs)
            {
                if (id != 0 && Items?.GetItemBySingleID(id) is not null)
                {
                    result[(byte)part] = id;
                }
            }
        }

        if (itemSingleID == 0)
        {
            result.Remove((byte)type);
        }
        else
        {
            result[(byte)type] = itemSingleID;
        }

        return result;
    }

    /// <summary>The item ids of <paramref name="itemsID"/> that have an item row, one per body part (a later id of a part replaces the earlier).</summary>
    public List<uint> AppendDefaultClothGroup(List<uint> itemsID, byte modleID)
    {
        var byPart = new Dictionary<byte, uint>();
        foreach (var id in itemsID)
        {
            if (Config_t_item.Instance?.GetConfig(id) is { } row)
            {
                byPart[row.f_Type2] = id;
            }
        }

        return [.. byPart.Values];
    }

    /// <summary>The role's default clothes, the current group and every group the server names; the missing groups wear the defaults.</summary>
    public void PushMsgItemSyncClothGroupHandle(GameMsg_S2C_Item_SyncClothGroup msg)
    {
        var defaults = DefaultClothIds is { } source ? source() : AppInterface.ClientHub?.CPlayer.RoleInfo?.RoleClothData;
        foreach (var id in defaults ?? [])
        {
            if (ClientItemData.CreateItem(id) is not { } cloth)
            {
                continue;
            }

            if (cloth.IsFace)
            {
                ClientItemData.ReleaseItem(cloth);
                continue;
            }

            var part = (ItemCoustum_2rdType)cloth.m_ConfigData!.f_Type2;
            if (m_DicDefaultCloth.Remove(part, out var before))
            {
                ClientItemData.ReleaseItem(before);
            }

            m_DicDefaultCloth[part] = cloth;
        }

        m_CurGroupID = msg.m_nCurGroupID;
        foreach (var info in msg.m_listClothGroup)
        {
            var group = new ClientClothGroupsData { groupID = info.m_nGroupID, groupName = info.m_strGroupName };
            RefreshGroupCloths(group, info.m_mapClothes);
            m_DicClothGroups[info.m_nGroupID] = group;
        }

        MaxGroups = GroupCount;
        for (byte id = 0; id < GroupCount; id++)
        {
            if (!m_DicClothGroups.ContainsKey(id))
            {
                var group = new ClientClothGroupsData { groupID = id };
                foreach (var part in m_DicDefaultCloth.Keys)
                {
                    group.dicClothIDs[part] = 0;
                }

                m_DicClothGroups[id] = group;
            }
        }
    }

    /// <summary>
    /// Fills a group from the server's part-to-unique-id map: entries the bag holds, then the default cloth of every
    /// bare part that no worn suit covers. An entry the bag does not hold is logged and left out.
    /// </summary>
    public void RefreshGroupCloths(ClientClothGroupsData group, Dictionary<byte, long> clothes)
    {
        group.dicClothIDs.Clear();
        foreach (var (part, id) in clothes)
        {
            if (part >= PartCount || id == 0 || Items?.GetItemBySingleID(id) is null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "Outfit group {0}: part {1} names entry {2}, which the bag does not hold; left out.", group.groupID, part, id));
                continue;
            }

            group.dicClothIDs[(ItemCoustum_2rdType)part] = id;
        }

        foreach (var part in m_DicDefaultCloth.Keys)
        {
            if (!group.dicClothIDs.ContainsKey(part) && !CoveredBySuit(group, part))
            {
                group.dicClothIDs[part] = 0;
            }
        }
    }

    private static bool CoveredBySuit(ClientClothGroupsData group, ItemCoustum_2rdType part)
    {
        bool Has(ItemCoustum_2rdType suit) => group.dicClothIDs.ContainsKey(suit);
        return part switch
        {
            ItemCoustum_2rdType.Hair => Has(ItemCoustum_2rdType.UpBody) || Has(ItemCoustum_2rdType.AllBody),
            ItemCoustum_2rdType.Coat => Has(ItemCoustum_2rdType.UpBody) || Has(ItemCoustum_2rdType.AllBody) || Has(ItemCoustum_2rdType.All),
            ItemCoustum_2rdType.Pants => Has(ItemCoustum_2rdType.AllBody) || Has(ItemCoustum_2rdType.All),
            ItemCoustum_2rdType.Shoes => Has(ItemCoustum_2rdType.AllBody),
            _ => false,
        };
    }

    /// <summary>The answer to a save: the saved group is filled again from the server's outfit.</summary>
    public void OnNotifyClothGroupUpdate(GameMsg_S2C_Item_UpdateClothGroupRes msg)
    {
        if (isSendUpdateGroup)
        {
            isSendUpdateGroup = false;
            UIMessageMgr.ShowMsgWait(false, false);
        }

        if (msg.m_nMsgCode != 0)
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(ClientText.Code(msg.m_nMsgCode), null);
            Now(UpdateClothGroupResEventArgs.Create(false, false, msg.m_nGroupID));
            return;
        }

        if (m_DicClothGroups.TryGetValue(msg.m_nGroupID, out var group))
        {
            RefreshGroupCloths(group, msg.m_mapClothes);
        }

        Now(UpdateClothGroupResEventArgs.Create(true, msg.m_nGroupID == m_CurGroupID, msg.m_nGroupID));
    }

    /// <summary>The answer to a switch: the group asked for becomes the current one.</summary>
    public void SelectClothGroupRes(GameMsg_S2C_Item_SelectClothGroupRes msg)
    {
        UIMessageMgr.ShowMsgWait(false, false);
        if (msg.m_nMsgCode != 0)
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(ClientText.Code(msg.m_nMsgCode), null);
            Now(SelectClothGroupResEventArgs.Create(false, null));
            return;
        }

        m_CurGroupID = selectGroupID;
        Now(SelectClothGroupResEventArgs.Create(true, null));
    }

    private void Now(GameEventArgs e) => AppInterface.EventModule?.FireNow(this, e);
}
