using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>Scoring of the Bubble mode; readers use the first row.</summary>
public sealed class Config_t_dance_bubble : ConfigTable<Config_t_dance_bubble, Item_t_dance_bubble>
{
    private ComboRatio[]? comboRank;

    /// <summary>(combo threshold, ratio) pairs from the first row; rebuilt while empty.</summary>
    public ComboRatio[] ComboRank
    {
        get
        {
            if (comboRank is not { Length: > 0 })
            {
                comboRank = Array.Length == 0 ? [] : ComboRanks.FromPairs(TableName, Array[0].f_BubbleComboNum, Array[0].f_BubbleComboCoefficient);
            }

            return comboRank;
        }
    }

    protected override void ResetLookups()
    {
        comboRank = null;
        base.ResetLookups();
    }
}
