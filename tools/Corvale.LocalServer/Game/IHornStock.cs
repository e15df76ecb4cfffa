namespace Corvale.LocalServer.Game;

/// <summary>Where a horn line's horn comes from: one horn item of the role's own, taken when the line goes out (the bag's item service).</summary>
public interface IHornStock
{
    /// <summary>Takes one <paramref name="itemId"/> from <paramref name="roleId"/>'s bag; false (nothing changed) when it has none.</summary>
    bool TryTake(uint roleId, uint itemId);
}
