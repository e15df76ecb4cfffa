using System.Globalization;
using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>Scoring of the arrow-key mode; readers use the first row.</summary>
public sealed class Config_t_dance_qu : ConfigTable<Config_t_dance_qu, Item_t_dance_qu>
{
    private ComboRatio[]? comboRank;
    private uint[]? quLevelScoreBasic;

    /// <summary>Ratios for streaks of 1, 2, 3... Perfect groups; rebuilt while empty.</summary>
    public ComboRatio[] ComboRank
    {
        get
        {
            if (comboRank is not { Length: > 0 })
            {
                comboRank = Array.Length == 0 ? [] : ComboRanks.FromStreakList(Array[0].f_QUContinuationPerfect);
            }

            return comboRank;
        }
    }

    /// <summary>Base scores by group size (1 arrow, 2 arrows...). A bad piece is logged and ends the list there.</summary>
    public uint[] QuLevelScoreBasic
    {
        get
        {
            if (quLevelScoreBasic is { Length: > 0 } || Array.Length == 0)
            {
                return quLevelScoreBasic ?? [];
            }

            var cell = Array[0].f_QUBaseScore;
            var pieces = cell.Split('|', StringSplitOptions.RemoveEmptyEntries);
            quLevelScoreBasic = new uint[pieces.Length];
            for (var i = 0; i < pieces.Length; i++)
            {
                if (!uint.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out quLevelScoreBasic[i]))
                {
                    Log.Error($"Quellan模式基础分配置错误:{cell}, exception:'{pieces[i]}' is not a number.");
                    break;
                }
            }

            return quLevelScoreBasic;
        }
    }

    protected override void ResetLookups()
    {
        comboRank = null;
        quLevelScoreBasic = null;
        base.ResetLookups();
    }
}
