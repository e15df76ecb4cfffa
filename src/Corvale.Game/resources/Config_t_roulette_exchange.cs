namespace Corvale.Game.Resources;

/// <summary>The lucky wheel's exchange shop. Offers are read through the boys' and girls' lists only.</summary>
public sealed class Config_t_roulette_exchange : ConfigTable<Config_t_roulette_exchange, Item_t_roulette_exchange>
{
    private List<Item_t_roulette_exchange>? boyExchangeList;
    private List<Item_t_roulette_exchange>? girlExchangeList;

    /// <summary>Offers for boys (gender 0 or 2), in row order; a later row with the same id replaces an earlier one.</summary>
    public List<Item_t_roulette_exchange> BoyExchangeList
    {
        get
        {
            Build();
            return boyExchangeList!;
        }
    }

    /// <summary>Offers for girls (gender 1 or 2).</summary>
    public List<Item_t_roulette_exchange> GirlExchangeList
    {
        get
        {
            Build();
            return girlExchangeList!;
        }
    }

    protected override void ResetLookups()
    {
        boyExchangeList = null;
        girlExchangeList = null;
        base.ResetLookups();
    }

    private void Build()
    {
        if (boyExchangeList is not null)
        {
            return;
        }

        var dic = new Dictionary<uint, Item_t_roulette_exchange>();
        foreach (var row in Array)
        {
            dic[row.f_Id] = row;
        }

        var boys = new List<Item_t_roulette_exchange>();
        var girls = new List<Item_t_roulette_exchange>();
        foreach (var row in dic.Values)
        {
            if (row.f_Gender is 0 or 2)
            {
                boys.Add(row);
            }

            if (row.f_Gender is 1 or 2)
            {
                girls.Add(row);
            }
        }

        girlExchangeList = girls;
        boyExchangeList = boys;
    }
}
