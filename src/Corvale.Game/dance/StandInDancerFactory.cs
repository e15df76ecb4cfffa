/*
 * Creates bodiless dancers for players and fillers, both through one helper that records each in
 * creation order before returning it.
 */
using Corvale.Game.Net.Records;

namespace Corvale.Game.Dance;

/// <summary>Makes stand-in dancers; with <paramref name="loadsLater"/> their loads complete one update later.</summary>
public sealed class StandInDancerFactory(bool loadsLater = false) : IDancerFactory
{
    public List<StandInDancer> Made { get; } = [];

    public IDancer CreateDancer(RoomPlayerInfo info) =>
        Keep(new StandInDancer(info.m_nRoleID, info.m_strRoleName, info.m_nSex, info, loadsLater));

    /// <summary>
    /// Every filler has role id 0, so once loaded its ObjectName is "0" and cannot tell fillers
    /// apart.
    /// </summary>
    public IDancer CreateFiller(byte sex) => Keep(new StandInDancer(0, "", sex, null, loadsLater));

    private StandInDancer Keep(StandInDancer dancer)
    {
        Made.Add(dancer);
        return dancer;
    }
}
