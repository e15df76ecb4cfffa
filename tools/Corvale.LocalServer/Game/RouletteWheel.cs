using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>
/// A lucky wheel as the server turns it, read from its table row: the prize of every slot, the slots' weights (a
/// slot's chance is its rate over the sum of rates, so a smaller rate is rarer), the prices of one and of ten draws,
/// the free draws a day and the luck bar. A row whose prizes or rates cannot be read gives no wheel: the reason
/// says why, and no draw is taken on it.
/// </summary>
public sealed class RouletteWheel
{
    private readonly uint[] _rates;

    private RouletteWheel(List<ItemInfo> prizes, uint[] rates, ItemInfo one, ItemInfo ten, uint freePerDay, uint luckPerDraw, uint maxLuck, ItemInfo luckReward)
    {
        Prizes = prizes;
        _rates = rates;
        OnePrice = one;
        TenPrice = ten;
        FreePerDay = freePerDay;
        LuckPerDraw = luckPerDraw;
        MaxLuck = maxLuck;
        LuckReward = luckReward;
        Rarest = Enumerable.Range(0, rates.Length).Where(i => rates[i] > 0).OrderBy(i => rates[i]).ThenBy(i => i).First();
    }

    /// <summary>The prize of each slot, in slot order.</summary>
    public IReadOnlyList<ItemInfo> Prizes { get; }

    public ItemInfo OnePrice { get; }

    public ItemInfo TenPrice { get; }

    public uint FreePerDay { get; }

    public uint LuckPerDraw { get; }

    /// <summary>The full luck bar; 0 means the bar never fills.</summary>
    public uint MaxLuck { get; }

    /// <summary>What a full luck bar gives (the bar then starts again from what was left over).</summary>
    public ItemInfo LuckReward { get; }

    /// <summary>The rarest slot that can be drawn: the lowest rate above 0, the lower index among equals.</summary>
    public int Rarest { get; }

    /// <summary>The wheel of a row, or null with the reason when its prizes or rates cannot be read.</summary>
    public static RouletteWheel? Of(Item_t_roulette row, out string reason)
    {
        var prizes = Utility.ConvertExcel.ParseRewards(row.f_Item);
        var pieces = row.f_Rate.Split('|');
        var rates = new uint[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!uint.TryParse(pieces[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out rates[i]))
            {
                reason = $"its rate \"{pieces[i]}\" (slot {i}) is not a number";
                return null;
            }
        }

        if (prizes.Count == 0 || prizes.Exists(p => p.m_nItemID == 0 || p.m_nCount == 0))
        {
            reason = $"its prizes \"{row.f_Item}\" are not a list of item, count and days";
            return null;
        }

        if (rates.Length != prizes.Count)
        {
            reason = $"it has {rates.Length} rates for {prizes.Count} prizes";
            return null;
        }

        if (rates.All(r => r == 0))
        {
            reason = "all its rates are 0";
            return null;
        }

        var one = Utility.ConvertExcel.ParseReward(row.f_Price);
        var ten = Utility.ConvertExcel.ParseReward(row.f_TenPrice);
        if (one.m_nItemID == 0 || one.m_nCount == 0 || ten.m_nItemID == 0 || ten.m_nCount == 0)
        {
            // A price that does not parse would make the paid draws free.
            reason = $"its prices \"{row.f_Price}\" and \"{row.f_TenPrice}\" are not an item and a count each";
            return null;
        }

        reason = "";
        return new RouletteWheel(prizes, rates, one, ten,
            uint.TryParse(row.f_FreeLimit.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var free) ? free : 0,
            row.f_GetLuckValue,
            row.f_MaxLuckValue,
            Utility.ConvertExcel.ParseReward(row.f_LuckValueReward));
    }

    /// <summary>One draw: a slot picked by the rates.</summary>
    public int Draw(Random random) => Draw(random, static _ => true);

    /// <summary>
    /// One draw among the slots <paramref name="drawable"/> lets in, each by its rate; a wheel that lets in none
    /// of its slots with a rate above 0 is drawn whole, so a draw always lands on a slot.
    /// </summary>
    public int Draw(Random random, Predicate<int> drawable)
    {
        var total = TotalOf(drawable);
        if (total == 0)
        {
            drawable = static _ => true;
            total = TotalOf(drawable);
        }

        var pick = random.NextInt64(total);
        for (var i = 0; i < _rates.Length; i++)
        {
            if (!drawable(i))
            {
                continue;
            }

            pick -= _rates[i];
            if (pick < 0)
            {
                return i;
            }
        }

        return _rates.Length - 1;
    }

    private long TotalOf(Predicate<int> drawable)
    {
        var total = 0L;
        for (var i = 0; i < _rates.Length; i++)
        {
            total += drawable(i) ? _rates[i] : 0;
        }

        return total;
    }

    /// <summary>The price of a draw of <paramref name="count"/> (1 or 10); none for the free draw (0).</summary>
    public ItemInfo? PriceOf(byte count) => count switch
    {
        1 => OnePrice,
        10 => TenPrice,
        _ => null,
    };
}
