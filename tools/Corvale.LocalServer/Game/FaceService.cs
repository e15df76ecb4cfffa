using System.Globalization;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The face re-edit of an existing role: new face parts (skin, face, eyes, eyebrows, lips) among the repaint
/// table's options of the role's sex, and new facial values, paid in make-up brushes and beauty liquid. The server
/// prices it from its tables and the role's own state (a part costs its option's brushes when the role neither owns
/// the item nor already wears it in its look; each facial value that differs costs the popular settings' liquid)
/// and refuses a request whose stated costs are not those. The consumables taken, the parts bought into the bag and
/// the role's look are one transaction; then the scene the role stands in is told of the new face.
/// </summary>
public sealed class FaceService
{
    public const uint NotOffered = 182;
    public const uint PriceChanged = 183;
    public const uint NotEnoughLiquid = 184;
    public const uint NotEnoughBrushes = 185;

    /// <summary>The parts a face re-edit changes.</summary>
    public static readonly byte[] FaceParts =
    [
        (byte)ItemCoustum_2rdType.Skin, (byte)ItemCoustum_2rdType.Face, (byte)ItemCoustum_2rdType.Eye,
        (byte)ItemCoustum_2rdType.Eyebrow, (byte)ItemCoustum_2rdType.Lip,
    ];

    private readonly GameServer _server;

    public FaceService(GameServer server)
    {
        _server = server;
        server.Register<GameMsg_C2S_ChangeFaceInfo>(GameMsgType.MSG_C2S_ChangeFaceInfo, OnChangeFace);
    }

    private ServerContent Content => _server.Content;

    private ItemService Items => _server.Items;

    private void OnChangeFace(GameSession session, GameMsg_C2S_ChangeFaceInfo msg)
    {
        if (session.RoleId is not { } roleId || _server.Accounts.Store.FindRole(roleId) is not { } role)
        {
            session.Send(new GameMsg_S2C_ChangeFaceInfoRes { m_nMsgCode = ItemService.NotLoggedIn });
            return;
        }

        List<uint> clothes = [];
        Dictionary<byte, byte> faces = [];
        ItemChanges? changes = null;
        var code = Offered(role, msg);
        if (code == 0)
        {
            code = Items.Store.Change(roleId, Items.Now(), tx =>
            {
                var owned = tx.Items().Where(i => i.Expiry == 0 || i.Expiry > tx.Now).Select(i => i.ItemId).ToHashSet();
                var bought = msg.m_mapModelItem.Where(p => !owned.Contains(p.Value) && !role.Clothes.Contains(p.Value)).ToList();
                long brushes = bought.Sum(p => (long)(Content.RepaintOption(role.Sex, p.Key, p.Value)?.f_Price ?? 0));
                long liquid = msg.m_mapFaceData.Count(f => !role.Faces.TryGetValue(f.Key, out var old) || old != f.Value) * (long)(Content.Popular?.f_RepaintFaceCost ?? 0);
                if (brushes != msg.m_nModelItemPrice || liquid != msg.m_nFaceDataPrice)
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture,
                        "Game server: a face change of role {0} states {1} brushes and {2} liquid, which cost {3} and {4}; refused.",
                        roleId, msg.m_nModelItemPrice, msg.m_nFaceDataPrice, brushes, liquid));
                    return PriceChanged;
                }

                if (liquid > 0 && !tx.TakeItem(Consumable(Config_t_consume.eConsumeItemType.Cosmetolo), (uint)liquid))
                {
                    return NotEnoughLiquid;
                }

                if (brushes > 0 && !tx.TakeItem(Consumable(Config_t_consume.eConsumeItemType.Brush), (uint)brushes))
                {
                    return NotEnoughBrushes;
                }

                foreach (var (_, item) in bought)
                {
                    Items.Grant(tx, item, 1, 0, "a face change");
                }

                clothes = Look(role.Clothes, msg.m_mapModelItem);
                faces = new Dictionary<byte, byte>(role.Faces);
                foreach (var (group, value) in msg.m_mapFaceData)
                {
                    faces[group] = value;
                }

                tx.SetLook(clothes, faces);
                changes = tx.Changes;
                return 0u;
            }, static c => c == 0);
        }

        Log.Info($"Game server: role {roleId} changes its face ({msg.m_mapModelItem.Count} parts, {msg.m_mapFaceData.Count} values): code {code}.");
        if (code == 0 && changes is not null)
        {
            Items.Push(session, changes);
        }

        session.Send(new GameMsg_S2C_ChangeFaceInfoRes { m_nMsgCode = code });
        if (code == 0)
        {
            Tell(roleId, clothes, faces);
        }
    }

    /// <summary>
    /// Whether every part is a face part with an item of that part for the role's sex that the repaint table offers
    /// it (or that the role wears already), and every facial value is a face group's, 0 to 100.
    /// </summary>
    private uint Offered(RoleRecord role, GameMsg_C2S_ChangeFaceInfo msg)
    {
        foreach (var (part, item) in msg.m_mapModelItem)
        {
            var fits = FaceParts.Contains(part) && Content.Items.TryGetValue(item, out var row) && row.f_Type1 == (byte)Item_1stType.Equip && row.f_Type2 == part
                && (row.f_SexNeed == (byte)SexType.Both || row.f_SexNeed == role.Sex)
                && (role.Clothes.Contains(item) || Content.RepaintOption(role.Sex, part, item) is not null);
            if (!fits)
            {
                Log.Warning($"Game server: a face change of role {role.RoleId} names item {item} for part {part}, which it cannot choose; refused.");
                return NotOffered;
            }
        }

        foreach (var (group, value) in msg.m_mapFaceData)
        {
            if (group is < (byte)FacialGroupType.EyebrowUpDown or > (byte)FacialGroupType.Mouth2SidesUpDown || value > 100)
            {
                Log.Warning($"Game server: a face change of role {role.RoleId} sets facial group {group} to {value}; refused.");
                return NotOffered;
            }
        }

        return 0;
    }

    private uint Consumable(Config_t_consume.eConsumeItemType kind) => Content.Consumables.GetValueOrDefault(kind);

    /// <summary>The role's look with the items of the changed parts put in place of the items it had there.</summary>
    private List<uint> Look(List<uint> clothes, Dictionary<byte, uint> parts)
    {
        var look = new List<uint>();
        var placed = new HashSet<byte>();
        foreach (var item in clothes)
        {
            var part = Content.Items.TryGetValue(item, out var row) && row.f_Type1 == (byte)Item_1stType.Equip ? row.f_Type2 : byte.MaxValue;
            if (parts.TryGetValue(part, out var replacement))
            {
                if (placed.Add(part))
                {
                    look.Add(replacement);
                }

                continue;
            }

            look.Add(item);
        }

        look.AddRange(parts.Where(p => placed.Add(p.Key)).Select(p => p.Value));
        return look;
    }

    /// <summary>The scene the role stands in (the capital or a room), the role itself included, sees its new face.</summary>
    private void Tell(uint roleId, List<uint> clothes, Dictionary<byte, byte> faces)
    {
        var wearable = RoleLooks.Wearable(clothes);
        void Change(Corvale.Game.Net.Records.RoomPlayerInfo member)
        {
            member.m_listModelItems = [.. wearable];
            member.m_mapFaceData = faces.ToDictionary(f => f.Key, f => f.Value / 100f);
        }

        var sessions = _server.Capital.ChangeMember(roleId, Change) ?? _server.Rooms.ChangeMember(roleId, Change) ?? [];
        var push = new GameMsg_S2C_UpdatFaceRemapintInfo { m_nRoleID = roleId, m_listModelItem = wearable, m_mapFaceData = faces };
        foreach (var session in sessions)
        {
            session.Send(push);
        }
    }
}
