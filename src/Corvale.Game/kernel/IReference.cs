using System.Diagnostics.CodeAnalysis;

namespace Corvale.Game.Kernel;

/// <summary>An object that <see cref="ReferencePool"/> can hand out again; <see cref="Clear"/> runs when it is returned.</summary>
/// <remarks>Every such type keeps its constructors, by which the pool makes new ones.</remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors)]
public interface IReference
{
    void Clear();
}
