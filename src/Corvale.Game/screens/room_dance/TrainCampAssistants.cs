using Corvale.Game.Client;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The character records of the chosen assistants, gathered before a camp song starts. Only a record of a role
/// that sits in a slot and has not come yet counts: profile replies that other screens asked for, and a second
/// reply for the same role, are not dancers. The dancers come out in slot order, each role once.
/// </summary>
public sealed class TrainCampAssistants
{
    /// <summary>How long the start waits for the records before it gives up.</summary>
    public const float TimeoutSeconds = 5f;

    private readonly List<uint> _expected = [];
    private readonly Dictionary<uint, RoomPlayerInfo> _received = [];

    /// <summary>The distinct roles of the filled slots, in slot order.</summary>
    public IReadOnlyList<uint> Expected => _expected;

    public bool IsComplete => _received.Count == _expected.Count;

    public float Elapsed { get; private set; }

    public bool TimedOut => !IsComplete && Elapsed >= TimeoutSeconds;

    public void Begin(IEnumerable<uint> slots)
    {
        _expected.Clear();
        _received.Clear();
        Elapsed = 0;
        foreach (var id in slots)
        {
            if (id != 0 && !_expected.Contains(id))
            {
                _expected.Add(id);
            }
        }
    }

    public void Tick(float seconds) => Elapsed += seconds;

    /// <summary>Takes a record when it is one of the expected roles not yet received; true when taken.</summary>
    public bool Offer(ClientPlayerData? record)
    {
        if (record is null || !_expected.Contains(record.RoleID) || _received.ContainsKey(record.RoleID))
        {
            return false;
        }

        _received[record.RoleID] = ToDancer(record);
        return true;
    }

    /// <summary>The dancers received, in slot order.</summary>
    public List<RoomPlayerInfo> Dancers() => [.. _expected.Where(_received.ContainsKey).Select(id => _received[id])];

    /// <summary>The start request's map: each expected role to 1.</summary>
    public Dictionary<uint, byte> AssistMap() => _expected.ToDictionary(id => id, _ => (byte)1);

    public static RoomPlayerInfo ToDancer(ClientPlayerData record)
    {
        var info = record.playerInfo;
        var dancer = new RoomPlayerInfo
        {
            m_bHost = false,
            m_nRoleID = info.m_nRoleID,
            m_strRoleName = info.m_strRoleName,
            m_nLevel = info.m_nLevel,
            m_nVIPLevel = info.m_nVIPLevel,
            m_nSex = info.m_nSex,
            m_nHeadFrame = info.m_nHeadFrame,
            m_nHeadPhoto = info.m_nHeadPhoto,
            m_nRoleType = 1,
            m_listClothes = [.. record.PutonCostumeList],
            m_listModelItems = [.. record.DefaultCostumeList],
        };
        foreach (var (part, value) in record.FaceData)
        {
            dancer.m_mapFaceData[part] = value / 100f;
        }

        return dancer;
    }
}
