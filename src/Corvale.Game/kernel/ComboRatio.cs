namespace Corvale.Game.Kernel;

/// <summary>A combo threshold and the score ratio (percent) it brings.</summary>
public sealed class ComboRatio
{
    public uint combo;
    public uint ratio;

    public ComboRatio(uint combo, uint ratio)
    {
        this.combo = combo;
        this.ratio = ratio;
    }
}
