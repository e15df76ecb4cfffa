namespace Corvale.Game.Ui;

/// <summary>Shared reusable lists; a released list comes back empty.</summary>
public static class UIListPool<T>
{
    private static readonly ObjectPool<List<T>> s_ListPool = new(null, static l => l.Clear());

    public static List<T> Get() => s_ListPool.Get();

    public static void Release(List<T> toRelease) => s_ListPool.Release(toRelease);
}
