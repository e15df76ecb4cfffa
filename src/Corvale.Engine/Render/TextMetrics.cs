using System.Numerics;
using Corvale.Engine.App;

namespace Corvale.Engine.Render;

/// <summary>
/// Measures text the way the backend will draw it. The backend installs its own; headless code and tests
/// use <see cref="FixedTextMetrics"/>, where every character is a fixed fraction of the font size wide.
/// </summary>
public interface ITextMetrics
{
    /// <summary>Size in pixels of one line of <paramref name="text"/> (no line breaks inside).</summary>
    Vector2 Measure(ReadOnlySpan<char> text, int fontId, float size);
}

/// <summary>Fake metrics: each character is <see cref="Advance"/> times the size wide, lines are the size high.</summary>
public sealed class FixedTextMetrics(float advance = 0.5f) : ITextMetrics
{
    public float Advance { get; } = advance;

    public Vector2 Measure(ReadOnlySpan<char> text, int fontId, float size) =>
        new(text.Length * size * Advance, size);
}

/// <summary>The metrics in force; the backend replaces the fixed default when its fonts are loaded.</summary>
public static class TextMeasure
{
    static TextMeasure() => ResettableState.Register(static () => Current = new FixedTextMetrics());

    public static ITextMetrics Current { get; set; } = new FixedTextMetrics();
}
