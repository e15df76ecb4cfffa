/*
 * Carries one gained or lost item with its count in an object taken from and returned to
 * ReferencePool.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Sdk;

/// <summary>One item change of an item-update push (pooled).</summary>
public sealed class EventItemChange : IReference
{
    public bool isGet;
    public Item_t_item? itemConfig;
    public uint count;

    public static EventItemChange Create(bool isGet, Item_t_item? itemConfig, uint count)
    {
        // A pooled object may be a used one, so all three fields are set here.
        var change = ReferencePool.Acquire<EventItemChange>();
        change.isGet = isGet;
        change.itemConfig = itemConfig;
        change.count = count;
        return change;
    }

    public static void ReleaseItem(EventItemChange change) => ReferencePool.Release(change);

    /// <summary>
    /// Drops the config reference, so an idle pooled object does not keep it alive.
    /// </summary>
    public void Clear()
    {
        itemConfig = null;
        isGet = false;
        count = 0;
    }
}
