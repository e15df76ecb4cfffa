namespace Corvale.Game.Kernel;

/// <summary>The body of a coded server text: the localisation key as a number and its arguments.</summary>
public sealed class CodeInfo
{
    public uint code;
    public string[]? param;
}
