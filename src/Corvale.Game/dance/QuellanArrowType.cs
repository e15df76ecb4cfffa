namespace Corvale.Game.Dance;

/// <summary>How an arrow is entered: as shown, reversed (the opposite key), or with two keys.</summary>
public enum QuellanArrowType : byte
{
    common = 0,
    reverse = 1,
    doubleKey = 2,
}
