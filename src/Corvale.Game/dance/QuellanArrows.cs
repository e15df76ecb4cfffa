namespace Corvale.Game.Dance;

/// <summary>One arrow of a group.</summary>
public sealed class QuellanArrows
{
    public QuellanArrowsDirection arrowsDir = QuellanArrowsDirection.Up;
    public QuellanArrowType arrowType = QuellanArrowType.common;
    public bool isHit;
}
