using System.Numerics;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Kernel.Events;

/// <summary>
/// New positions and headings of the scene's players. Queued: delivered at the next event-module update.
/// The two maps belong to this object and are refilled by every use, so a handler copies what it keeps.
/// </summary>
public sealed class SyncPlayerMoveEventArgs : GameEventArgs
{
    public static readonly int EventID = EventIdSource.Next();

    public override int Id => EventID;

    /// <summary>Position by role id.</summary>
    public Dictionary<uint, Vector3> PlayersPos { get; } = new();

    /// <summary>Facing angle by role id.</summary>
    public Dictionary<uint, float> PlayersAngle { get; } = new();

    public static SyncPlayerMoveEventArgs Create(Dictionary<uint, PlayerPosition> players)
    {
        var e = ReferencePool.Acquire<SyncPlayerMoveEventArgs>();
        foreach (var (roleId, position) in players)
        {
            // Indexer, not Add: a role id can never throw here, even if an object came back uncleared.
            e.PlayersPos[roleId] = new Vector3(position.m_fPosX, position.m_fPosY, position.m_fPosZ);
            e.PlayersAngle[roleId] = position.m_fAngle;
        }

        return e;
    }

    public override void Clear()
    {
        PlayersPos.Clear();
        PlayersAngle.Clear();
    }
}
