namespace Corvale.Engine.Objects;

/// <summary>
/// A plain object a component holds that stands for that one component's own state (a picture being loaded for
/// it, say): a copied component gets a fresh one instead of sharing its template's.
/// </summary>
public interface IFreshOnCopy
{
    /// <summary>What the copy holds in its place.</summary>
    object FreshCopy();
}
