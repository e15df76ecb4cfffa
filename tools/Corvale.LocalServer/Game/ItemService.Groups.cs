using System.Globalization;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer.Game;

/// <summary>Outfit groups: switching the worn group, saving an outfit into a group, and dressing the role where it stands.</summary>
public sealed partial class ItemService
{
    /// <summary>The number that stands for the current group in a save.</summary>
    public const byte CurrentGroupNumber = 255;

    private void OnSelectGroup(GameSession session, GameMsg_C2S_Item_SelectClothGroup msg)
    {
        if (session.RoleId is not { } roleId)
        {
            session.Send(new GameMsg_S2C_Item_SelectClothGroupRes { m_nMsgCode = NotLoggedIn });
            return;
        }

        ItemChanges? changes = null;
        var code = msg.m_nGroupID >= GroupCount ? BadGroup : Store.Change(roleId, Now(), tx =>
        {
            tx.SetCurrentGroup(msg.m_nGroupID);
            tx.RefreshWorn();
            changes = tx.Changes;
            return 0u;
        }, static c => c == 0);

        Log.Info($"Game server: role {roleId} wears outfit group {msg.m_nGroupID}: code {code}.");
        if (changes is not null)
        {
            Push(session, changes);
        }

        session.Send(new GameMsg_S2C_Item_SelectClothGroupRes { m_nMsgCode = code });
        if (code == 0)
        {
            Redress(roleId);
        }
    }

    /// <summary>
    /// Saves an outfit (part to instance id) into a group (255: the current one). Every entry must be the role's
    /// own, unexpired piece of equipment for that part that fits the role's sex; one that is not refuses the whole
    /// save, named in the answer.
    /// </summary>
    private void OnUpdateGroup(GameSession session, GameMsg_C2S_Item_UpdateClothGroup msg)
    {
        if (session.RoleId is not { } roleId || _server.Accounts.Store.FindRole(roleId) is not { } role)
        {
            session.Send(new GameMsg_S2C_Item_UpdateClothGroupRes { m_nMsgCode = NotLoggedIn, m_nGroupID = msg.m_nGroupID });
            return;
        }

        long errorItem = 0;
        byte groupId = msg.m_nGroupID;
        bool current = false;
        ItemChanges? changes = null;
        var code = Store.Change(roleId, Now(), tx =>
        {
            var wearing = tx.CurrentGroup();
            groupId = groupId == CurrentGroupNumber ? wearing : groupId;
            if (groupId >= GroupCount)
            {
                return BadGroup;
            }

            foreach (var (part, instanceId) in msg.m_mapClothes)
            {
                if (Owned(tx, session, instanceId, "an outfit save") is not { } item)
                {
                    errorItem = instanceId;
                    return NotOwned;
                }

                if (!Fits(item.ItemId, part, role.Sex))
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture,
                        "Game server: outfit save of role {0} puts item {1} (entry {2}) on part {3}, where it does not go; refused.", roleId, item.ItemId, instanceId, part));
                    errorItem = instanceId;
                    return BadOutfit;
                }
            }

            tx.SetGroup(groupId, msg.m_mapClothes);
            current = groupId == wearing;
            tx.RefreshWorn();
            changes = tx.Changes;
            return 0u;
        }, static c => c == 0);

        Log.Info($"Game server: role {roleId} saves outfit group {groupId} ({msg.m_mapClothes.Count} parts): code {code}.");
        if (changes is not null)
        {
            Push(session, changes);
        }

        session.Send(new GameMsg_S2C_Item_UpdateClothGroupRes
        {
            m_nMsgCode = code,
            m_nGroupID = groupId,
            m_nErrorItem = errorItem,
            m_mapClothes = code == 0 ? msg.m_mapClothes : [],
        });
        if (code == 0 && current)
        {
            Redress(roleId);
        }
    }

    /// <summary>Whether the item is equipment of that part for the role's sex (or both sexes).</summary>
    private bool Fits(uint itemId, byte part, byte sex) =>
        Content.Items.TryGetValue(itemId, out var row)
        && row.f_Type1 == (byte)Item_1stType.Equip
        && row.f_Type2 == part
        && (row.f_SexNeed == (byte)SexType.Both || row.f_SexNeed == sex);

    /// <summary>Tells the scene the role stands in (the capital or a room) what it wears now, the role itself included.</summary>
    private void Redress(uint roleId)
    {
        var worn = WornItemIds(roleId);
        var sessions = _server.Capital.ChangeClothes(roleId, worn) ?? _server.Rooms.ChangeClothes(roleId, worn) ?? [];
        var push = new GameMsg_S2C_UpdateRoomEquipedItems { m_nRoleID = roleId, m_listItems = worn };
        foreach (var session in sessions)
        {
            session.Send(push);
        }
    }
}
