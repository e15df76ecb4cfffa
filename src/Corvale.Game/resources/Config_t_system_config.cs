using System.Globalization;

namespace Corvale.Game.Resources;

/// <summary>Numbered system values, keyed by f_id; rows 1 to 4 are the judgement boundaries of the modes.</summary>
public sealed class Config_t_system_config : KeyedConfigTable<Config_t_system_config, Item_t_system_config, uint>
{
    private float[] bubbleJudgeRange = [];
    private float[] vosJudgeRange = [];
    private float[] quJudgeRange = [];
    private float[] trackJudgeRange = [];
    private uint vipLevelAntiKick;

    /// <summary>Row 1: eight boundaries in milliseconds, read for the Bubble and the VOS modes.</summary>
    public float[] BubbleJudgeRange => Range(ref bubbleJudgeRange, 1, "泡泡模式判定值配置错误:");

    /// <summary>Row 2, same form as row 1.</summary>
    public float[] VOSJudgeRange => Range(ref vosJudgeRange, 2, "VOS judge range error:");

    /// <summary>Row 3: eight boundaries in beats for the arrow-key mode.</summary>
    public float[] QuJudgeRange => Range(ref quJudgeRange, 3, "Quellan模式判定值配置错误:");

    /// <summary>Row 4: eight boundaries in beats for the Track mode.</summary>
    public float[] TrackJudgeRange => Range(ref trackJudgeRange, 4, "轨迹模式判定值配置错误:");

    /// <summary>Row 162; parsed again while it reads 0.</summary>
    public uint VipLevelAntiKick
    {
        get
        {
            if (vipLevelAntiKick == 0 && GetConfig(162) is { } row)
            {
                uint.TryParse(row.f_value, NumberStyles.Integer, CultureInfo.InvariantCulture, out vipLevelAntiKick);
            }

            return vipLevelAntiKick;
        }
    }

    /// <summary>
    /// The seven judgement windows of eight boundaries b0..b7: Bad, Cool, Great, Perfect, Great, Cool, Bad,
    /// each from one boundary (included) to the next (excluded). Empty when fewer than eight are given.
    /// </summary>
    public static JudgeWindow[] BuildJudgeWindows(float[] bounds)
    {
        if (bounds.Length < 8)
        {
            return [];
        }

        JudgeLevel[] levels =
        [
            JudgeLevel.Bad, JudgeLevel.Cool, JudgeLevel.Great, JudgeLevel.Perfect, JudgeLevel.Great, JudgeLevel.Cool,
            JudgeLevel.Bad,
        ];
        var windows = new JudgeWindow[7];
        for (var i = 0; i < 7; i++)
        {
            windows[i] = new JudgeWindow(levels[i], bounds[i], bounds[i + 1]);
        }

        return windows;
    }

    /// <summary>The level of a time offset, or Miss when it lies in no window.</summary>
    public static JudgeLevel Judge(JudgeWindow[] windows, float offset)
    {
        foreach (var window in windows)
        {
            if (window.Contains(offset))
            {
                return window.Level;
            }
        }

        return JudgeLevel.Miss;
    }

    protected override uint KeyOf(Item_t_system_config row) => row.f_id;

    protected override void ResetLookups()
    {
        bubbleJudgeRange = vosJudgeRange = quJudgeRange = trackJudgeRange = [];
        vipLevelAntiKick = 0;
        base.ResetLookups();
    }

    // A bad piece is logged and ends the list there: the rest stays 0 and the array stays cached.
    private float[] Range(ref float[] cache, uint id, string error)
    {
        if (cache.Length > 0)
        {
            return cache;
        }

        var cell = GetConfig(id)?.f_value ?? "";
        var pieces = cell.Split('|', StringSplitOptions.RemoveEmptyEntries);
        cache = new float[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!float.TryParse(pieces[i], NumberStyles.Float, CultureInfo.InvariantCulture, out cache[i]))
            {
                Log.Error($"{error}{cell}, exception:'{pieces[i]}' is not a number.");
                break;
            }
        }

        return cache;
    }
}
