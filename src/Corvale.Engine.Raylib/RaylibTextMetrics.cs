using System.Numerics;
using Corvale.Engine.Render;

namespace Corvale.Engine.Raylib;

/// <summary>Text metrics of the fonts the window draws with; installed in <see cref="TextMeasure.Current"/>.</summary>
internal sealed class RaylibTextMetrics(FontCache fonts) : ITextMetrics
{
    public Vector2 Measure(ReadOnlySpan<char> text, int fontId, float size) => fonts.Measure(text, fontId, size);
}
