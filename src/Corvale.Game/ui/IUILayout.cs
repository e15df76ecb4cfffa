namespace Corvale.Game.Ui;

/// <summary>A rectangle by its top-left corner and size; y grows upwards.</summary>
public interface IUILayout
{
    float Top { get; set; }

    float Left { get; set; }

    float Width { get; set; }

    float Height { get; set; }

    float Bottom { get; }

    float Right { get; }
}
