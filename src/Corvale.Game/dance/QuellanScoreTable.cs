using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Dance;

/// <summary>
/// The arrow-key mode's score rules, from the first row of its score table: a coefficient per judgement, a base
/// score per group size, the perfect-streak ratios and the show-time coefficient. The client scores its groups with
/// it, and the server scores the judgements a client reports with the same rules.
/// </summary>
public sealed class QuellanScoreTable
{
    private readonly uint[] coefficients = new uint[5];

    public QuellanScoreTable(Item_t_dance_qu row, ComboRatio[] streaks, uint[] baseScores)
    {
        Row = row;
        Streaks = streaks;
        BaseScores = baseScores;
        coefficients[(int)eNoteJudgeLevel.Bad] = row.f_QUBadCoefficient;
        coefficients[(int)eNoteJudgeLevel.Cool] = row.f_QUCoolCoefficient;
        coefficients[(int)eNoteJudgeLevel.Great] = row.f_QUGreateCoefficient;
        coefficients[(int)eNoteJudgeLevel.Perfect] = row.f_QUPerfectCoefficient;
    }

    public Item_t_dance_qu Row { get; }

    /// <summary>Ratios (percent) for perfect streaks of 1, 2, 3... groups.</summary>
    public ComboRatio[] Streaks { get; }

    /// <summary>Base scores by group size: entry i for i + 1 arrows.</summary>
    public uint[] BaseScores { get; }

    /// <summary>The table of the game's tables; null without a row.</summary>
    public static QuellanScoreTable? FromTables() => Config_t_dance_qu.Instance is { Array.Length: > 0 } t
        ? new QuellanScoreTable(t.Array[0], t.ComboRank, t.QuLevelScoreBasic)
        : null;

    /// <summary>The score coefficient of a judgement; 0 for a Miss.</summary>
    public uint Coefficient(eNoteJudgeLevel level) => (uint)level < coefficients.Length ? coefficients[(int)level] : 0;

    /// <summary>
    /// The ratio of a perfect streak: the first entry's, then each entry's whose streak the streak reaches, the last
    /// one's for any longer streak.
    /// </summary>
    public uint ComboRatio(uint streak)
    {
        var ratio = Streaks[0].ratio;
        foreach (var entry in Streaks)
        {
            if (entry.combo > streak)
            {
                break;
            }

            ratio = entry.ratio;
        }

        return ratio;
    }

    /// <summary>
    /// A group's score: coefficient × base × streak ratio / 10,000, and for a show-time group × the show-time
    /// coefficient / 1,000,000 instead, in 64 bits, truncated, as a 32-bit number. A Miss scores 0.
    /// </summary>
    public int Score(QuellanLevelState level, eNoteJudgeLevel judgement, uint streak, bool isShowTime)
    {
        var product = (ulong)Coefficient(judgement) * BaseScores[(int)level - 1] * ComboRatio(streak);
        var score = isShowTime ? product * Row.f_QUShowTimeCoefficient / 1_000_000UL : product / 10_000UL;
        return (int)Math.Min(int.MaxValue, score);
    }

    /// <summary>Why the table cannot score groups of up to <paramref name="maxLevel"/> arrows; empty when it can.</summary>
    public List<string> Check(QuellanLevelState maxLevel)
    {
        var errors = new List<string>();
        if (Streaks.Length == 0)
        {
            errors.Add("the arrow-key score table has no perfect-streak ratios");
        }

        if (BaseScores.Length < (int)maxLevel)
        {
            errors.Add($"the arrow-key score table gives base scores for {BaseScores.Length} group sizes, not the {(int)maxLevel} the difficulty uses");
        }

        return errors;
    }
}
