namespace Corvale.Game.Dance;

/// <summary>The arrows of a group: Wait for the lead-in group, else how many arrows it has.</summary>
public enum QuellanLevelState : byte
{
    Wait = 0,
    Level1 = 1,
    Level2 = 2,
    Level3 = 3,
    Level4 = 4,
    Level5 = 5,
    Level6 = 6,
    Level7 = 7,
    Level8 = 8,
    Level9 = 9,
    Level10 = 10,
    Level11 = 11,
}
