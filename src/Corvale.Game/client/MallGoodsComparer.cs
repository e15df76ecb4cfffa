using Corvale.Game.Kernel;

namespace Corvale.Game.Client;

/// <summary>
/// The mall's default order: the show index, ascending. Every other order (the classes below, one per
/// <see cref="eMallGoodsSortType"/>) has a first key of its own and falls back to the show index.
/// </summary>
public sealed class MallGoodsComparer : IComparer<ClientGoodsData>
{
    public static readonly MallGoodsComparer Instance = new();

    public int Compare(ClientGoodsData? a, ClientGoodsData? b) => ByShowIndex(a, b);

    internal static int ByShowIndex(ClientGoodsData? a, ClientGoodsData? b) => (a?.SortIndex ?? 0) - (b?.SortIndex ?? 0);

    /// <summary>Goods that meet <paramref name="first"/> before the others, then by show index.</summary>
    internal static int FirstWhere(ClientGoodsData? a, ClientGoodsData? b, Func<ClientGoodsData, bool> first)
    {
        var fa = a is not null && first(a);
        var fb = b is not null && first(b);
        return fa == fb ? ByShowIndex(a, b) : fa ? -1 : 1;
    }

    /// <summary>The list price of the first offered period; 0 for goods without a price.</summary>
    internal static uint ListPrice(ClientGoodsData? goods) => goods?.FirstPrice?.OriginalPrice ?? 0;
}

public sealed class MallGoodsComparerByDiscountFirst : IComparer<ClientGoodsData>
{
    public static readonly MallGoodsComparerByDiscountFirst Instance = new();

    public int Compare(ClientGoodsData? a, ClientGoodsData? b) => MallGoodsComparer.FirstWhere(a, b, static g => g.IsDiscount);
}

public sealed class MallGoodsComparerByGemFirst : IComparer<ClientGoodsData>
{
    public static readonly MallGoodsComparerByGemFirst Instance = new();

    public int Compare(ClientGoodsData? a, ClientGoodsData? b) => MallGoodsComparer.FirstWhere(a, b, static g => g.CurrencyType == CurrencyType.CurrencyType_Gem);
}

public sealed class MallGoodsComparerByPtFirst : IComparer<ClientGoodsData>
{
    public static readonly MallGoodsComparerByPtFirst Instance = new();

    public int Compare(ClientGoodsData? a, ClientGoodsData? b) => MallGoodsComparer.FirstWhere(a, b, static g => g.CanUsePt);
}

public sealed class MallGoodsComparerByGoldFirst : IComparer<ClientGoodsData>
{
    public static readonly MallGoodsComparerByGoldFirst Instance = new();

    public int Compare(ClientGoodsData? a, ClientGoodsData? b) => MallGoodsComparer.FirstWhere(a, b, static g => g.CurrencyType == CurrencyType.CurrencyType_Gold);
}

public sealed class MallGoodsComparerByPriceHighToLow : IComparer<ClientGoodsData>
{
    public static readonly MallGoodsComparerByPriceHighToLow Instance = new();

    public int Compare(ClientGoodsData? a, ClientGoodsData? b)
    {
        var order = MallGoodsComparer.ListPrice(b).CompareTo(MallGoodsComparer.ListPrice(a));
        return order != 0 ? order : MallGoodsComparer.ByShowIndex(a, b);
    }
}

public sealed class MallGoodsComparerByPriceLowToHigh : IComparer<ClientGoodsData>
{
    public static readonly MallGoodsComparerByPriceLowToHigh Instance = new();

    public int Compare(ClientGoodsData? a, ClientGoodsData? b)
    {
        var order = MallGoodsComparer.ListPrice(a).CompareTo(MallGoodsComparer.ListPrice(b));
        return order != 0 ? order : MallGoodsComparer.ByShowIndex(a, b);
    }
}
