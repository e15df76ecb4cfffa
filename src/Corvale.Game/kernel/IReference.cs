namespace Corvale.Game.Kernel;

/// <summary>An object that <see cref="ReferencePool"/> can hand out again; <see cref="Clear"/> runs when it is returned.</summary>
public interface IReference
{
    void Clear();
}
