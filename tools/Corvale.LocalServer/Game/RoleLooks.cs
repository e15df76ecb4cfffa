using Corvale.Game.Kernel;

namespace Corvale.LocalServer.Game;

/// <summary>What a role may wear in the records the server sends: at most one item per costume part.</summary>
public static class RoleLooks
{
    /// <summary>The costume parts there are (hair 0 to neck 27): no look holds more items than this.</summary>
    public const int MaxItems = (int)ItemCoustum_2rdType.Max;

    /// <summary>
    /// A stored look as it may be sent: each item once, at most <see cref="MaxItems"/> of them. Roles made before
    /// creation was checked may hold more; the rest stays stored but is not shown.
    /// </summary>
    public static List<uint> Wearable(IReadOnlyList<uint> clothes) => [.. clothes.Where(id => id != 0).Distinct().Take(MaxItems)];
}
