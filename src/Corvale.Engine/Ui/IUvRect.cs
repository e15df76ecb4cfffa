using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

/// <summary>A widget that shows a part of its picture: the rectangle in 0..1 of it, from its bottom-left corner.</summary>
public interface IUvRect
{
    RectF UvRect { get; set; }
}
