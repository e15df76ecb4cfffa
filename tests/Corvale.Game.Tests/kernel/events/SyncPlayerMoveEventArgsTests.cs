/*
 * Covers the player move event, which splits one map of PlayerPosition per role into two maps it
 * owns, PlayersPos and PlayersAngle. The maps live as long as the pooled object: release empties
 * them and the next Create refills them, so a handler that wants to keep the contents must copy
 * them. The constructor empties the shared pool so that reuse can be checked by identity.
 */
using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Tests.Kernel.Events;

public sealed class SyncPlayerMoveEventArgsTests : AppTestScope
{
    private readonly EventModule _events = new();

    public SyncPlayerMoveEventArgsTests()
    {
        ReferencePool.ClearAll();
        _events.Start();
    }

    private static PlayerPosition At(float x, float y, float z, float angle) =>
        new() { m_fPosX = x, m_fPosY = y, m_fPosZ = z, m_fAngle = angle };

    [Fact]
    public void EachRoleGetsItsPositionAndAngle()
    {
        var e = SyncPlayerMoveEventArgs.Create(new Dictionary<uint, PlayerPosition>
        {
            [7] = At(1.5f, 0f, -3f, 90f),
            [9] = At(-2f, 0.25f, 4f, 270f),
        });

        Assert.Equal(new Dictionary<uint, Vector3> { [7] = new(1.5f, 0f, -3f), [9] = new(-2f, 0.25f, 4f) }, e.PlayersPos);
        Assert.Equal(new Dictionary<uint, float> { [7] = 90f, [9] = 270f }, e.PlayersAngle);
    }

    [Fact]
    public void AnEmptyPushGivesTwoEmptyMaps()
    {
        // A push without roles is valid: both maps exist and are empty, not null.
        var e = SyncPlayerMoveEventArgs.Create([]);
        Assert.Empty(e.PlayersPos);
        Assert.Empty(e.PlayersAngle);
    }

    [Fact]
    public void TwoPushesInOneFrameArriveNextFrameWithIndependentMaps()
    {
        var seen = new List<(Dictionary<uint, Vector3> Pos, Dictionary<uint, float> Angle)>();
        _events.Subscribe(SyncPlayerMoveEventArgs.EventID, (_, e) =>
        {
            var move = (SyncPlayerMoveEventArgs)e;
            // Copied, because both maps are emptied after delivery and seen is read later.
            seen.Add((new Dictionary<uint, Vector3>(move.PlayersPos), new Dictionary<uint, float>(move.PlayersAngle)));
        });

        _events.Fire(null, SyncPlayerMoveEventArgs.Create(new Dictionary<uint, PlayerPosition> { [1] = At(1, 2, 3, 10) }));
        _events.Fire(null, SyncPlayerMoveEventArgs.Create(new Dictionary<uint, PlayerPosition> { [2] = At(4, 5, 6, 20) }));
        Assert.Empty(seen);

        _events.Update();
        Assert.Equal(2, seen.Count);
        // Key 1 alone here and key 2 alone below show that neither queued event wrote into the
        // other's maps.
        Assert.Equal([1u], seen[0].Pos.Keys);
        Assert.Equal([1u], seen[0].Angle.Keys);
        Assert.Equal([2u], seen[1].Pos.Keys);
        Assert.Equal(new Vector3(4, 5, 6), seen[1].Pos[2]);
        Assert.Equal(20f, seen[1].Angle[2]);
    }

    [Fact]
    public void AReusedObjectKeepsItsMapsButCarriesOnlyTheNewRoles()
    {
        _events.Subscribe(SyncPlayerMoveEventArgs.EventID, (_, _) => { });
        var first = SyncPlayerMoveEventArgs.Create(new Dictionary<uint, PlayerPosition>
        {
            [1] = At(1, 1, 1, 1),
            [2] = At(2, 2, 2, 2),
        });
        // Held before firing, so that the same instances can be checked once empty and again once
        // refilled.
        var positions = first.PlayersPos;
        var angles = first.PlayersAngle;
        _events.FireNow(null, first);
        Assert.Empty(positions);
        Assert.Empty(angles);

        // The same role again must not collide with what the object carried before.
        var second = SyncPlayerMoveEventArgs.Create(new Dictionary<uint, PlayerPosition> { [2] = At(8, 8, 8, 45) });
        Assert.Same(first, second);
        Assert.Same(positions, second.PlayersPos);
        Assert.Same(angles, second.PlayersAngle);
        // Role 2 was in the first push at (2, 2, 2); it now has the new position, and role 1 is
        // gone.
        Assert.Equal(new Dictionary<uint, Vector3> { [2] = new(8, 8, 8) }, second.PlayersPos);
        Assert.Equal(new Dictionary<uint, float> { [2] = 45f }, second.PlayersAngle);
    }

    [Fact]
    public void ReleaseLeavesThePublishersMapAlone()
    {
        var players = new Dictionary<uint, PlayerPosition> { [3] = At(0, 0, 0, 0) };
        // Release clears the event's own maps; the publisher's dictionary still holds its one
        // entry.
        ReferencePool.Release(SyncPlayerMoveEventArgs.Create(players));
        Assert.Single(players);
    }
}
