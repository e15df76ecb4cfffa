namespace Corvale.Game.Dance;

public partial class BubbleNoteUIPool
{
    /// <summary>The burst effects of a hit bubble.</summary>
    public enum eBoomEffectType
    {
        Boom_Blue = 1,
        Boom_YellowLoop = 2,
        Boom_BlueCrit = 3,
        Boom_YellowLoopCrit = 4,
        Boom_Yellow = 5,
        Boom_YellowCrit = 6,
    }
}
