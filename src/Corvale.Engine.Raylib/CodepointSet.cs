using System.Text;

namespace Corvale.Engine.Raylib;

/// <summary>
/// The characters a font must rasterize: distinct, in first-seen order, with '?' first so that characters
/// outside the set draw as '?'. The rasterizer would draw every duplicate again, hence the set.
/// </summary>
public sealed class CodepointSet
{
    private readonly List<int> _order = ['?'];
    private readonly HashSet<int> _seen = ['?'];

    public int Count => _order.Count;

    public IReadOnlyList<int> Codepoints => _order;

    public bool Contains(int codepoint) => _seen.Contains(codepoint);

    /// <summary>Adds the characters of <paramref name="text"/>; true when any was new. Control characters are skipped.</summary>
    public bool AddFrom(ReadOnlySpan<char> text)
    {
        var grew = false;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out var rune, out var used);
            text = text[used..];
            var cp = rune.Value;
            if (cp < 32 || cp == 127)
            {
                continue;
            }

            if (_seen.Add(cp))
            {
                _order.Add(cp);
                grew = true;
            }
        }

        return grew;
    }

    public void AddAll(CodepointSet other)
    {
        foreach (var cp in other._order)
        {
            if (_seen.Add(cp))
            {
                _order.Add(cp);
            }
        }
    }

    public int[] ToArray() => [.. _order];
}
