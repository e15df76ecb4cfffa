using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>The score rules the chart modes share: combo ratio, combo level, note score and chain bonus.</summary>
public static class DanceScoring
{
    /// <summary>
    /// The ratio (percent) of the last entry whose threshold lies below <paramref name="combo"/>; 100 below the first.
    /// </summary>
    public static uint ComboRatioOf(ComboRatio[] table, uint combo)
    {
        uint ratio = 100;
        foreach (var entry in table)
        {
            if (entry.combo >= combo)
            {
                break;
            }

            ratio = entry.ratio;
        }

        return ratio;
    }

    /// <summary>The index of the last entry whose threshold lies below <paramref name="combo"/>; 0 when none.</summary>
    public static int ComboLevelOf(ComboRatio[] table, uint combo)
    {
        var level = 0;
        for (var i = 0; i < table.Length && table[i].combo < combo; i++)
        {
            level = i;
        }

        return level;
    }

    /// <summary>⌊ coefficient × ratio × base / 10,000 ⌋ in 64 bits.</summary>
    public static long NoteScore(uint coefficient, uint ratio, uint baseScore) =>
        (long)((ulong)coefficient * ratio * baseScore / 10_000UL);

    /// <summary>The critical form: ⌊ coefficient × ratio × base × burst / 1,000,000 ⌋ in 64 bits.</summary>
    public static long CriticalNoteScore(uint coefficient, uint ratio, uint baseScore, uint burstCoefficient) =>
        (long)((ulong)coefficient * ratio * baseScore * burstCoefficient / 1_000_000UL);

    /// <summary>⌊ hits × burst score × reward / 100 ⌋ in 64 bits.</summary>
    public static long ChainBonus(uint criticalHits, uint burstScore, uint rewardCoefficient) =>
        (long)((ulong)criticalHits * burstScore * rewardCoefficient / 100UL);

    /// <summary>Lowers a result class by one judged note: Miss → Finish, Bad or Cool turn AP into AC.</summary>
    public static DanceResultType Lower(DanceResultType current, eNoteJudgeLevel level)
    {
        if (current == DanceResultType.Finish)
        {
            return current;
        }

        return level switch
        {
            eNoteJudgeLevel.Miss => DanceResultType.Finish,
            eNoteJudgeLevel.Bad or eNoteJudgeLevel.Cool when current == DanceResultType.AP => DanceResultType.AC,
            _ => current,
        };
    }

    /// <summary>The result font of a result class: AP AllPerfect, AC AllCombo, otherwise Complete.</summary>
    public static Kernel.Events.ShowDanceFontEventArgs.eDanceFontType FontOf(DanceResultType result) => result switch
    {
        DanceResultType.AP => Kernel.Events.ShowDanceFontEventArgs.eDanceFontType.AllPerfect,
        DanceResultType.AC => Kernel.Events.ShowDanceFontEventArgs.eDanceFontType.AllCombo,
        _ => Kernel.Events.ShowDanceFontEventArgs.eDanceFontType.Complete,
    };
}
