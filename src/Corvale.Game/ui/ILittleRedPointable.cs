namespace Corvale.Game.Ui;

/// <summary>A screen part that carries red dots. Each call builds new dots (and so new markers).</summary>
public interface ILittleRedPointable
{
    IEnumerable<LittleRedPoint?>? GetLittleRedPoint();
}
