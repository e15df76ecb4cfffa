using Corvale.Game.Kernel;

namespace Corvale.Game.World;

/// <summary>Compares facial group keys by their byte value, without the boxing of the default enum comparer.</summary>
public sealed class FacialGroupTypeEnumComparer : IEqualityComparer<FacialGroupType>
{
    public bool Equals(FacialGroupType x, FacialGroupType y) => (byte)x == (byte)y;

    public int GetHashCode(FacialGroupType obj) => (byte)obj;
}
