using Corvale.Game.Net.Records;

namespace Corvale.Game.Dance;

/// <summary>Makes the dancers of a dance: one per listed player and fillers of the other sex for the free slots.</summary>
public interface IDancerFactory
{
    IDancer CreateDancer(RoomPlayerInfo info);

    IDancer CreateFiller(byte sex);
}
