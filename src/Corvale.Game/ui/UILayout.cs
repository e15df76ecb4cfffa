/*
 * Holds a rectangle whose y axis points up: Right and Bottom are computed on each read, so Top 100
 * with Height 30 gives Bottom 70.
 */
namespace Corvale.Game.Ui;

public sealed class UILayout(float left, float top, float width, float height) : IUILayout
{
    public float Top { get; set; } = top;

    public float Left { get; set; } = left;

    public float Width { get; set; } = width;

    public float Height { get; set; } = height;

    public float Bottom => Top - Height;

    public float Right => Left + Width;
}
