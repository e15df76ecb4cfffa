using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>Scoring of the Track mode; readers use the first row.</summary>
public sealed class Config_t_dance_tra : ConfigTable<Config_t_dance_tra, Item_t_dance_tra>
{
    private ComboRatio[]? comboRank;

    /// <summary>(combo threshold, ratio) pairs from the first row; rebuilt while empty.</summary>
    public ComboRatio[] ComboRank
    {
        get
        {
            if (comboRank is not { Length: > 0 })
            {
                comboRank = Array.Length == 0 ? [] : ComboRanks.FromPairs(TableName, Array[0].f_TrajectoryComboNum, Array[0].f_TrajectoryComboCoefficient);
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
