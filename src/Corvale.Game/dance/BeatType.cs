namespace Corvale.Game.Dance;

/// <summary>How many subdivisions one beat of a chart position has.</summary>
public enum BeatType
{
    ThirdNote = 3,
    FourthNote = 4,
}
