namespace Corvale.Game.Dance;

/// <summary>Equality of input keys by their value, for maps keyed by key without boxing.</summary>
public sealed class QuellanBeatTypeEnumComparer : IEqualityComparer<QuellanBeatType>
{
    public bool Equals(QuellanBeatType x, QuellanBeatType y) => (byte)x == (byte)y;

    public int GetHashCode(QuellanBeatType obj) => (byte)obj & 0xFF;
}
