namespace Corvale.Engine.Objects;

/// <summary>
/// A count that objects move when they change, for whoever keeps what it made from them to look again: a transform
/// moves its count when it (or one above it) moves, a UI widget when what it draws changes. Many objects may share
/// one; each keeper remembers the count it last saw.
/// </summary>
internal sealed class ChangeFlag
{
    public int Count;

    /// <summary>A count of many, moved with this one: "anything under these changed".</summary>
    public ChangeFlag? Owner;

    public void Raise()
    {
        Count++;
        if (Owner is { } owner)
        {
            owner.Count++;
        }
    }
}
