namespace Corvale.Game.Kernel;

/// <summary>The outcome of a try-on: nothing changed, put on, or taken off.</summary>
public enum TryClothType
{
    Fail = 0,
    TryOn = 1,
    TryOff = 2,
}
