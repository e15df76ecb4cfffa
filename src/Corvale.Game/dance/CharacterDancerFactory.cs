using Corvale.Game.Net.Records;

namespace Corvale.Game.Dance;

/// <summary>Makes dancers with bodies: the listed players' characters and default-dressed fillers.</summary>
public sealed class CharacterDancerFactory : IDancerFactory
{
    public List<CharacterDancer> Made { get; } = [];

    public IDancer CreateDancer(RoomPlayerInfo info) => Keep(new CharacterDancer(info, info.m_nSex));

    public IDancer CreateFiller(byte sex) => Keep(new CharacterDancer(null, sex));

    private CharacterDancer Keep(CharacterDancer dancer)
    {
        Made.Add(dancer);
        return dancer;
    }
}
